namespace Nimbrel.Flow;

/// <summary>The wait object of one scene load: a routine waits on it until the scene is loaded.</summary>
public abstract class SceneLoadOperation : IKeepWaiting
{
    protected SceneLoadOperation(string scene) { Scene = scene ?? ""; }

    /// <summary>The scene's name.</summary>
    public string Scene { get; }

#pragma warning disable IDE1006 // the wait objects of routines answer under this name
    public virtual bool keepWaiting => !IsLoaded;
#pragma warning restore IDE1006

    public virtual bool IsLoaded => false;

    /// <summary>0 to 1.</summary>
    public virtual float Progress => 0f;

    bool IKeepWaiting.KeepWaiting => keepWaiting;

    /// <summary>Runs <paramref name="callback"/> once the load is complete (at once when it already is).</summary>
    public abstract void WhenLoaded(Action callback);
}

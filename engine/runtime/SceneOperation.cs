namespace Engine.Runtime;

/// <summary>Loads or unloads a scene in the next routines step.</summary>
public sealed class SceneOperation : AsyncOperation
{
    internal SceneOperation(string key) { Key = key; }

    public string Key { get; }

    /// <summary>The loaded scene, or none when the load failed (or for an unload).</summary>
    public Scene? Scene { get; internal set; }

    public bool Failed { get; internal set; }

    internal void SetProgress(float p) => Progress = p;

    internal void Finish() => Complete();
}

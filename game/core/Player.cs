namespace Nimbrel.Core;

/// <summary>
/// The user's character. What the node graph needs of it: that it exists and is the one on a node, and the
/// receivers of its model's animation events. Walking, stepping and actions are built on this.
/// </summary>
public class Player : Character
{
    public delegate void PlayerDelegate();

    private static Player? s_Instance;

    public static Player? Instance => Engine.Runtime.EngineObject.IsAlive(s_Instance) ? s_Instance : null;

    public event PlayerDelegate? IntoAnimationEndEvent;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (Instance == null) s_Instance = this;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (ReferenceEquals(s_Instance, this)) s_Instance = null;
    }

    public virtual void OnIntroAnimationEnd() => IntoAnimationEndEvent?.Invoke();

    public virtual void OnPlayerActionJumpCompleted() { }
}

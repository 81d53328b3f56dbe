/*
 * Turns physics contacts into two static events, so listeners need no reference to the trigger
 * itself. Both contact methods fetch the listeners, look for a TelescopeObject on the collider and
 * pass it on. The handlers sit in a State object reached through s_State, and a subscriber stays
 * listed there until it removes itself.
 */
using Engine.Physics;

namespace Nimbrel.LevelObjects;

/// <summary>The telescope's view volume: reports telescope objects that enter and leave it to every listener.</summary>
public class TelescopeTrigger : Component, IPhysicsContactReceiver
{
    public delegate void TelescopeObjectEnterView(TelescopeObject telescopeObject);
    public delegate void TelescopeObjectExitView(TelescopeObject telescopeObject);

    private sealed class State
    {
        public TelescopeObjectEnterView? Entered;
        public TelescopeObjectExitView? Exit;
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());

    /// <summary>
    /// Subscribing, removing and raising all go through s_State.Value, so they have to meet the
    /// same State for a handler to be called.
    /// </summary>
    public static event TelescopeObjectEnterView? OnObjectEnteredView { add => s_State.Value.Entered += value; remove => s_State.Value.Entered -= value; }

    public static event TelescopeObjectExitView? OnObjectExitView { add => s_State.Value.Exit += value; remove => s_State.Value.Exit -= value; }

    public void OnTriggerEnter(BoxCollider other)
    {
        // Delegates are immutable, so a listener that unsubscribes during the call does not
        // disturb this round.
        var listeners = s_State.Value.Entered;
        // With no listeners the collider is not examined, so Find logs no warning either.
        if (listeners is null) { Log.Info("No SceneObject found in view!", this); return; }
        if (Find(other) is { } seen) listeners(seen);
    }

    public void OnTriggerExit(BoxCollider other)
    {
        var listeners = s_State.Value.Exit;
        if (listeners is null) { Log.Info("No SceneObject found in view!", this); return; }
        // Nothing records what entered; the object is looked up afresh from the leaving collider.
        if (Find(other) is { } seen) listeners(seen);
    }

    // Only telescope objects are reported; anything else passing through the view is skipped with a warning.
    private TelescopeObject? Find(BoxCollider other)
    {
        var seen = other.GetComponent<TelescopeObject>();
        if (seen is null) Log.Warning(other.Name + " entered the telescope's view without a TelescopeObject", this);
        return seen;
    }
}

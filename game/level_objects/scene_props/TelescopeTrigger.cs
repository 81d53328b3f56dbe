using Engine.Physics;
using Engine.Runtime;

namespace Nimbrel.LevelObjects;

/// <summary>The telescope's view volume: reports telescope objects that enter and leave it to every listener.</summary>
public class TelescopeTrigger : Component, IPhysicsContactReceiver
{
    public delegate void TelescopeObjectEnterView(TelescopeObject telescopeObject);
    public delegate void TelescopeObjectExitView(TelescopeObject telescopeObject);

    private static readonly WorldStatic<TelescopeObjectEnterView?> s_EnteredSlot = StaticManagers.Field<TelescopeObjectEnterView?>(() => null);
    private static readonly WorldStatic<TelescopeObjectExitView?> s_ExitSlot = StaticManagers.Field<TelescopeObjectExitView?>(() => null);

    public static event TelescopeObjectEnterView? OnObjectEnteredView { add => s_EnteredSlot.Value += value; remove => s_EnteredSlot.Value -= value; }

    public static event TelescopeObjectExitView? OnObjectExitView { add => s_ExitSlot.Value += value; remove => s_ExitSlot.Value -= value; }

    public void OnTriggerEnter(BoxCollider other)
    {
        var listeners = s_EnteredSlot.Value;
        if (listeners is null) { Log.Info("No SceneObject found in view!", this); return; }
        if (Find(other) is { } seen) listeners(seen);
    }

    public void OnTriggerExit(BoxCollider other)
    {
        var listeners = s_ExitSlot.Value;
        if (listeners is null) { Log.Info("No SceneObject found in view!", this); return; }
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

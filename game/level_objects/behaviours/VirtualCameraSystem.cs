using Engine.Rendering;
using Engine.Runtime;

namespace Nimbrel.LevelObjects;

/// <summary>
/// The level's registry of virtual cameras: exactly one of them is active at a time, the one asked for last;
/// the camera brain blends to it. The followers below it follow the player's hips.
/// </summary>
public class VirtualCameraSystem : Component
{
    public const string c_Duplicate = "Two instances of a VirtualCameraSystem found. Destroying one";
    public const string c_Missing = "VirtualCameraSystem is not available? No virtual camera can be (de)activated...";

    private static readonly WorldStatic<VirtualCameraSystem?> s_InstanceSlot = StaticManagers.Slot<VirtualCameraSystem?>();

    public Transform? m_PlayerHips;
    public List<VirtualCamera> m_VirtualCameras = new();

    /// <summary>The live registry, or none (a destroyed one counts as none).</summary>
    public static VirtualCameraSystem? s_Instance => EngineObject.IsAlive(s_InstanceSlot.Value) ? s_InstanceSlot.Value : null;

    protected override void OnCreated()
    {
        if (s_Instance != null && !ReferenceEquals(s_Instance, this))
        {
            Log.Warning(c_Duplicate, this);
            GameObject.Destroy(GameObject);
            return;
        }
        foreach (var follower in GetComponentsInChildren<CameraFollowPlayer>(includeInactive: true)) follower.SetFollowTarget(m_PlayerHips);
        s_InstanceSlot.Value = this;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(s_InstanceSlot.Value, this)) s_InstanceSlot.Value = null;
    }

    /// <summary>Makes the camera the only active one of the registry (a camera outside it leaves none active).</summary>
    public static void UseCamera(VirtualCamera? camera)
    {
        var system = s_Instance;
        if (system == null)
        {
            Log.Warning(c_Missing);
            return;
        }
        foreach (var c in system.m_VirtualCameras)
        {
            if (c != null && EngineObject.IsAlive(c)) c.GameObject.SetActive(ReferenceEquals(c, camera));
        }
    }
}

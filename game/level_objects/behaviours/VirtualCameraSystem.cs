using Engine.Rendering;

namespace Nimbrel.LevelObjects;

/// <summary>
/// The level's registry of virtual cameras: exactly one of them is active at a time, the one asked for last;
/// the camera brain blends to it. The followers below it follow the player's hips.
/// </summary>
public class VirtualCameraSystem : Component
{
    public const string c_Duplicate = "Two instances of a VirtualCameraSystem found. Destroying one";
    public const string c_Missing = "VirtualCameraSystem is not available? No virtual camera can be (de)activated...";

    // The live instance is kept across manager resets, as a singleton's is.
    private static readonly WorldLocal<Box<VirtualCameraSystem>> s_Live = new(() => new Box<VirtualCameraSystem>());

    public Transform? m_PlayerHips;
    public List<VirtualCamera> m_VirtualCameras = new();

    /// <summary>The live registry, or none (a destroyed one counts as none).</summary>
    public static VirtualCameraSystem? s_Instance => EngineObject.IsAlive(s_Live.Value.Value) ? s_Live.Value.Value : null;

    protected override void OnCreated()
    {
        if (s_Instance != null && !ReferenceEquals(s_Instance, this))
        {
            Log.Warning(c_Duplicate, this);
            GameObject.Destroy(GameObject);
            return;
        }
        foreach (var follower in GetComponentsInChildren<CameraFollowPlayer>(includeInactive: true)) follower.SetFollowTarget(m_PlayerHips);
        s_Live.Value.Value = this;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(s_Live.Value.Value, this)) s_Live.Value.Value = null;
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

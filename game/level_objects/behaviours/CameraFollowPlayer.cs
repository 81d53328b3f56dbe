using Engine.Rendering;

namespace Nimbrel.LevelObjects;

/// <summary>Makes the virtual camera on its object follow (and maybe look at) the target the registry hands it.</summary>
public class CameraFollowPlayer : Component
{
    public const string c_NoTarget = "No follow target was given. Please check if this script is child of a VirtualCameraSystem!";

    public bool lookAtPlayer;
    public bool m_IsFollowing;

    public void SetFollowTarget(Transform? target)
    {
        var camera = GetComponent<VirtualCamera>();
        if (camera != null)
        {
            camera.Follow = target;
            if (lookAtPlayer) camera.LookAt = target;
        }
        m_IsFollowing = true;
    }

    protected override void OnStarted()
    {
        if (!m_IsFollowing) Log.Warning(NimbrelLogger.GetColouredText(c_NoTarget, NimbrelLogger.LogType.StandOut), this);
    }
}

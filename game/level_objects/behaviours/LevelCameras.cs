using System.Numerics;
using Engine.Rendering;

namespace Nimbrel.LevelObjects;

/// <summary>The cameras of a level scene: a registry with one camera that follows the player, and the brain on the main camera.</summary>
public static class LevelCameras
{
    /// <summary>Seen from the south and above, far enough to show the tiles around the player.</summary>
    public static readonly Vector3 FollowOffset = new(0, 21f, -16f);

    public static VirtualCamera FollowPlayer(Camera camera, Transform playerHips)
    {
        var go = new GameObject("Virtual Cameras");
        go.SetActive(false); // the registry hands out its target when it is created, with its fields set
        var follow = new GameObject("Follow Camera", go.Transform).AddComponent<VirtualCamera>();
        follow.FollowOffset = FollowOffset;
        follow.Lens = new CameraLens { FieldOfView = camera.FieldOfView, OrthographicSize = camera.OrthographicSize, NearClip = camera.NearClip, FarClip = camera.FarClip };
        follow.GameObject.AddComponent<CameraFollowPlayer>().lookAtPlayer = true;
        var system = go.AddComponent<VirtualCameraSystem>();
        system.m_PlayerHips = playerHips;
        system.m_VirtualCameras.Add(follow);
        go.SetActive(true);
        if (camera.GetComponent<CameraBrain>() == null) camera.GameObject.AddComponent<CameraBrain>();
        return follow;
    }
}

using System.Numerics;
using Engine.Mathematics;
using Engine.Runtime;

namespace Engine.Rendering;

/// <summary>
/// A camera pose the brain can make live: its own transform, or its follow target plus an offset, turned to its
/// look-at target when it has one. Among the active ones the highest priority is live, ties going to the one
/// activated last.
/// </summary>
public class VirtualCamera : Component
{
    public int Priority { get; set; } = 10;

    public Transform? Follow { get; set; }

    public Transform? LookAt { get; set; }

    /// <summary>Where the camera sits relative to its follow target, in world axes.</summary>
    public Vector3 FollowOffset { get; set; } = new(0, 14f, -11f);

    public CameraLens Lens { get; set; } = CameraLens.Default;

    /// <summary>Order of the last activation (later is larger).</summary>
    public long ActivationStamp { get; private set; }

    public bool IsLive => CameraBrains.Registry.Live is { } live && ReferenceEquals(live, this);

    protected override void OnEnabled()
    {
        ActivationStamp = CameraBrains.Registry.NextStamp();
        CameraBrains.Registry.Add(this);
    }

    protected override void OnDisabled() => CameraBrains.Registry.Remove(this);

    /// <summary>The lens the brain gives the real camera.</summary>
    public virtual CameraLens StateLens => Lens;

    /// <summary>A child of a mixing camera is seen only through the mixer, never live by itself.</summary>
    public bool IsMixed => Transform.Parent?.GameObject.GetComponent<MixingVirtualCamera>() is { } mixer && EngineObject.IsAlive(mixer);

    public virtual Vector3 StatePosition => Follow != null && EngineObject.IsAlive(Follow) ? Follow.Position + FollowOffset : Transform.Position;

    public virtual Quaternion StateRotation
    {
        get
        {
            if (LookAt == null || !EngineObject.IsAlive(LookAt)) return Transform.Rotation;
            var forward = LookAt.Position - StatePosition;
            return forward.LengthSquared() < 1e-8f ? Transform.Rotation : Rotation.LookRotation(Vector3.Normalize(forward));
        }
    }
}

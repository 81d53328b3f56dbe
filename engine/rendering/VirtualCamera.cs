using System.Numerics;
using Engine.Mathematics;
using Engine.Runtime;

namespace Engine.Rendering;

/// <summary>What a virtual camera asks of the real one: field of view, orthographic size and clip planes.</summary>
public struct CameraLens
{
    public float FieldOfView;
    public float OrthographicSize;
    public float NearClip;
    public float FarClip;

    public static CameraLens Default => new() { FieldOfView = 45f, OrthographicSize = 5f, NearClip = 0.1f, FarClip = 500f };
}

/// <summary>
/// A camera pose the brain can make live: its own transform, or its follow target plus an offset, turned to its
/// look-at target when it has one. Among the active ones the highest priority is live, ties going to the one
/// activated last.
/// </summary>
public sealed class VirtualCamera : Component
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

    public Vector3 StatePosition => Follow != null && EngineObject.IsAlive(Follow) ? Follow.Position + FollowOffset : Transform.Position;

    public Quaternion StateRotation
    {
        get
        {
            if (LookAt == null || !EngineObject.IsAlive(LookAt)) return Transform.Rotation;
            var forward = LookAt.Position - StatePosition;
            return forward.LengthSquared() < 1e-8f ? Transform.Rotation : Rotation.LookRotation(Vector3.Normalize(forward));
        }
    }
}

/// <summary>A blend between two live cameras: its time in seconds (0 = cut) and its curve over 0..1.</summary>
public sealed class CameraBlendDefinition
{
    public float Time;
    public AnimationCurve? Curve;

    public CameraBlendDefinition() { }

    public CameraBlendDefinition(float time, AnimationCurve? curve = null)
    {
        Time = time;
        Curve = curve;
    }

    public float Evaluate(float t) => Curve?.Evaluate(t) ?? t;
}

/// <summary>
/// Writes the live virtual camera into the camera on its object, in the camera-brain step after the late
/// callbacks; a change of live camera blends over <see cref="DefaultBlend"/> from where the camera was.
/// </summary>
public sealed class CameraBrain : Component
{
    public CameraBlendDefinition DefaultBlend { get; set; } = new(2f, AnimationCurve.EaseInOut(0, 0, 1, 1));

    private VirtualCamera? m_Live;
    private Vector3 m_FromPosition;
    private Quaternion m_FromRotation;
    private CameraLens m_FromLens;
    private float m_BlendElapsed;
    private float m_BlendTime;

    public VirtualCamera? ActiveVirtualCamera => m_Live;

    public bool IsBlending => m_BlendTime > 0f && m_BlendElapsed < m_BlendTime;

    protected override void OnEnabled() => CameraBrains.Registry.AddBrain(this);

    protected override void OnDisabled() => CameraBrains.Registry.RemoveBrain(this);

    internal void Step(float delta)
    {
        var camera = GetComponent<Camera>();
        if (camera == null) return;
        var live = CameraBrains.Registry.Live;
        if (live is null) return;
        if (!ReferenceEquals(live, m_Live))
        {
            bool first = m_Live is null;
            m_Live = live;
            m_FromPosition = camera.Transform.Position;
            m_FromRotation = camera.Transform.Rotation;
            m_FromLens = new CameraLens { FieldOfView = camera.FieldOfView, OrthographicSize = camera.OrthographicSize, NearClip = camera.NearClip, FarClip = camera.FarClip };
            m_BlendTime = first ? 0f : Math.Max(0f, DefaultBlend.Time);
            m_BlendElapsed = 0f;
        }
        else if (IsBlending) m_BlendElapsed += delta;
        var position = live.StatePosition;
        var rotation = live.StateRotation;
        var lens = live.Lens;
        if (IsBlending)
        {
            float t = DefaultBlend.Evaluate(Maths.Clamp01(m_BlendElapsed / m_BlendTime));
            position = Vector3.Lerp(m_FromPosition, position, t);
            rotation = Quaternion.Slerp(m_FromRotation, rotation, t);
            lens.FieldOfView = Maths.LerpUnclamped(m_FromLens.FieldOfView, lens.FieldOfView, t);
            lens.OrthographicSize = Maths.LerpUnclamped(m_FromLens.OrthographicSize, lens.OrthographicSize, t);
        }
        camera.Transform.Position = position;
        camera.Transform.Rotation = rotation;
        camera.FieldOfView = lens.FieldOfView;
        camera.OrthographicSize = lens.OrthographicSize;
        camera.NearClip = lens.NearClip;
        camera.FarClip = lens.FarClip;
    }
}

/// <summary>The world's virtual cameras and brains; the brains step once a frame in the camera-brain phase.</summary>
public sealed class CameraBrains
{
    private readonly List<VirtualCamera> m_Cameras = new();
    private readonly List<CameraBrain> m_Brains = new();
    private long m_Stamp;

    public static CameraBrains Registry => World.Current.GetService(() =>
    {
        var registry = new CameraBrains();
        World.Current.RegisterStep(FramePhase.CameraBrains, registry.StepBrains);
        return registry;
    });

    internal long NextStamp() => ++m_Stamp;

    internal void Add(VirtualCamera camera) { if (!m_Cameras.Contains(camera)) m_Cameras.Add(camera); }

    internal void Remove(VirtualCamera camera) => m_Cameras.Remove(camera);

    internal void AddBrain(CameraBrain brain) { if (!m_Brains.Contains(brain)) m_Brains.Add(brain); }

    internal void RemoveBrain(CameraBrain brain) => m_Brains.Remove(brain);

    /// <summary>The active camera of highest priority; of equal ones the last activated.</summary>
    public VirtualCamera? Live
    {
        get
        {
            VirtualCamera? best = null;
            foreach (var c in m_Cameras)
            {
                if (!EngineObject.IsAlive(c) || !c.IsActiveAndEnabled) continue;
                if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.ActivationStamp > best.ActivationStamp)) best = c;
            }
            return best;
        }
    }

    private void StepBrains()
    {
        float delta = Time.DeltaTime;
        foreach (var brain in m_Brains.ToArray())
        {
            if (EngineObject.IsAlive(brain) && brain.IsActiveAndEnabled) brain.Step(delta);
        }
    }
}

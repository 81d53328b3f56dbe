using System.Numerics;
using Engine.Mathematics;
using Engine.Runtime;

namespace Engine.Rendering;

/// <summary>A perspective camera; the first enabled one is the main camera.</summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> s_Enabled = new();

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 45f;

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 500f;

    public Color ClearColor { get; set; } = new(13 / 255f, 17 / 255f, 84 / 255f);

    public static Camera? Main
    {
        get
        {
            s_Enabled.RemoveAll(c => !EngineObject.IsAlive(c));
            return s_Enabled.FirstOrDefault(c => c.IsActiveAndEnabled);
        }
    }

    /// <summary>A point the camera looks at, one unit ahead.</summary>
    public Vector3 LookTarget => Transform.Position + Transform.Forward;

    protected override void OnEnabled() { if (!s_Enabled.Contains(this)) s_Enabled.Add(this); }

    protected override void OnDisabled() => s_Enabled.Remove(this);
}

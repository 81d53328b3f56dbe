using System.Numerics;
using Engine.Mathematics;
using Engine.Runtime;

namespace Engine.Rendering;

/// <summary>
/// A perspective or orthographic camera; <see cref="Main"/> is the one live camera. Screen points are in pixels
/// with the origin at the bottom left of the screen.
/// </summary>
public sealed class Camera : Component
{
    private static readonly WorldLocal<List<Camera>> s_EnabledOf = new(() => new List<Camera>());

    private static List<Camera> s_Enabled => s_EnabledOf.Value;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 45f;

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 500f;

    public Color ClearColor { get; set; } = new(13 / 255f, 17 / 255f, 84 / 255f);

    public bool Orthographic { get; set; }

    /// <summary>Half the view's height in world units when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Pixel size of what the camera renders into (the screen unless set).</summary>
    public int PixelWidth { get => m_PixelWidth > 0 ? m_PixelWidth : Screen.Width; set => m_PixelWidth = value; }

    public int PixelHeight { get => m_PixelHeight > 0 ? m_PixelHeight : Screen.Height; set => m_PixelHeight = value; }

    private int m_PixelWidth;
    private int m_PixelHeight;

    public float Aspect => PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f;

    /// <summary>
    /// The one live camera: drawn, used for pointer rays and for thumbnails' background. It is the camera of the most
    /// recently loaded scene that has an enabled one (a camera its brain writes, where the scene has one, else the
    /// first enabled); the persistent scene's count only while no loaded scene offers one.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            var enabled = s_Enabled;
            enabled.RemoveAll(static c => !EngineObject.IsAlive(c));
            Camera? best = null;
            int bestRank = int.MinValue;
            foreach (var c in enabled)
            {
                if (!c.IsActiveAndEnabled) continue;
                // Scenes rank by load order, twice over so that a brain's camera beats a plain one of its scene.
                int rank = SceneRank(c.GameObject.Scene) * 2 + (c.GetComponent<CameraBrain>() is { IsActiveAndEnabled: true } ? 1 : 0);
                if (best is null || rank > bestRank)
                {
                    best = c;
                    bestRank = rank;
                }
            }
            return best;
        }
    }

    private static int SceneRank(Scene? scene)
    {
        if (scene is null || World.CurrentOrNull is not { } world) return -1;
        var loaded = world.SceneManager.LoadedScenes;
        for (int i = loaded.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(loaded[i], scene)) return i;
        }
        return -1;
    }

    public Vector3 Forward => Transform.Forward;

    public Vector3 Right => Transform.Right;

    public Vector3 Up => Transform.Up;

    /// <summary>A point the camera looks at, one unit ahead.</summary>
    public Vector3 LookTarget => Transform.Position + Transform.Forward;

    protected override void OnEnabled() { if (!s_Enabled.Contains(this)) s_Enabled.Add(this); }

    protected override void OnDisabled() => s_Enabled.Remove(this);

    /// <summary>The ray from the near plane through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
        => ViewportPointToRay(new Vector2(screenPoint.X / Math.Max(1, PixelWidth), screenPoint.Y / Math.Max(1, PixelHeight)));

    /// <summary>The ray through a viewport point (0..1 from the bottom left).</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        float x = viewport.X * 2f - 1f, y = viewport.Y * 2f - 1f;
        var pos = Transform.Position;
        Vector3 f = Forward, r = Right, u = Up;
        if (Orthographic)
        {
            var origin = pos + r * (x * OrthographicSize * Aspect) + u * (y * OrthographicSize) + f * NearClip;
            return new Ray(origin, f);
        }
        float tan = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        var dir = f + r * (x * tan * Aspect) + u * (y * tan);
        return new Ray(pos + dir * NearClip, dir);
    }

    /// <summary>Pixel x and y of a world point (bottom left origin) and its depth along the view in z.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = world - Transform.Position;
        float z = Vector3.Dot(v, Forward), x = Vector3.Dot(v, Right), y = Vector3.Dot(v, Up);
        float nx, ny;
        if (Orthographic)
        {
            nx = x / (OrthographicSize * Aspect);
            ny = y / OrthographicSize;
        }
        else
        {
            float tan = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
            if (MathF.Abs(z) < 1e-6f) z = 1e-6f;
            nx = x / (z * tan * Aspect);
            ny = y / (z * tan);
        }
        return new Vector3((nx + 1f) * 0.5f * PixelWidth, (ny + 1f) * 0.5f * PixelHeight, z);
    }

    /// <summary>
    /// Places the camera on the line from the bounds' centre against <paramref name="viewDirection"/>, just far
    /// enough that all eight corners of the box lie inside the view (with a margin), and points it at the centre.
    /// </summary>
    public void Frame(Bounds bounds, Vector3 viewDirection, float margin = 1.05f)
    {
        var f = viewDirection.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(viewDirection);
        var rotation = Transform.LookRotation(f, Vector3.UnitY);
        var r = Vector3.Transform(Vector3.UnitX, rotation);
        var u = Vector3.Transform(Vector3.UnitY, rotation);
        float tanV = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        float tanH = tanV * Aspect;
        float distance = NearClip;
        float halfW = 0, halfH = 0;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? bounds.Min.X : bounds.Max.X, (i & 2) == 0 ? bounds.Min.Y : bounds.Max.Y, (i & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
            var v = (corner - bounds.Center) * margin;
            float x = MathF.Abs(Vector3.Dot(v, r)), y = MathF.Abs(Vector3.Dot(v, u)), z = Vector3.Dot(v, f);
            halfW = MathF.Max(halfW, x);
            halfH = MathF.Max(halfH, y);
            distance = MathF.Max(distance, MathF.Max(x / tanH, y / tanV) - z);
            distance = MathF.Max(distance, NearClip - z);
        }
        if (Orthographic)
        {
            OrthographicSize = MathF.Max(halfH, halfW / Aspect);
            distance = bounds.Extents.Length() * margin + NearClip + 1f;
        }
        Transform.Position = bounds.Center - f * distance;
        Transform.Rotation = rotation;
    }
}

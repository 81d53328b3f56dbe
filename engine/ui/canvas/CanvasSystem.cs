using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;

namespace Engine.UI;

/// <summary>
/// Brings each canvas's elements up to date with its rect transforms once a frame, just before the panel's
/// layout in the UI step.
/// </summary>
public sealed class CanvasSystem
{
    private readonly List<Canvas> m_Canvases = new();

    public static CanvasSystem Instance => World.Current.Service<CanvasSystem>();

    internal void Register(Canvas c) { if (!m_Canvases.Contains(c)) m_Canvases.Add(c); }
    internal void Unregister(Canvas c) => m_Canvases.Remove(c);

    public IReadOnlyList<Canvas> Canvases => m_Canvases;

    /// <summary>Writes every canvas's rect transforms into its elements (tests call it before a panel layout).</summary>
    public void Sync() => Sync(UIPanel.Instance);

    public void Sync(UIPanel panel)
    {
        m_Canvases.RemoveAll(c => !EngineObject.IsAlive(c));
        var screen = panel.Size;
        foreach (var canvas in m_Canvases.ToArray())
        {
            var root = canvas.m_Root;
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas)
            {
                root?.RemoveFromHierarchy();
                continue;
            }
            if (root == null || root.Panel != panel) canvas.m_Root = root = panel.CreateDocumentRoot(canvas.GameObject, canvas.SortingOrder);
            root.SortOrder = canvas.SortingOrder;
            var rt = canvas.RectTransform;
            var el = rt.Element;
            if (el.Parent != root) { root.Clear(); root.Add(el); }
            float scale = canvas.GameObject.GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } scaler ? scaler.ComputeScale(screen) : 1f;
            if (!(scale > 0) || !float.IsFinite(scale)) scale = 1f;
            canvas.ScaleFactor = scale;
            Vector2 size = screen / scale;
            UIRect placed = new(0, 0, screen.X, screen.Y);
            if (canvas.RenderMode == RenderMode.WorldSpace)
            {
                size = rt.SizeDelta;
                placed = ProjectWorldCanvas(canvas, rt, screen, out scale);
            }
            rt.SetComputedRect(size);
            var s = el.Style;
            s.Position = Position.Absolute;
            s.Left = 0; s.Top = 0;
            s.Width = size.X; s.Height = size.Y;
            // The panel scales about an element's centre; shift so the scaled box lands on its place.
            s.Scale = new Vector2(scale, scale);
            s.Translate = new Vector2(placed.X + (scale - 1) * size.X / 2, placed.Y + (scale - 1) * size.Y / 2);
            s.Display = DisplayStyle.Flex;
            var (alpha, interactable, blocks) = AncestorGroups(canvas.Transform);
            rt.SyncChildren(size, blocks);
            if (alpha < 1f) s.Opacity = (s.Opacity ?? 1f) * alpha;
            if (!interactable) el.SetEnabled(false);
        }
    }

    /// <summary>
    /// What the canvas groups on the objects above a root canvas make of it: a group fades and locks every canvas
    /// beneath it, as it does every rect beneath it within one canvas.
    /// </summary>
    private static (float Alpha, bool Interactable, bool Blocks) AncestorGroups(Transform canvas)
    {
        float alpha = 1f;
        bool interactable = true, blocks = true;
        for (var t = canvas.Parent; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is not { Enabled: true } group) continue;
            alpha *= Math.Clamp(group.Alpha, 0f, 1f);
            interactable &= group.Interactable;
            blocks &= group.BlocksRaycasts;
        }
        return (alpha, interactable, blocks);
    }

    /// <summary>Where a world-space canvas appears on screen: the box round its projected corners.</summary>
    private static UIRect ProjectWorldCanvas(Canvas canvas, RectTransform rt, Vector2 screen, out float scale)
    {
        scale = 1f;
        var cam = canvas.WorldCamera ?? Camera.Main;
        if (cam == null || rt.SizeDelta.X <= 0 || rt.SizeDelta.Y <= 0) return new UIRect(-1e6f, -1e6f, 0, 0);
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners3D(corners);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in corners)
        {
            if (!WorldToPanel(cam, c, screen, out var p)) return new UIRect(-1e6f, -1e6f, 0, 0);
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        scale = (maxY - minY) / rt.SizeDelta.Y;
        if (!(scale > 0)) scale = 1e-3f;
        return new UIRect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>A world point seen by the camera, in panel pixels (top left origin); false behind the camera.</summary>
    public static bool WorldToPanel(Camera cam, Vector3 world, Vector2 screen, out Vector2 panel)
    {
        var t = cam.Transform;
        var d = world - t.Position;
        float z = Vector3.Dot(d, t.Forward);
        panel = default;
        if (z <= cam.NearClip) return false;
        float k = MathF.Tan(cam.FieldOfView * MathF.PI / 360f) * z;
        float x = Vector3.Dot(d, t.Right) / k, y = Vector3.Dot(d, t.Up) / k;
        panel = new Vector2(screen.X / 2 + x * screen.Y / 2, screen.Y / 2 - y * screen.Y / 2);
        return true;
    }
}

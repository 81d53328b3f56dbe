using System.Numerics;
using Engine.Runtime;

namespace Engine.UI;

/// <summary>
/// A rectangle placed in its parent rect by anchors (fractions of the parent, y up from the bottom left), a pivot,
/// an anchored position and a size delta, as canvas UI lays things out. Add it to every object of a canvas.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 m_AnchorMin = new(0.5f, 0.5f), m_AnchorMax = new(0.5f, 0.5f), m_Pivot = new(0.5f, 0.5f);
    private Vector2 m_AnchoredPosition, m_SizeDelta = new(100, 100);
    private Vector2 m_ParentSize;
    private UIRect m_Computed;
    private CanvasElement? m_Element;
    internal bool m_FlexManaged;
    internal bool m_SizeFitted;

    public Vector2 AnchorMin { get => m_AnchorMin; set => m_AnchorMin = value; }
    public Vector2 AnchorMax { get => m_AnchorMax; set => m_AnchorMax = value; }
    public Vector2 Pivot { get => m_Pivot; set => m_Pivot = value; }
    public Vector2 AnchoredPosition { get => m_AnchoredPosition; set => m_AnchoredPosition = value; }
    public Vector2 SizeDelta { get => m_SizeDelta; set => m_SizeDelta = value; }

    /// <summary>Sets anchors, pivot and offsets at once so the rect fills its parent.</summary>
    public void Stretch()
    {
        m_AnchorMin = Vector2.Zero; m_AnchorMax = Vector2.One;
        m_AnchoredPosition = Vector2.Zero; m_SizeDelta = Vector2.Zero;
    }

    public CanvasElement Element => m_Element ??= new CanvasElement(this);

    internal override void OwnClonedState()
    {
        var shared = m_Element;
        if (shared == null) return;
        m_Element = new CanvasElement(this);
        m_Element.CopyLookFrom(shared);
    }

    /// <summary>The rect in its own space (origin at the pivot, y up), in canvas units.</summary>
    public UIRect Rect
    {
        get
        {
            var size = Size;
            return new UIRect(-m_Pivot.X * size.X, -m_Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height in canvas units (from the last layout where a layout group or fitter sizes it).</summary>
    public Vector2 Size
    {
        get
        {
            if ((m_FlexManaged || m_SizeFitted) && m_Element?.Panel != null) return m_Element.Layout.Size;
            return ComputeSize(m_ParentSize);
        }
    }

    public Vector2 ComputeSize(Vector2 parent) => (m_AnchorMax - m_AnchorMin) * parent + m_SizeDelta;

    /// <summary>The rect relative to the parent rect's top left, y down (how the panel places it).</summary>
    public UIRect ComputeInParent(Vector2 parent)
    {
        var size = ComputeSize(parent);
        var anchorRef = m_AnchorMin + (m_AnchorMax - m_AnchorMin) * m_Pivot;
        var pivotPos = anchorRef * parent + m_AnchoredPosition;
        float left = pivotPos.X - m_Pivot.X * size.X;
        float bottom = pivotPos.Y - m_Pivot.Y * size.Y;
        return new UIRect(left, parent.Y - bottom - size.Y, size.X, size.Y);
    }

    internal void SetComputedRect(Vector2 size)
    {
        m_ParentSize = Vector2.Zero;
        m_SizeDelta = size;
        m_AnchorMin = m_AnchorMax = new Vector2(0.5f, 0.5f);
        m_Computed = new UIRect(0, 0, size.X, size.Y);
    }

    /// <summary>The canvas this rect belongs to, or none while it is not beneath one.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>()?.RootCanvas;

    /// <summary>
    /// Corners bottom left, top left, top right, bottom right. On a screen-overlay canvas these are screen
    /// pixels (origin bottom left, as pointer positions are); on a world-space canvas, world positions.
    /// </summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 4) throw new ArgumentException("GetWorldCorners needs an array of 4", nameof(corners));
        var canvas = Canvas;
        // A rect under no canvas is only a size in the world.
        if (canvas == null || canvas.RenderMode == RenderMode.WorldSpace)
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners3D(c);
            c.CopyTo(corners);
            return;
        }
        var wb = Element.WorldBound;
        var panel = Element.Panel ?? UIPanel.Instance;
        Vector3 S(float x, float y) { var p = UIScreen.PanelToScreen(new Vector2(x, y), panel); return new Vector3(p.X, p.Y, 0); }
        corners[0] = S(wb.X, wb.YMax);
        corners[1] = S(wb.X, wb.Y);
        corners[2] = S(wb.XMax, wb.Y);
        corners[3] = S(wb.XMax, wb.YMax);
    }

    internal void GetWorldCorners3D(Span<Vector3> corners)
    {
        var r = Rect;
        var t = Transform;
        var scale = t.LossyScale;
        Vector3 P(float x, float y) => t.Position + Vector3.Transform(new Vector3(x * scale.X, y * scale.Y, 0), t.Rotation);
        corners[0] = P(r.X, r.Y);
        corners[1] = P(r.X, r.YMax);
        corners[2] = P(r.XMax, r.YMax);
        corners[3] = P(r.XMax, r.Y);
    }

    /// <summary>True when a screen point (pixels, origin bottom left) lies in the rect as last laid out.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        return Element.WorldBound.Contains(UIScreen.ScreenToPanel(screenPoint, Element.Panel ?? UIPanel.Instance));
    }

    protected override void OnDestroyed() => m_Element?.RemoveFromHierarchy();

    // ------------------------------------------------------------------ sync into the panel

    private readonly List<VisualElement> m_Desired = new();

    /// <summary>Places the children's elements in this element of the given size (canvas units).</summary>
    internal void SyncChildren(Vector2 size, bool blocks)
    {
        var el = Element;
        var go = GameObject;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled)
        {
            el.Style.Opacity = Math.Clamp(group.Alpha, 0f, 1f);
            el.SetEnabled(group.Interactable);
            blocks &= group.BlocksRaycasts;
        }
        else
        {
            el.Style.Opacity = 1f;
            el.SetEnabled(true);
        }
        foreach (var behaviour in go.GetComponents<ICanvasElementSync>()) behaviour.BeforeChildren(this, size);

        m_Desired.Clear();
        foreach (var g in go.GetComponents<Graphic>())
        {
            var ge = g.Element;
            g.Sync(blocks);
            m_Desired.Add(ge);
        }
        foreach (var behaviour in go.GetComponents<ICanvasElementSync>())
            if (behaviour.ExtraElement is { } extra) m_Desired.Add(extra);
        var layoutGroup = go.GetComponent<LayoutGroup>();
        bool flex = layoutGroup != null && layoutGroup.Enabled;
        if (flex) layoutGroup!.ApplyToContainer(el); else LayoutGroup.ClearContainer(el);
        int index = 0;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject.GetComponent<RectTransform>();
            if (child == null) continue;
            m_Desired.Add(child.Element);
            child.SyncSelf(size, blocks, flex ? layoutGroup : null, index++);
        }
        if (!SameChildren(el, m_Desired))
        {
            el.Clear();
            foreach (var d in m_Desired) el.Add(d);
        }
        foreach (var behaviour in go.GetComponents<ICanvasElementSync>()) behaviour.AfterChildren(this, size);
    }

    private static bool SameChildren(VisualElement el, List<VisualElement> desired)
    {
        var have = el.HierarchyChildren;
        if (have.Count != desired.Count) return false;
        for (int i = 0; i < have.Count; i++) if (have[i] != desired[i]) return false;
        return true;
    }

    private void SyncSelf(Vector2 parentSize, bool blocks, LayoutGroup? flexParent, int index)
    {
        m_ParentSize = parentSize;
        var go = GameObject;
        var el = Element;
        var s = el.Style;
        s.Display = go.ActiveSelf ? DisplayStyle.Flex : DisplayStyle.None;
        if (go.GetComponent<AspectRatioFitter>() is { Enabled: true } fitter) fitter.Apply(this, parentSize);
        var fit = go.GetComponent<ContentSizeFitter>();
        m_SizeFitted = fit != null && fit.Enabled && (fit.HorizontalFit == FitMode.PreferredSize || fit.VerticalFit == FitMode.PreferredSize);
        m_FlexManaged = flexParent != null;
        Vector2 size;
        if (flexParent != null)
        {
            flexParent.ApplyToChild(this, el, index);
            size = m_SizeDelta;
        }
        else
        {
            m_Computed = ComputeInParent(parentSize);
            size = m_Computed.Size;
            s.Position = Position.Absolute;
            s.Left = m_Computed.X;
            s.Top = m_Computed.Y;
            s.Width = fit is { Enabled: true, HorizontalFit: FitMode.PreferredSize } ? Length.Auto : m_Computed.Width;
            s.Height = fit is { Enabled: true, VerticalFit: FitMode.PreferredSize } ? Length.Auto : m_Computed.Height;
            s.Right = Length.Auto; s.Bottom = Length.Auto;
            s.MarginTop = 0; s.MarginLeft = 0;
        }
        if (m_SizeFitted && el.Panel != null) size = el.Layout.Size;
        // Scale about the pivot rather than the centre the panel uses.
        var scale = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        s.Scale = scale;
        s.Translate = (new Vector2(m_Pivot.X, 1 - m_Pivot.Y) - new Vector2(0.5f, 0.5f)) * size * (Vector2.One - scale);
        if (!go.ActiveSelf) return;
        SyncChildren(size, blocks);
    }
}

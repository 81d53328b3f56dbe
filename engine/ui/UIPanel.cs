using System.Numerics;
using Engine.Runtime;

namespace Engine.UI;

/// <summary>
/// The UI of one world: documents in sort order, styles, layout, focus, pointer and key dispatch and element
/// schedulers. <see cref="Instance"/> is the world's panel, updated in the UI step of every frame; tests may
/// also create one and drive it with <see cref="Update"/> and <see cref="Layout"/>.
/// </summary>
public sealed partial class UIPanel
{
    private readonly StyleEngine m_Styles;
    private LayoutEngine m_Layout;
    private IFontMetrics m_Fonts;
    private Vector2 m_Size = new(1920, 1080);
    private bool m_StyleDirty = true, m_LayoutDirty = true, m_WorldDirty = true;
    private int m_DocSequence;
    private readonly List<StyleSheet> m_ThemeSheets = new();
    private readonly Queue<QueuedInput> m_Input = new();

    public UIPanel(IFontMetrics? fonts = null)
    {
        m_Fonts = fonts ?? FixedWidthFontMetrics.Instance;
        m_Styles = new StyleEngine(this);
        m_Layout = new LayoutEngine(m_Fonts);
        Scheduler = new PanelScheduler(this);
        Root = new PanelRoot();
        Root.PickingMode = PickingMode.Ignore;
        Root.AttachTo(this);
    }

    /// <summary>The panel of the current world, stepped in the UI frame phase (unscaled time).</summary>
    public static UIPanel Instance => World.Current.Service<UIPanel>();

    private sealed class PanelRoot : VisualElement
    {
        public override string TypeName => "PanelRoot";
    }

    public VisualElement Root { get; }

    internal PanelScheduler Scheduler { get; }

    /// <summary>Milliseconds of UI time (the sum of update deltas).</summary>
    public double TimeMs => Scheduler.TimeMs;

    public Vector2 Size
    {
        get => m_Size;
        set { if (m_Size != value) { m_Size = value; Root.MarkLayoutDirty(); } }
    }

    public IFontMetrics FontMetrics
    {
        get => m_Fonts;
        set { m_Fonts = value ?? FixedWidthFontMetrics.Instance; m_Layout = new LayoutEngine(m_Fonts); Root.MarkLayoutDirtyDeep(); MarkLayoutDirty(); }
    }

    private Engine.Platform.IClipboard? m_Clipboard;

    /// <summary>Where text fields cut, copy and paste: the host's clipboard, unless one is set for this panel.</summary>
    public Engine.Platform.IClipboard Clipboard
    {
        get => m_Clipboard ?? World.CurrentOrNull?.FindService<Engine.Platform.PlatformServices>()?.Clipboard ?? (m_Clipboard = new Engine.Platform.MemoryClipboard());
        set => m_Clipboard = value;
    }

    /// <summary>Distance the held pointer must move before a drag starts.</summary>
    public float DragThreshold { get; set; } = 8f;

    /// <summary>Raised for an exception thrown by a handler or scheduled item; the panel carries on.</summary>
    public event Action<Exception>? Error;

    internal void ReportError(Exception ex)
    {
        if (Error != null) Error(ex);
        else Log.Error($"UI: {ex}");
    }

    // ------------------------------------------------------------------ sheets and documents

    public IReadOnlyList<StyleSheet> ThemeSheets => m_ThemeSheets;

    /// <summary>A sheet that applies to every document (below the sheets attached in the tree).</summary>
    public void AddThemeStyleSheet(StyleSheet sheet)
    {
        if (m_ThemeSheets.Contains(sheet)) return;
        m_ThemeSheets.Add(sheet);
        Root.MarkStyleDirty();
    }

    /// <summary>Adds a document root to the panel; the caller fills it with its pages.</summary>
    public DocumentRoot CreateDocumentRoot(object? owner = null, int sortOrder = 0)
    {
        var root = new DocumentRoot(owner, sortOrder) { m_Sequence = ++m_DocSequence };
        Root.HierarchyInsert(Root.HierarchyChildren.Count, root);
        SortDocuments();
        return root;
    }

    internal void AddDocumentRoot(DocumentRoot root)
    {
        if (root.Panel == this) return;
        root.m_Sequence = ++m_DocSequence;
        Root.HierarchyInsert(Root.HierarchyChildren.Count, root);
        SortDocuments();
    }

    public IEnumerable<DocumentRoot> Documents => Root.HierarchyChildren.OfType<DocumentRoot>();

    internal void SortDocuments()
    {
        var docs = Root.HierarchyChildren.OfType<DocumentRoot>().OrderBy(d => d.SortOrder).ThenBy(d => d.m_Sequence).ToList();
        bool same = true;
        for (int i = 0; i < docs.Count; i++) if (Root.HierarchyChildren[i] != docs[i]) { same = false; break; }
        if (same) return;
        foreach (var d in docs) d.BringToFront();
    }

    // ------------------------------------------------------------------ dirty flags

    internal void MarkStyleDirty() => m_StyleDirty = true;
    internal void MarkLayoutDirty() => m_LayoutDirty = true;
    internal void MarkRenderDirty() => RenderVersion++;
    internal void MarkWorldDirty() { RenderVersion++; m_WorldDirty = true; }

    /// <summary>Changes whenever something visible may have changed (for renderers that cache).</summary>
    public long RenderVersion { get; private set; }

    // ------------------------------------------------------------------ frame

    /// <summary>One UI step: scheduled items, queued input, transitions and styles, layout.</summary>
    public void Update(float deltaSeconds)
    {
        if (!float.IsFinite(deltaSeconds) || deltaSeconds < 0) deltaSeconds = 0;
        Scheduler.Tick(deltaSeconds * 1000.0);
        DispatchQueuedInput();
        m_Styles.AdvanceTransitions(deltaSeconds);
        Layout();
    }

    /// <summary>Brings styles and layout up to date now, without advancing time.</summary>
    public void Layout()
    {
        if (m_StyleDirty)
        {
            m_StyleDirty = false;
            m_Styles.Cascade(Root);
        }
        if (m_LayoutDirty)
        {
            m_LayoutDirty = false;
            m_Layout.Run(Root, m_Size);
            m_WorldDirty = true;
        }
        if (m_WorldDirty)
        {
            m_WorldDirty = false;
            LayoutEngine.UpdateWorld(Root);
            RenderVersion++;
        }
    }

    // ------------------------------------------------------------------ drawing

    /// <summary>
    /// The elements to draw, back to front: documents by sort order, each tree in pre-order; elements out of
    /// the layout or hidden are left out (with everything beneath a display-none element).
    /// </summary>
    public IEnumerable<VisualElement> DrawOrder()
    {
        var stack = new Stack<VisualElement>();
        stack.Push(Root);
        while (stack.Count > 0)
        {
            var e = stack.Pop();
            if (e.ResolvedStyle.Display == DisplayStyle.None) continue;
            if (e.ResolvedStyle.Visibility == Visibility.Visible && e != Root) yield return e;
            var c = e.HierarchyChildren;
            for (int i = c.Count - 1; i >= 0; i--) stack.Push(c[i]);
        }
    }

    // ------------------------------------------------------------------ picking

    /// <summary>The top-most pickable element under a panel point, or none.</summary>
    public VisualElement? Pick(Vector2 p) => PickRec(Root, p, null);

    /// <summary>Every pickable element under a panel point, top-most first.</summary>
    public List<VisualElement> PickAll(Vector2 p)
    {
        var list = new List<VisualElement>();
        PickRec(Root, p, list);
        return list;
    }

    /// <summary>True when a pickable element of any document lies under the point.</summary>
    public bool IsPointerOverUI(Vector2 p) => Pick(p) != null;

    /// <summary>The pickable elements under the point, top-most first, each with the scene object owning it (UI layer).</summary>
    public List<UIRaycastResult> RaycastAll(Vector2 p) => PickAll(p).Select(e => new UIRaycastResult(e, e.Owner as GameObject)).ToList();

    private static VisualElement? PickRec(VisualElement e, Vector2 p, List<VisualElement>? all)
    {
        if (e.ResolvedStyle.Display == DisplayStyle.None) return null;
        if (!e.WorldClip.Contains(p)) return null;
        var children = e.HierarchyChildren;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var r = PickRec(children[i], p, all);
            if (r != null && all == null) return r;
        }
        if (e.PickingMode == PickingMode.Position && e.ResolvedStyle.Visibility == Visibility.Visible && e.WorldBound.Contains(p))
        {
            if (all == null) return e;
            all.Add(e);
        }
        return null;
    }

    internal void OnElementDetached(VisualElement e)
    {
        if (FocusedElement == e) { FocusedElement = null; }
        if (m_PressTarget == e) m_PressTarget = null;
        if (m_Capture == e) m_Capture = null;
        m_Hover.Remove(e);
    }
}

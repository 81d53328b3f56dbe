/*
 * Keeps one UI tree node and the links that join it to a parent, its children and a panel. Tree
 * edits end in HierarchyInsert and HierarchyRemoveAt, which keep parent and child lists in step,
 * attach or detach the whole subtree and mark it for the next pass; BringToFront alone reorders
 * the list in place. Add, Insert, Remove and the indexer act on ContentContainer, while queries,
 * Contains and Descendants follow the real tree. Changes to name, classes, sheets or states only
 * set dirty flags, and the panel's Layout later does the styling and placing.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A node of the UI tree: name, kind, classes, ordered children, inline style and resolved style,
/// layout rectangles, picking, callbacks and a scheduler. Document pages and canvas facades are both made of these.
/// </summary>
public partial class VisualElement
{
    private VisualElement? m_Parent;
    private readonly List<VisualElement> m_Children = new();
    private readonly List<string> m_Classes = new();
    private string m_Name = "";
    private bool m_EnabledSelf = true;
    private PickingMode m_PickingMode = PickingMode.Position;
    /// <summary>
    /// Stored state bits. The PseudoStates getter adds Disabled from the ancestor chain, so
    /// disabling a parent writes nothing into its descendants.
    /// </summary>
    internal PseudoStates m_Pseudo;
    private List<StyleSheet>? m_StyleSheets;

    public VisualElement()
    {
        Style = new InlineStyle(this);
        ResolvedStyle = new ResolvedStyle(this);
        Schedule = new ElementScheduler(this);
    }

    // ---------------------------------------------------------------- identity

    public string Name
    {
        get => m_Name;
        // Candidate selectors are gathered by name, so a rename discards them and has descendants
        // matched again too. Null is stored as an empty string.
        set { value ??= ""; if (m_Name != value) { m_Name = value; m_CandidatesValid = false; MarkStyleDirty(); } }
    }

    /// <summary>The kind name used by type selectors and layout files (the registered name for custom kinds).</summary>
    public virtual string TypeName => GetType().Name;

    /// <summary>Free slot for the code that owns the element (a facade component, a widget).</summary>
    public object? UserData { get; set; }

    /// <summary>The scene object that owns this element's document or canvas, for pointer-over-UI queries.</summary>
    public object? Owner => m_Parent?.Owner ?? OwnerSelf;

    /// <summary>
    /// Owner asks the parent first, so the value nearest the root wins; this one counts only when
    /// no ancestor supplies any.
    /// </summary>
    internal virtual object? OwnerSelf => null;

    /// <summary>
    /// Written only by AttachTo and DetachFrom; null while the element is outside a panel.
    /// </summary>
    public UIPanel? Panel { get; private set; }

    public override string ToString() => string.IsNullOrEmpty(m_Name) ? TypeName : $"{TypeName} #{m_Name}";

    // ---------------------------------------------------------------- hierarchy

    /// <summary>The element that <see cref="Add"/> puts children into (a scroll view's content, for example).</summary>
    public virtual VisualElement ContentContainer => this;

    public VisualElement? Parent => m_Parent;

    /// <summary>The direct children in the real tree (a scroll view's viewport and scrollers too).</summary>
    public IReadOnlyList<VisualElement> HierarchyChildren => m_Children;

    public int ChildCount => ContentContainer.m_Children.Count;

    public VisualElement this[int index] => ContentContainer.m_Children[index];

    public IEnumerable<VisualElement> Children() => ContentContainer.m_Children;

    public void Add(VisualElement child) => ContentContainer.HierarchyInsert(ContentContainer.m_Children.Count, child);

    public void Insert(int index, VisualElement child) => ContentContainer.HierarchyInsert(index, child);

    /// <summary>
    /// Accepts only direct children of ContentContainer; a null or foreign child throws before
    /// anything changes.
    /// </summary>
    public void Remove(VisualElement child)
    {
        ArgumentNullException.ThrowIfNull(child);
        var c = ContentContainer;
        if (child.m_Parent != c) throw new ArgumentException($"{child} is not a child of {c}");
        c.HierarchyRemoveAt(c.m_Children.IndexOf(child));
    }

    public void RemoveAt(int index) => ContentContainer.HierarchyRemoveAt(index);

    public void Clear()
    {
        var c = ContentContainer;
        // Runs from the end so that each removal leaves the remaining indexes valid.
        for (int i = c.m_Children.Count - 1; i >= 0; i--) c.HierarchyRemoveAt(i);
    }

    public void RemoveFromHierarchy()
    {
        if (m_Parent != null) m_Parent.HierarchyRemoveAt(m_Parent.m_Children.IndexOf(this));
    }

    public int IndexOf(VisualElement child) => ContentContainer.m_Children.IndexOf(child);

    /// <summary>
    /// Climbs from e to the root, so the cost is e's depth, not the subtree's size. An element
    /// contains itself; null gives false.
    /// </summary>
    public bool Contains(VisualElement? e)
    {
        for (var p = e; p != null; p = p.m_Parent) if (p == this) return true;
        return false;
    }

    /// <summary>
    /// The last child is drawn last and picked first. Moving it within the list, without detaching,
    /// keeps focus, hover and running transitions. Calling this on siblings one after another
    /// leaves them in the order of the calls, which SortDocuments relies on.
    /// </summary>
    public void BringToFront()
    {
        var p = m_Parent;
        if (p == null) return;
        p.m_Children.Remove(this);
        p.m_Children.Add(this);
        p.MarkLayoutDirty();
    }

    internal void HierarchyInsert(int index, VisualElement child)
    {
        ArgumentNullException.ThrowIfNull(child);
        // Also catches adding an element to itself, since Contains includes self. It runs before
        // any change, so a refused insert leaves both trees intact.
        if (child.Contains(this)) throw new InvalidOperationException($"cannot add {child} beneath itself");
        // Even a move within one panel detaches first, so the moved subtree loses focus, hover and
        // pointer capture.
        if (child.m_Parent != null) child.RemoveFromHierarchy();
        // Needed after the removal above, which may have shortened this same list: re-adding one
        // of 3 children passes index 3, 2 remain, and the index becomes 2. An index therefore
        // counts positions without the moved child.
        index = Math.Clamp(index, 0, m_Children.Count);
        m_Children.Insert(index, child);
        child.m_Parent = this;
        // Comes before the marks below, which reach the panel through the child's Panel.
        if (Panel != null) child.AttachTo(Panel);
        child.MarkStyleDirty();
        // The deep mark only goes downward; the call after it marks the ancestors and tells the
        // panel.
        child.MarkLayoutDirtyDeep();
        MarkLayoutDirty();
    }

    /// <summary>
    /// The link to the parent is cut before detaching, so code run by the detach already sees the
    /// child as a root. A bad index throws before any change.
    /// </summary>
    internal void HierarchyRemoveAt(int index)
    {
        var child = m_Children[index];
        m_Children.RemoveAt(index);
        child.m_Parent = null;
        if (child.Panel != null) child.DetachFrom(child.Panel);
        MarkLayoutDirty();
    }

    internal void AttachTo(UIPanel panel)
    {
        Panel = panel;
        // Makes the first styling after an attach apply at once instead of animating from old
        // values.
        m_HasStyle = false;
        Schedule.OnAttached(panel);
        foreach (var c in m_Children) c.AttachTo(panel);
    }

    internal void DetachFrom(UIPanel panel)
    {
        // The panel drops its focus, press, capture and hover references to this element before
        // Panel is cleared.
        panel.OnElementDetached(this);
        foreach (var c in m_Children) c.DetachFrom(panel);
        Panel = null;
        m_Transitions?.Clear();
        // Pointer and focus states belong to the panel being left; other bits survive. No style
        // mark is needed here, because a later insert marks the subtree.
        m_Pseudo &= ~(PseudoStates.Hover | PseudoStates.Active | PseudoStates.Focus);
    }

    // ---------------------------------------------------------------- classes

    public IReadOnlyList<string> GetClasses() => m_Classes;

    public bool ClassListContains(string className) => m_Classes.Contains(className);

    public void AddToClassList(string className)
    {
        if (string.IsNullOrEmpty(className) || m_Classes.Contains(className)) return;
        m_Classes.Add(className);
        m_CandidatesValid = false;
        // The argument decides whether descendants are matched again: only when the class is one
        // that sheets look for on ancestors. Otherwise just this element is restyled.
        MarkStyleDirty(StyleSheet.ClassSeenOnAncestors(className));
    }

    public void RemoveFromClassList(string className)
    {
        if (m_Classes.Remove(className)) { m_CandidatesValid = false; MarkStyleDirty(StyleSheet.ClassSeenOnAncestors(className)); }
    }

    public void EnableInClassList(string className, bool enable)
    {
        if (enable) AddToClassList(className); else RemoveFromClassList(className);
    }

    public void ToggleInClassList(string className) => EnableInClassList(className, !ClassListContains(className));

    public void ClearClassList()
    {
        if (m_Classes.Count == 0) return;
        m_Classes.Clear();
        m_CandidatesValid = false;
        MarkStyleDirty();
    }

    // ---------------------------------------------------------------- style sheets attached here

    public IReadOnlyList<StyleSheet> StyleSheets => (IReadOnlyList<StyleSheet>?)m_StyleSheets ?? Array.Empty<StyleSheet>();

    public void AddStyleSheet(StyleSheet sheet)
    {
        ArgumentNullException.ThrowIfNull(sheet);
        m_StyleSheets ??= new List<StyleSheet>();
        if (m_StyleSheets.Contains(sheet)) return;
        m_StyleSheets.Add(sheet);
        // Marks the subtree, since the sheet's rules also reach descendants.
        MarkStyleDirty();
    }

    public void RemoveStyleSheet(StyleSheet sheet)
    {
        if (m_StyleSheets != null && m_StyleSheets.Remove(sheet)) MarkStyleDirty();
    }

    internal List<StyleSheet>? AttachedSheets => m_StyleSheets;

    // ---------------------------------------------------------------- states

    public PseudoStates PseudoStates => m_Pseudo | (EnabledInHierarchy ? PseudoStates.None : PseudoStates.Disabled);

    /// <summary>
    /// Setting a bit already set, or clearing one already clear, returns early and costs no
    /// restyle.
    /// </summary>
    internal void SetPseudo(PseudoStates state, bool on)
    {
        var next = on ? m_Pseudo | state : m_Pseudo & ~state;
        if (next == m_Pseudo) return;
        m_Pseudo = next;
        MarkStyleDirty(StyleSheet.PseudoSeenOnAncestors(state));
    }

    public bool EnabledSelf => m_EnabledSelf;

    public bool EnabledInHierarchy => m_EnabledSelf && (m_Parent == null || m_Parent.EnabledInHierarchy);

    public void SetEnabled(bool enabled)
    {
        if (m_EnabledSelf == enabled) return;
        m_EnabledSelf = enabled;
        // Descendants derive their Disabled state from this element, so the whole subtree is
        // marked.
        MarkStyleDirty();
        // Focus may sit on a descendant, which is now disabled as well, so it is blurred wherever
        // it lies beneath.
        if (!enabled && Panel?.FocusedElement is { } f && Contains(f)) f.Blur();
    }

    /// <summary>
    /// Read afresh at each pick, so a change needs no dirty mark. Ignore excludes only this
    /// element; its children can still be hit.
    /// </summary>
    public PickingMode PickingMode
    {
        get => m_PickingMode;
        set => m_PickingMode = value;
    }

    /// <summary>Shown: display is not none here and up the tree.</summary>
    public bool IsDisplayedInHierarchy
    {
        get
        {
            for (var p = this; p != null; p = p.m_Parent)
                if (p.ResolvedStyle.Display == DisplayStyle.None) return false;
            return true;
        }
    }

    // ---------------------------------------------------------------- focus

    public virtual bool Focusable { get; set; }

    public bool IsFocused => Panel?.FocusedElement == this;

    public void Focus() => Panel?.SetFocus(this);

    public void Blur()
    {
        // IsFocused can be true only with a panel, which justifies the null-forgiving access.
        if (IsFocused) Panel!.SetFocus(null);
    }

    // ---------------------------------------------------------------- queries (depth-first pre-order, self included)

    public VisualElement? Q(string? name = null, string? className = null) => Q<VisualElement>(name, className);

    /// <summary>
    /// Returns the first match in pre-order, or null. A null filter matches everything, while an
    /// empty name matches only unnamed elements.
    /// </summary>
    public T? Q<T>(string? name = null, string? className = null) where T : VisualElement
    {
        if (this is T t && MatchesQuery(name, className)) return t;
        foreach (var c in m_Children)
        {
            var r = c.Q<T>(name, className);
            if (r != null) return r;
        }
        return null;
    }

    public List<T> Query<T>(string? name = null, string? className = null) where T : VisualElement
    {
        var list = new List<T>();
        CollectQuery(name, className, list);
        return list;
    }

    public List<VisualElement> Query(string? name = null, string? className = null) => Query<VisualElement>(name, className);

    private void CollectQuery<T>(string? name, string? className, List<T> into) where T : VisualElement
    {
        if (this is T t && MatchesQuery(name, className)) into.Add(t);
        foreach (var c in m_Children) c.CollectQuery(name, className, into);
    }

    private bool MatchesQuery(string? name, string? className) =>
        (name == null || m_Name == name) && (className == null || m_Classes.Contains(className));

    /// <summary>
    /// Starts at the parent, so the element itself is never returned.
    /// </summary>
    public T? GetFirstAncestorOfType<T>() where T : VisualElement
    {
        for (var p = m_Parent; p != null; p = p.m_Parent) if (p is T t) return t;
        return null;
    }

    /// <summary>Pre-order walk of this element and everything beneath.</summary>
    public IEnumerable<VisualElement> Descendants(bool includeSelf = true)
    {
        var stack = new Stack<VisualElement>();
        stack.Push(this);
        bool first = true;
        while (stack.Count > 0)
        {
            var e = stack.Pop();
            if (!first || includeSelf) yield return e;
            first = false;
            // Pushed in reverse so the first child pops first: with children A and B, A's whole
            // subtree comes before B. This runs after the caller has handled e, so changes it made
            // to e's children are seen, while siblings already on the stack are still visited.
            for (int i = e.m_Children.Count - 1; i >= 0; i--) stack.Push(e.m_Children[i]);
        }
    }

    // ---------------------------------------------------------------- scheduler

    public ElementScheduler Schedule { get; }

    // ---------------------------------------------------------------- coordinates

    /// <summary>Converts a panel point to this element's local space (origin at its border box's top left).</summary>
    public Vector2 WorldToLocal(Vector2 p)
    {
        var wb = WorldBound;
        // Dividing by the scale undoes it: a 200 wide layout shown 100 wide gives 0.5, so a point
        // 30 from the left edge is local 60. Zero widths use 1 to avoid dividing by zero.
        float sx = wb.Width == 0 || Layout.Width == 0 ? 1 : wb.Width / Layout.Width;
        float sy = wb.Height == 0 || Layout.Height == 0 ? 1 : wb.Height / Layout.Height;
        return new Vector2((p.X - wb.X) / sx, (p.Y - wb.Y) / sy);
    }

    public Vector2 LocalToWorld(Vector2 p)
    {
        var wb = WorldBound;
        // Only a zero layout size needs guarding here, as the scale is multiplied. An element
        // scaled to nothing maps every point to its corner, so WorldToLocal cannot reverse it.
        float sx = Layout.Width == 0 ? 1 : wb.Width / Layout.Width;
        float sy = Layout.Height == 0 ? 1 : wb.Height / Layout.Height;
        return new Vector2(wb.X + p.X * sx, wb.Y + p.Y * sy);
    }
}

using Engine.Runtime;

namespace Engine.UI;

/// <summary>
/// A scene component that shows a layout in the world's panel. Its root lives as long as the component;
/// disabling takes it off the panel and enabling puts it back, so element references stay good.
/// </summary>
public sealed class UIDocument : Component
{
    private LayoutAsset? m_Layout;
    private int m_SortOrder;
    private DocumentRoot? m_Root;

    /// <summary>The layout whose elements fill the root (set before the object is created, or any time after).</summary>
    public LayoutAsset? Layout
    {
        get => m_Layout;
        set
        {
            m_Layout = value;
            if (m_Root != null) Fill();
        }
    }

    /// <summary>Documents with higher sort orders lie over lower ones.</summary>
    public int SortOrder
    {
        get => m_SortOrder;
        set { m_SortOrder = value; if (m_Root != null) m_Root.SortOrder = value; }
    }

    /// <summary>The document's root element (none before the component is created).</summary>
    public VisualElement? RootVisualElement => m_Root;

    protected override void OnCreated()
    {
        // Clones get a root of their own; the template's is never shared.
        m_Root = new DocumentRoot(GameObject, m_SortOrder);
        Fill();
    }

    protected override void OnEnabled() => Attach();

    protected override void OnDisabled() => m_Root?.RemoveFromHierarchy();

    protected override void OnDestroyed()
    {
        m_Root?.RemoveFromHierarchy();
        m_Root = null;
    }

    private void Attach()
    {
        if (m_Root == null || m_Root.Panel != null) return;
        UIPanel.Instance.AddDocumentRoot(m_Root);
    }

    private void Fill()
    {
        if (m_Root == null) return;
        m_Root.Clear();
        if (m_Layout == null) return;
        try { m_Layout.CloneTree(m_Root); }
        catch (Exception ex) when (ex is LayoutException or StyleSheetException) { Log.Error(ex.Message, this); }
    }
}

/// <summary>
/// The UI event system: the selected object that keyboard and controller navigation act on, and
/// "is the pointer over UI" for every document and canvas element. <see cref="Current"/> is the live one.
/// </summary>
public sealed class UIEventSystem : Component
{
    private static readonly WorldLocal<Box<UIEventSystem>> s_CurrentOf = new(() => new Box<UIEventSystem>());

    private static UIEventSystem? s_Current { get => s_CurrentOf.Value.Value; set => s_CurrentOf.Value.Value = value; }
    private GameObject? m_Selected;

    public static UIEventSystem? Current => EngineObject.IsAlive(s_Current) && s_Current!.IsActiveAndEnabled ? s_Current : null;

    /// <summary>Selected first when the system is enabled.</summary>
    public GameObject? FirstSelectedObject { get; set; }

    public GameObject? SelectedObject => EngineObject.IsAlive(m_Selected) ? m_Selected : null;

    /// <summary>Raised with the newly selected object (none when cleared).</summary>
    public event Action<GameObject?>? SelectionChanged;

    public void SetSelectedGameObject(GameObject? selected)
    {
        if (!EngineObject.IsAlive(selected)) selected = null;
        if (ReferenceEquals(m_Selected, selected)) return;
        m_Selected = selected;
        SelectionChanged?.Invoke(selected);
    }

    public UIPanel Panel => UIPanel.Instance;

    /// <summary>True when a pickable UI element lies under the pointer.</summary>
    public bool IsPointerOverUI() => Panel.IsPointerOverUI();

    public bool IsPointerOverUI(System.Numerics.Vector2 panelPoint) => Panel.IsPointerOverUI(panelPoint);

    public List<UIRaycastResult> RaycastAll(System.Numerics.Vector2 panelPoint) => Panel.RaycastAll(panelPoint);

    protected override void OnEnabled()
    {
        s_Current = this;
        if (FirstSelectedObject != null && SelectedObject == null) SetSelectedGameObject(FirstSelectedObject);
    }

    protected override void OnDisabled()
    {
        if (ReferenceEquals(s_Current, this)) s_Current = null;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(s_Current, this)) s_Current = null;
    }
}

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

    // Until its own creation a copy has no root: the source's is not the copy's to show or fill.
    internal override void OwnClonedState() => m_Root = null;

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

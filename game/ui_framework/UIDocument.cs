using Engine.Platform;
using Engine.Runtime;
using Engine.UI;

namespace Nimbrel.UI;

/// <summary>
/// A UI document on a scene object: one document root in the world's panel, filled from a layout.
/// The root is made on first use, so components on the same object may ask for it in any order.
/// </summary>
public sealed class UIDocument : Component
{
    public LayoutAsset? m_SourceAsset;
    public int m_SortOrder;

    private DocumentRoot? m_Root;

    public VisualElement RootVisualElement
    {
        get
        {
            if (m_Root == null)
            {
                m_Root = UIPanel.Instance.CreateDocumentRoot(GameObject, m_SortOrder);
                m_Root.Name = GameObject.Name;
                m_SourceAsset?.CloneTree(m_Root);
            }
            return m_Root;
        }
    }

    protected override void OnDestroyed()
    {
        m_Root?.RemoveFromHierarchy();
        m_Root = null;
    }
}

/// <summary>The layouts and style sheets of content/ui, read once per process.</summary>
public static class UILayouts
{
    private static LayoutLibrary? s_Library;

    public static LayoutLibrary Library => s_Library ??= new LayoutLibrary(Path.Combine(ContentDirectory.Root, "ui"));

    public static LayoutAsset Get(string name) => Library.Get(name);
}

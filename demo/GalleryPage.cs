using Engine.UI;

namespace Nimbrel.Demo;

/// <summary>Owns the gallery's document root for as long as the scene lives.</summary>
public sealed class GalleryPage : Component
{
    private DocumentRoot? m_Root;

    public VisualElement? Root => m_Root;

    protected override void OnCreated()
    {
        m_Root = UIPanel.Instance.CreateDocumentRoot(GameObject);
        UiGallery.BuildPage(m_Root);
    }

    protected override void OnDestroyed() => m_Root?.RemoveFromHierarchy();
}

/*
 * Shows a mail text beside an image whose render texture is redrawn in each late update. OnCreated
 * builds the page and the texture, OnStarted puts the template's model into the setup, and
 * OnLateUpdate renders the setup's camera into the texture. Setup and Template must be set before
 * OnStarted; if either is null then, no model is set.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Quillon.General;
using Quillon.Utilities;
using UIImage = Engine.UI.Image;

namespace Nimbrel.Demo;

/// <summary>The page: the mail body on the left, the preview's render target on the right.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "A component frees what it owns when it is destroyed.")]
public sealed class PreviewPage : Component
{
    public ModelRenderSetup? Setup;
    public ModelTemplate? Template;

    private DocumentRoot? m_Root;
    private RenderTexture? m_Target;

    public RenderTexture? Target => m_Target;

    protected override void OnCreated()
    {
        m_Root = UIPanel.Instance.CreateDocumentRoot(GameObject);
        var page = new VisualElement { Name = "UIPreviewGallery" };
        page.Style.Position = Position.Absolute;
        // Four zero offsets stretch the absolute page over its whole parent.
        page.Style.Left = 0; page.Style.Top = 0; page.Style.Right = 0; page.Style.Bottom = 0;
        m_Root.Add(page);

        var mail = new RichTextLabel(UtilityMethods.ConvertHTMLTextToRichText(PreviewGallery.MailHtml)) { Name = "LA_MailBody" };
        Place(mail, 40, 40, 560, 600);
        mail.Style.FontSize = 26;
        mail.Style.Color = new UIColor(UiGallery.Cloud.R, UiGallery.Cloud.G, UiGallery.Cloud.B);
        mail.Style.WhiteSpace = WhiteSpace.Normal;
        page.Add(mail);

        // Texture, source size and image box share 480 by 480, so the picture keeps its
        // proportions; change them together.
        m_Target = new RenderTexture(480, 480) { ClearColor = UiGallery.Ink };
        var image = new UIImage { Name = "IM_Preview", Source = m_Target, SourceSize = new Vector2(480, 480) };
        Place(image, 680, 100, 480, 480);
        page.Add(image);
    }

    protected override void OnStarted()
    {
        if (Setup == null || Template == null) return;
        Setup.SetModel(Template);
        Setup.PlayDiscoverAnimation();
    }

    protected override void OnLateUpdate()
    {
        // Rendering waits for the late update so that movement made in the normal updates shows in
        // the same frame.
        if (m_Target != null && Setup?.m_Camera != null) m_Target.Render(Setup.m_Camera);
    }

    protected override void OnDestroyed()
    {
        // The page that shows the texture is taken out first, then the texture is freed, as this
        // component owns it.
        m_Root?.RemoveFromHierarchy();
        m_Target?.Dispose();
    }

    private static void Place(VisualElement e, float x, float y, float w, float h)
    {
        e.Style.Position = Position.Absolute;
        e.Style.Left = x; e.Style.Top = y; e.Style.Width = w; e.Style.Height = h;
    }
}

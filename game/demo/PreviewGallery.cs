/*
 * Shows two conversions side by side: mail HTML turned into rich text, and a 3D model drawn into a
 * texture for the user interface. Build sets up a main camera, a distant stage with its own camera
 * and turning root, and a PreviewPage that receives the stage and a figure template. The page
 * creates its elements and render target in OnCreated, puts the model on the stage in OnStarted,
 * and renders the stage camera into the target in each late update. It owns the target and
 * disposes it when destroyed.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Quillon.General;
using Quillon.Utilities;
using UIImage = Engine.UI.Image;

namespace Nimbrel.Demo;

/// <summary>
/// A mailbox message converted from the web editor's HTML to rich text, beside a model turning on the preview stage,
/// drawn through a render target. `dotnet run --project app -- --scene preview-gallery`.
/// </summary>
public static class PreviewGallery
{
    public const string Key = "preview-gallery";

    /// <summary>
    /// Mixes a heading, bold text, a list, a span with a class and a link, so that the converter
    /// meets each of them in one message.
    /// </summary>
    public const string MailHtml =
        "<h2>Welkom in de klas!</h2><p>Hoi! Juf Demo heeft je aan <strong>Groep 7</strong> toegevoegd.</p>" +
        "<ul><li>Speel het eerste level</li><li>Maak een <span class=\"text-big\">sterk</span> wachtwoord</li></ul>" +
        "<p>Vragen? Kijk op <a href=\"https://voorbeeld.invalid\">de hulppagina</a>.</p>";

    /// <summary>
    /// Far along X, so that the main camera, which looks at the origin, does not catch the figure
    /// as well.
    /// </summary>
    private static readonly Vector3 s_StagePosition = new(1000f, 0f, 0f);

    public static void Register() => SceneManager.RegisterBuilder(Key, Build);

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 10f, -12f);
        camera.Transform.LookAt(Vector3.Zero);
        camera.AddComponent<Camera>().ClearColor = UiGallery.Night;

        var stage = new GameObject("PreviewStage");
        stage.Transform.Position = s_StagePosition;
        var root = new GameObject("ModelRoot", stage.Transform);
        // A child of the stage and not of ModelRoot, because AutoRotate turns that root and the
        // camera has to stay still.
        var previewCamera = new GameObject("PreviewCamera", stage.Transform);
        previewCamera.Transform.LocalPosition = new Vector3(0f, 1.2f, -4.5f);
        var cam = previewCamera.AddComponent<Camera>();
        cam.ClearColor = UiGallery.Ink;
        var setup = stage.AddComponent<ModelRenderSetup>();
        setup.m_ModelRoot = root.Transform;
        setup.m_Camera = cam;
        var turn = stage.AddComponent<AutoRotate>();
        turn.m_RotatingTransform = root.Transform;
        turn.m_Speed = 45f;
        // Setup and Template are filled in after the component is added, so PreviewPage uses them
        // from OnStarted on and not in OnCreated.
        var page = new GameObject("Preview Page").AddComponent<PreviewPage>();
        page.Setup = setup;
        page.Template = FigureTemplate();
    }

    /// <summary>A stand-in figure: sky body, sun head, graphite visor.</summary>
    private static ModelTemplate FigureTemplate()
    {
        var t = GameObject.CreateTemplate("Figure");
        var body = new GameObject("Body", t.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        var br = body.AddComponent<MeshRenderer>();
        br.Mesh = Mesh.Cylinder(1f, 1.6f);
        br.Material = new Material(UiGallery.Sky);
        var head = new GameObject("Head", t.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 1.95f, 0f);
        var hr = head.AddComponent<MeshRenderer>();
        hr.Mesh = Mesh.Sphere(0.8f);
        hr.Material = new Material(Engine.UI.Palette.Sun);
        // Placed relative to the head: 1.95 + 0.05 puts it 2.0 above the figure's origin. Negative
        // Z is the side on which the preview camera stands.
        var visor = new GameObject("Visor", head.Transform);
        visor.Transform.LocalPosition = new Vector3(0f, 0.05f, -0.35f);
        var vr = visor.AddComponent<MeshRenderer>();
        vr.Mesh = Mesh.Box(new Vector3(0.6f, 0.18f, 0.15f));
        vr.Material = new Material(Engine.UI.Palette.Graphite);
        return t.AddComponent<ModelTemplate>();
    }
}

/// <summary>The page: the mail body on the left, the preview's render target on the right.</summary>
public sealed class PreviewPage : Component
{
    public ModelRenderSetup? Setup;
    public ModelTemplate? Template;

    private DocumentRoot? m_Root;
    private RenderTexture? m_Target;

    /// <summary>
    /// Null until OnCreated has run. The page disposes it, so a caller must not do so or use it
    /// after the page is gone.
    /// </summary>
    public RenderTexture? Target => m_Target;

    protected override void OnCreated()
    {
        m_Root = UIPanel.Instance.CreateDocumentRoot(GameObject);
        var page = new VisualElement { Name = "UIPreviewGallery" };
        page.Style.Position = Position.Absolute;
        page.Style.Left = 0; page.Style.Top = 0; page.Style.Right = 0; page.Style.Bottom = 0;
        m_Root.Add(page);

        var mail = new RichTextLabel(UtilityMethods.ConvertHTMLTextToRichText(PreviewGallery.MailHtml)) { Name = "LA_MailBody" };
        Place(mail, 40, 40, 560, 600);
        mail.Style.FontSize = 26;
        mail.Style.Color = new UIColor(UiGallery.Cloud.R, UiGallery.Cloud.G, UiGallery.Cloud.B);
        mail.Style.WhiteSpace = WhiteSpace.Normal;
        page.Add(mail);

        // The texture, SourceSize and the placed element are all 480 by 480, so the picture is not
        // stretched; change them together.
        m_Target = new RenderTexture(480, 480) { ClearColor = UiGallery.Ink };
        var image = new UIImage { Name = "IM_Preview", Source = m_Target, SourceSize = new Vector2(480, 480) };
        Place(image, 680, 100, 480, 480);
        page.Add(image);
    }

    protected override void OnStarted()
    {
        // With either one missing the stage stays empty, and the page still shows the mail.
        if (Setup == null || Template == null) return;
        Setup.SetModel(Template);
        Setup.PlayDiscoverAnimation();
    }

    protected override void OnLateUpdate()
    {
        // Drawn again each frame because the model turns, and late, so that changes made in
        // OnUpdate are already in the picture.
        if (m_Target != null && Setup?.m_Camera != null) m_Target.Render(Setup.m_Camera);
    }

    protected override void OnDestroyed()
    {
        // The image leaves the page before the texture it shows is disposed.
        m_Root?.RemoveFromHierarchy();
        m_Target?.Dispose();
    }

    /// <summary>
    /// Fixes an element by its left and top edge and its size. The mail spans x 40 to 600 and the
    /// preview starts at 680, which leaves 80 between them.
    /// </summary>
    private static void Place(VisualElement e, float x, float y, float w, float h)
    {
        e.Style.Position = Position.Absolute;
        e.Style.Left = x; e.Style.Top = y; e.Style.Width = w; e.Style.Height = h;
    }
}

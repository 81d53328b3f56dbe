/*
 * Sets up a page of converted mail text next to a turning model that a second camera draws into a
 * texture. Build makes the main camera, then a stage with a model root, its own camera, a
 * ModelRenderSetup and an AutoRotate, and last a PreviewPage that gets the setup and the figure
 * template. From there PreviewPage takes over: it converts MailHtml, puts the template on the
 * stage and renders the preview camera.
 */
using System.Numerics;
using Engine.Rendering;
using Quillon.General;

namespace Nimbrel.Demo;

/// <summary>
/// A mailbox message converted from the web editor's HTML to rich text, beside a model turning on the preview stage,
/// drawn through a render target. `dotnet run --project app -- --scene preview-gallery`.
/// </summary>
public static class PreviewGallery
{
    public const string Key = "preview-gallery";

    public const string MailHtml =
        "<h2>Welkom in de klas!</h2><p>Hoi! Juf Demo heeft je aan <strong>Groep 7</strong> toegevoegd.</p>" +
        "<ul><li>Speel het eerste level</li><li>Maak een <span class=\"text-big\">sterk</span> wachtwoord</li></ul>" +
        "<p>Vragen? Kijk op <a href=\"https://voorbeeld.invalid\">de hulppagina</a>.</p>";

    /// <summary>
    /// The stage stands 1000 units along x from the origin, where the main camera looks, which
    /// keeps the two pictures apart.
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
        var previewCamera = new GameObject("PreviewCamera", stage.Transform);
        // Local to the stage, so the camera keeps its view of the model wherever the stage is put;
        // here it comes to (1000, 1.2, -4.5).
        previewCamera.Transform.LocalPosition = new Vector3(0f, 1.2f, -4.5f);
        var cam = previewCamera.AddComponent<Camera>();
        cam.ClearColor = UiGallery.Ink;
        var setup = stage.AddComponent<ModelRenderSetup>();
        setup.m_ModelRoot = root.Transform;
        setup.m_Camera = cam;
        var turn = stage.AddComponent<AutoRotate>();
        // Just the model root turns. The preview camera hangs beside it under the stage and so
        // stays still.
        turn.m_RotatingTransform = root.Transform;
        turn.m_Speed = 45f;
        var page = new GameObject("Preview Page").AddComponent<PreviewPage>();
        // Set after AddComponent, which is why PreviewPage reads both from OnStarted on and not in
        // OnCreated.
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
        var visor = new GameObject("Visor", head.Transform);
        // Local to the head, so the visor's height is 1.95 + 0.05 = 2; the negative z puts it on
        // the side facing the preview camera.
        visor.Transform.LocalPosition = new Vector3(0f, 0.05f, -0.35f);
        var vr = visor.AddComponent<MeshRenderer>();
        vr.Mesh = Mesh.Box(new Vector3(0.6f, 0.18f, 0.15f));
        vr.Material = new Material(Engine.UI.Palette.Graphite);
        return t.AddComponent<ModelTemplate>();
    }
}

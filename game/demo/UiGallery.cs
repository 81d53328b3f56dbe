/*
 * Builds a scene that shows the toolkit's page elements beside its canvas widgets. Register ties
 * Build to Key; Build makes the camera, a GalleryPage and the canvas panel, then calls
 * UiGalleryWidgets for the rest. GalleryPage creates a document root when it is created and has
 * BuildPage fill it, so the page goes when that component does. Looks come from Sheet, while
 * places are rectangles that Place writes as inline styles. The controls answer through callbacks
 * that write to the status label or to a neighbouring element, and GalleryFader changes the canvas
 * panel's alpha on each update.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using PImage = Engine.Platform.Image;
using Rgba32 = Engine.Platform.Rgba32;

namespace Nimbrel.Demo;

/// <summary>
/// One page with every element kind, for trying the toolkit by hand: buttons, a class-change transition, a toggle,
/// a slider, a progress bar, text and password fields, a rich-text label with a link, an image, a scroll view
/// with 50 entries, a canvas panel with an image and a fading canvas group, and the canvas widgets panel
/// (<see cref="UiGalleryWidgets"/>). Laid out at 1920 × 1080.
/// </summary>
public static class UiGallery
{
    public const string Key = "ui-gallery";

    // Fixed places (panel units, 1080 high) so the window test knows where to look.
    public static readonly UIRect PrimaryButton = new(60, 144, 360, 132);
    public static readonly UIRect SampleLabel = new(60, 900, 630, 96);
    public static readonly UIRect ScrollViewport = new(1020, 144, 420, 480);
    /// <summary>
    /// Must equal the height of .entry in Sheet. With 50 entries the list is 3000 units high in a
    /// 480 unit viewport, so 8 entries fit at once and 2520 units are left to scroll.
    /// </summary>
    public const float EntryHeight = 60;
    public const int EntryCount = 50;

    public static readonly Color Night = Hex("#0D1154");
    public static readonly Color Sky = Hex("#56B4E9");
    public static readonly Color Cloud = Hex("#F6F4EE");
    public static readonly Color Ink = Hex("#24307A");

    /// <summary>
    /// A string that does not parse gives white instead of an exception, so a typing error shows up
    /// as a white area.
    /// </summary>
    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

    /// <summary>
    /// BuildPage adds classes such as button, swatch and field by name, so renaming one here means
    /// renaming it there. It does not add toggle-checkmark, slider-track, slider-dragger or
    /// progress-bar-progress; those have to match the names the controls give their own parts. The
    /// track sits midway in the 60 unit slider: 18 margin above, 24 track, 18 left below.
    /// </summary>
    public const string Sheet = @"
.gallery { position: absolute; left: 0; top: 0; right: 0; bottom: 0; background-color: #0D1154; color: #F6F4EE; }
.title { font-size: 60; font-style: bold; color: #F6F4EE; }
.abs { position: absolute; }
.button { background-color: #56B4E9; color: #22252E; font-size: 45; font-style: bold; border-radius: 36px; }
.button:hover { background-color: #7CC6EF; }
.button:active { background-color: #0072B2; color: #F6F4EE; }
.button-secondary { background-color: #24307A; color: #F6F4EE; font-size: 39; border-radius: 36px; border-width: 4.5px; border-color: #56B4E9; }
.swatch { background-color: #E69F00; width: 180px; border-radius: 18px;
          transition-property: background-color, width; transition-duration: 0.4s; transition-timing-function: ease-out-quad; }
.swatch.good { background-color: #0072B2; width: 330px; }
.field { background-color: #F6F4EE; color: #22252E; font-size: 39; border-radius: 24px; padding-left: 24px; padding-right: 24px;
         border-width: 4.5px; border-color: #7A8499; }
.field:focus { border-color: #56B4E9; }
.toggle-checkmark { width: 60px; height: 60px; border-radius: 12px; background-color: #F6F4EE; }
.toggle-checkmark.checked { background-color: #0072B2; }
.slider-track { height: 24px; background-color: #7A8499; border-radius: 12px; margin-top: 18px; }
.slider-dragger { width: 48px; height: 48px; top: -12px; margin-left: -24px; border-radius: 24px; background-color: #F0E442; }
.progress { background-color: #24307A; border-radius: 18px; }
.progress-bar-progress { background-color: #0072B2; border-radius: 18px; }
.progress-bar-title { font-size: 33; color: #F6F4EE; padding-left: 18px; }
.scroll { background-color: #24307A; overflow: hidden; border-radius: 18px; }
.entry { height: 60px; font-size: 39; color: #F6F4EE; padding-left: 24px; }
.scroller-vertical { width: 24px; }
.sample { font-size: 66; font-style: bold; color: #F6F4EE; }
.rich { font-size: 39; color: #F6F4EE; }
.status { font-size: 33; color: #B9C3D9; }
";

    public static void Register() => SceneManager.RegisterBuilder(Key, Build);

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 10f, -12f);
        camera.Transform.LookAt(Vector3.Zero);
        camera.AddComponent<Camera>().ClearColor = Night;

        new GameObject("UI Gallery Page").AddComponent<GalleryPage>();
        BuildCanvasPanel();
        UiGalleryWidgets.Build();
    }

    /// <summary>
    /// Puts an element at a fixed place and returns the same element, so creation and placing fit
    /// in one expression. The abs class makes the position absolute, so that left and top count
    /// from the page and not from the element's turn in the layout. The four values are inline and
    /// therefore win over the same properties in Sheet.
    /// </summary>
    private static T Place<T>(T e, UIRect r) where T : VisualElement
    {
        e.AddToClassList("abs");
        e.Style.Left = r.X; e.Style.Top = r.Y; e.Style.Width = r.Width; e.Style.Height = r.Height;
        return e;
    }

    /// <summary>
    /// Fills the given root with the page. The order matters in two ways: elements that callbacks
    /// write to, such as status, swatch and progress, are made before the controls that capture
    /// them, and later children are drawn over earlier ones where they overlap.
    /// </summary>
    internal static void BuildPage(VisualElement root)
    {
        var page = new VisualElement { Name = "UIGallery" };
        page.AddToClassList("gallery");
        page.AddStyleSheet(StyleSheet.Parse(Sheet, "gallery.style"));
        root.Add(page);

        var title = Place(new Label("UI gallery"), new UIRect(60, 36, 900, 84));
        title.AddToClassList("title");
        page.Add(title);

        var status = Place(new Label("Try every control."), new UIRect(60, 1008, 900, 48));
        status.Name = "LA_Status";
        status.AddToClassList("status");
        page.Add(status);

        var primary = Place(new Button(() => status.Text = "Primary button pressed.") { Text = "Primary", Name = "BU_Primary" }, PrimaryButton);
        primary.AddToClassList("button");
        primary.Style.TextAlign = TextAnchor.MiddleCenter;
        page.Add(primary);

        var swatch = Place(new VisualElement { Name = "VE_Swatch" }, new UIRect(60, 300, 0, 84));
        // Clears the inline width of 0 that Place has just set. If it stayed, it would override
        // Sheet, and neither the 180px width nor the change to 330px with the good class would be
        // seen.
        swatch.Style.Width = null;
        swatch.AddToClassList("swatch");
        page.Add(swatch);
        // Toggling the class is enough: the transition in .swatch then moves colour and width to
        // the new values in 0.4 s, and a second press takes them back.
        var switcher = Place(new Button(() => swatch.ToggleInClassList("good")) { Text = "Switch", Name = "BU_Switch" }, new UIRect(450, 144, 300, 132));
        switcher.AddToClassList("button-secondary");
        switcher.Style.TextAlign = TextAnchor.MiddleCenter;
        page.Add(switcher);

        var toggle = Place(new Toggle { Name = "TO_Sound", Label = "Sound" }, new UIRect(450, 312, 300, 72));
        toggle.LabelElement.Style.FontSize = 39;
        toggle.LabelElement.Style.Color = new UIColor(Cloud.R, Cloud.G, Cloud.B);
        toggle.LabelElement.Style.MarginRight = 24;
        toggle.RegisterValueChangedCallback<bool>(e => status.Text = e.NewValue ? "Sound on." : "Sound off.");
        page.Add(toggle);

        var progress = Place(new ProgressBar { Name = "PB_Progress", Title = "Progress", Value = 40 }, new UIRect(60, 492, 690, 48));
        progress.AddToClassList("progress");
        page.Add(progress);
        var slider = Place(new Slider(0, 100) { Name = "SL_Volume" }, new UIRect(60, 414, 690, 60));
        // Set without an event to the 40 that progress starts with, so both agree before the first
        // drag. From then on the callback copies the slider's value, 0 to 100, unchanged.
        slider.SetValueWithoutNotify(40);
        slider.RegisterValueChangedCallback<float>(e => progress.Value = e.NewValue);
        page.Add(slider);

        var name = Place(new TextField { Name = "TF_Name", MaxLength = 20 }, new UIRect(60, 564, 690, 84));
        name.AddToClassList("field");
        name.SetValueWithoutNotify("Nimbrel");
        page.Add(name);
        var password = Place(new TextField { Name = "TF_Password", IsPasswordField = true, MaxLength = 30 }, new UIRect(60, 666, 690, 84));
        password.AddToClassList("field");
        password.SetValueWithoutNotify("practice words");
        page.Add(password);

        var rich = Place(new RichTextLabel("Rich text: <b>bold</b>, <i>italic</i>, <u>underlined</u>, <color=#F0E442>sun</color>, <size=51>big</size> and a <link=\"GLOSSARY\"><color=#56B4E9><u>link</u></color></link> \uF00C")
            { Name = "LA_Rich" }, new UIRect(60, 768, 930, 120));
        rich.AddToClassList("rich");
        rich.RegisterCallback<ClickEvent>(e =>
        {
            // The result is an index into rich.Links, and a negative one means the click met no
            // link. Clicks on the plain words therefore leave the status as it was.
            int link = rich.FindIntersectingLink(e.Position);
            if (link >= 0) status.Text = $"Link '{rich.Links[link].Id}' clicked: {rich.Links[link].Text}.";
        });
        page.Add(rich);

        var sample = Place(new Label("Nimbrel sample") { Name = "LA_Sample" }, SampleLabel);
        sample.AddToClassList("sample");
        page.Add(sample);

        var image = Place(new Engine.UI.Image { Name = "IM_Checker", Source = Checker(), SourceSize = new Vector2(64, 64) }, new UIRect(780, 312, 180, 180));
        page.Add(image);

        var scroll = Place(new ScrollView(ScrollViewMode.Vertical) { Name = "SV_Entries" }, ScrollViewport);
        scroll.AddToClassList("scroll");
        // Counts from 1 so that names and texts agree: LA_Entry1 shows "Entry 1" and LA_Entry50 is
        // the last.
        for (int i = 1; i <= EntryCount; i++)
        {
            var entry = new Label($"Entry {i}") { Name = "LA_Entry" + i };
            entry.AddToClassList("entry");
            scroll.Add(entry);
        }
        page.Add(scroll);
    }

    /// <summary>A small sun and sky checker board, made in code (the game ships no picture files).</summary>
    private static PImage Checker()
    {
        var img = new PImage(64, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                img.SetPixel(x, y, ((x / 16) + (y / 16)) % 2 == 0 ? new Rgba32(0xF0, 0xE4, 0x42) : new Rgba32(0x56, 0xB4, 0xE9));
        return img;
    }

    private static void BuildCanvasPanel()
    {
        var canvasGo = new GameObject("Gallery Canvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.SortingOrder = 10;
        canvasGo.AddComponent<CanvasScaler>();

        // 360 × 480 canvas units, in from the top right.
        var panel = new GameObject("Panel", canvasGo.Transform).AddComponent<RectTransform>();
        // Anchors and pivot all lie in the top right corner, so the position below is the distance
        // between the two corners: the panel's right edge is 60 in from the canvas's and its top
        // edge 144 down.
        panel.AnchorMin = panel.AnchorMax = panel.Pivot = Vector2.One;
        panel.AnchoredPosition = new Vector2(-60, -144);
        panel.SizeDelta = new Vector2(360, 480);
        panel.GameObject.AddComponent<CanvasImage>().Color = Ink;
        // The group sits on the panel itself, so caption, picture and button fade together with
        // the background.
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        panel.GameObject.AddComponent<GalleryFader>().Group = group;

        var text = new GameObject("Caption", panel.Transform).AddComponent<RectTransform>();
        text.AnchorMin = new Vector2(0, 1); text.AnchorMax = Vector2.One; text.Pivot = new Vector2(0.5f, 1);
        // The anchors span the panel's width, so SizeDelta.X is added to it: 360 - 48 leaves 312,
        // a margin of 24 on either side. The height has no span and is simply 60.
        text.AnchoredPosition = new Vector2(0, -24); text.SizeDelta = new Vector2(-48, 60);
        var caption = text.GameObject.AddComponent<CanvasText>();
        caption.Text = "<b>Canvas</b> panel";
        caption.FontSize = 40;
        caption.Color = Cloud;
        // Keeps the text from taking pointer hits, as it has nothing to click.
        caption.RaycastTarget = false;

        var pic = new GameObject("Picture", panel.Transform).AddComponent<RectTransform>();
        pic.AnchorMin = pic.AnchorMax = new Vector2(0.5f, 0.5f);
        pic.SizeDelta = new Vector2(200, 200);
        // Raised by 14 to even out the gaps. Measured from the panel's centre with a centred
        // pivot, the picture reaches from -86 to 114, the caption ends at 156 and the button's top
        // is at -128, which leaves 42 above and below.
        pic.AnchoredPosition = new Vector2(0, 14);
        var image = pic.GameObject.AddComponent<CanvasImage>();
        image.Sprite = Sprite.Create(Checker(), "checker");

        var button = new GameObject("Button", panel.Transform).AddComponent<RectTransform>();
        button.AnchorMin = new Vector2(0.5f, 0); button.AnchorMax = new Vector2(0.5f, 0); button.Pivot = new Vector2(0.5f, 0);
        button.AnchoredPosition = new Vector2(0, 24); button.SizeDelta = new Vector2(300, 88);
        button.GameObject.AddComponent<CanvasImage>().Color = Sky;
        var b = button.GameObject.AddComponent<CanvasButton>();
        // The caption's own text is the state, so the string compared here must match the one set
        // at the start; otherwise the first click would not show "Clicked".
        b.OnClick.AddListener(() => caption.Text = caption.Text == "<b>Canvas</b> panel" ? "<b>Clicked</b>!" : "<b>Canvas</b> panel");
    }
}

/// <summary>Owns the gallery's document root for as long as the scene lives.</summary>
public sealed class GalleryPage : Component
{
    private DocumentRoot? m_Root;

    public VisualElement? Root => m_Root;

    /// <summary>
    /// The root is made here, so Root is null before this has run.
    /// </summary>
    protected override void OnCreated()
    {
        m_Root = UIPanel.Instance.CreateDocumentRoot(GameObject);
        UiGallery.BuildPage(m_Root);
    }

    /// <summary>
    /// The root hangs in the shared UIPanel and not under this object, so it has to be taken out by
    /// hand or the page would stay on screen after the scene.
    /// </summary>
    protected override void OnDestroyed() => m_Root?.RemoveFromHierarchy();
}

/// <summary>Fades the canvas group in and out (0.3 to 1 alpha over four seconds).</summary>
public sealed class GalleryFader : Component
{
    public CanvasGroup? Group { get; set; }

    protected override void OnUpdate()
    {
        // The cosine swings from -1 to 1, and a factor of π/2 per second gives it a period of 4 s:
        // alpha is 1 at 0 s, 0.65 at 1 s, 0.3 at 2 s and 1 again at 4 s. Unscaled time keeps the
        // fade going when the game's time is slowed or stopped.
        if (Group != null) Group.Alpha = 0.65f + 0.35f * MathF.Cos((float)Time.UnscaledTime * MathF.PI / 2f);
    }
}

/*
 * Builds a hand-test scene in which UI document controls and canvas widgets stand side by side.
 * Build makes the camera, the page object, the canvas panel and the widgets panel, while BuildPage
 * fills the root element it is given with controls at fixed pixel places. Several controls show
 * their effect elsewhere on the page: in the status line, the swatch or the progress bar. The
 * style sheet supplies the looks, and inline styles set by Place supply the positions, so a change
 * of layout may touch both.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using PImage = Engine.Platform.Image;
using Rgba32 = Engine.Platform.Rgba32;

namespace Nimbrel.Demo;

/// <summary>
/// One page with every element kind, for trying the toolkit by hand: buttons, a class-change transition, a toggle,
/// a slider, a progress bar, text and password fields, a rich-text label with a link, an image, a scroll view
/// with 50 entries, a canvas panel with an image and a fading canvas group, and the canvas widgets panel
/// (<see cref="UiGalleryWidgets"/>). Laid out for a 1280 × 720 window.
/// </summary>
public static class UiGallery
{
    public const string Key = "ui-gallery";

    // Fixed places (panel pixels) so the window test knows where to look.
    public static readonly UIRect PrimaryButton = new(40, 96, 240, 88);
    public static readonly UIRect SampleLabel = new(40, 600, 420, 64);
    /// <summary>
    /// Eight entries of 40 pixels fit in the 320 pixel height; all 50 take 2000 pixels, so there is
    /// plenty to scroll.
    /// </summary>
    public static readonly UIRect ScrollViewport = new(680, 96, 280, 320);
    /// <summary>
    /// Has to equal the height in the sheet's .entry rule, which is written there as a literal and
    /// doesn't follow this constant.
    /// </summary>
    public const float EntryHeight = 40;
    public const int EntryCount = 50;

    public static Color Night => Engine.UI.Palette.Night;
    public static Color Sky => Engine.UI.Palette.Sky;
    public static Color Cloud => Engine.UI.Palette.Cloud;
    public static Color Ink => Engine.UI.Palette.Ink;

    /// <summary>
    /// Some numbers here depend on each other. The slider dragger is 32 high on a 16 high track, so
    /// top -8 centres it ((16 - 32) / 2), and margin-left -16 is half its width, which puts its
    /// middle on the value. The track's top margin of 12 centres it in the 40 pixel slider: 12 + 16
    /// + 12. The swatch's good class changes the two properties named in its transition, so both
    /// animate.
    /// </summary>
    public const string Sheet = @"
.gallery { position: absolute; left: 0; top: 0; right: 0; bottom: 0; background-color: #0D1154; color: #F6F4EE; }
.title { font-size: 40; font-style: bold; color: #F6F4EE; }
.abs { position: absolute; }
.button { background-color: #56B4E9; color: #22252E; font-size: 30; font-style: bold; border-radius: 24px; }
.button:hover { background-color: #7CC6EF; }
.button:active { background-color: #0072B2; color: #F6F4EE; }
.button-secondary { background-color: #24307A; color: #F6F4EE; font-size: 26; border-radius: 24px; border-width: 3px; border-color: #56B4E9; }
.swatch { background-color: #E69F00; width: 120px; border-radius: 12px;
          transition-property: background-color, width; transition-duration: 0.4s; transition-timing-function: ease-out-quad; }
.swatch.good { background-color: #0072B2; width: 220px; }
.field { background-color: #F6F4EE; color: #22252E; font-size: 26; border-radius: 16px; padding-left: 16px; padding-right: 16px;
         border-width: 3px; border-color: #7A8499; }
.field:focus { border-color: #56B4E9; }
.toggle-checkmark { width: 40px; height: 40px; border-radius: 8px; background-color: #F6F4EE; }
.toggle-checkmark.checked { background-color: #0072B2; }
.slider-track { height: 16px; background-color: #7A8499; border-radius: 8px; margin-top: 12px; }
.slider-dragger { width: 32px; height: 32px; top: -8px; margin-left: -16px; border-radius: 16px; background-color: #F0E442; }
.progress { background-color: #24307A; border-radius: 12px; }
.progress-bar-progress { background-color: #0072B2; border-radius: 12px; }
.progress-bar-title { font-size: 22; color: #F6F4EE; padding-left: 12px; }
.scroll { background-color: #24307A; overflow: hidden; border-radius: 12px; }
.entry { height: 40px; font-size: 26; color: #F6F4EE; padding-left: 16px; }
.scroller-vertical { width: 16px; }
.sample { font-size: 44; font-style: bold; color: #F6F4EE; }
.rich { font-size: 26; color: #F6F4EE; }
.status { font-size: 22; color: #B9C3D9; }
";

    public static void Register() => SceneManager.RegisterBuilder(Key, Build);

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 10f, -12f);
        // The position is set first because the direction to look in follows from where the camera
        // stands.
        camera.Transform.LookAt(Vector3.Zero);
        camera.AddComponent<Camera>().ClearColor = Night;

        new GameObject("UI Gallery Page").AddComponent<GalleryPage>();
        BuildCanvasPanel();
        UiGalleryWidgets.Build();
    }

    /// <summary>
    /// Pins an element to a rectangle through the abs class and inline left, top, width and height,
    /// then returns it under its own type so that callers can go on setting control-specific
    /// members.
    /// </summary>
    private static T Place<T>(T e, UIRect r) where T : VisualElement
    {
        e.AddToClassList("abs");
        e.Style.Left = r.X; e.Style.Top = r.Y; e.Style.Width = r.Width; e.Style.Height = r.Height;
        return e;
    }

    /// <summary>
    /// The order of creation matters here: callbacks capture the status label, the swatch and the
    /// progress bar, so each of these is made before the control that changes it.
    /// </summary>
    internal static void BuildPage(VisualElement root)
    {
        var page = new VisualElement { Name = "UIGallery" };
        page.AddToClassList("gallery");
        page.AddStyleSheet(StyleSheet.Parse(Sheet, "gallery.style"));
        root.Add(page);

        var title = Place(new Label("UI gallery"), new UIRect(40, 24, 600, 56));
        title.AddToClassList("title");
        page.Add(title);

        var status = Place(new Label("Try every control."), new UIRect(40, 672, 600, 32));
        status.Name = "LA_Status";
        status.AddToClassList("status");
        page.Add(status);

        var primary = Place(new Button(() => status.Text = "Primary button pressed.") { Text = "Primary", Name = "BU_Primary" }, PrimaryButton);
        primary.AddToClassList("button");
        primary.Style.TextAlign = TextAnchor.MiddleCenter;
        page.Add(primary);

        var swatch = Place(new VisualElement { Name = "VE_Swatch" }, new UIRect(40, 200, 0, 56));
        // Place has just set an inline width of 0, which would win over the style sheet. Clearing
        // it lets the .swatch width of 120 and the .good width of 220 apply, so the switch button
        // can animate between them. Even at 220 the swatch ends at x 260, clear of the toggle at
        // 300.
        swatch.Style.Width = null;
        swatch.AddToClassList("swatch");
        page.Add(swatch);
        var switcher = Place(new Button(() => swatch.ToggleInClassList("good")) { Text = "Switch", Name = "BU_Switch" }, new UIRect(300, 96, 200, 88));
        switcher.AddToClassList("button-secondary");
        switcher.Style.TextAlign = TextAnchor.MiddleCenter;
        page.Add(switcher);

        var toggle = Place(new Toggle { Name = "TO_Sound", Label = "Sound" }, new UIRect(300, 208, 200, 48));
        toggle.LabelElement.Style.FontSize = 26;
        toggle.LabelElement.Style.Color = new UIColor(Cloud.R, Cloud.G, Cloud.B);
        toggle.LabelElement.Style.MarginRight = 16;
        toggle.RegisterValueChangedCallback<bool>(e => status.Text = e.NewValue ? "Sound on." : "Sound off.");
        page.Add(toggle);

        var progress = Place(new ProgressBar { Name = "PB_Progress", Title = "Progress", Value = 40 }, new UIRect(40, 328, 460, 32));
        progress.AddToClassList("progress");
        page.Add(progress);
        var slider = Place(new Slider(0, 100) { Name = "SL_Volume" }, new UIRect(40, 276, 460, 40));
        // Starts the slider at the 40 the progress bar was given, so the two agree before the
        // first drag; from then on the callback below copies each new value across.
        slider.SetValueWithoutNotify(40);
        slider.RegisterValueChangedCallback<float>(e => progress.Value = e.NewValue);
        page.Add(slider);

        var name = Place(new TextField { Name = "TF_Name", MaxLength = 20 }, new UIRect(40, 376, 460, 56));
        name.AddToClassList("field");
        name.SetValueWithoutNotify("Nimbrel");
        page.Add(name);
        var password = Place(new TextField { Name = "TF_Password", IsPasswordField = true, MaxLength = 30 }, new UIRect(40, 444, 460, 56));
        password.AddToClassList("field");
        password.SetValueWithoutNotify("practice words");
        page.Add(password);

        var rich = Place(new RichTextLabel("Rich text: <b>bold</b>, <i>italic</i>, <u>underlined</u>, <color=#F0E442>sun</color>, <size=34>big</size> and a <link=\"GLOSSARY\"><color=#56B4E9><u>link</u></color></link> \uF00C")
            { Name = "LA_Rich" }, new UIRect(40, 512, 620, 80));
        rich.AddToClassList("rich");
        rich.RegisterCallback<ClickEvent>(e =>
        {
            // Gives the index of the link under the click, or a negative number when the click
            // lands on other text, in which case the status stays as it was. The index also
            // selects the entry in Links, whose Id comes from the markup, here GLOSSARY.
            int link = rich.FindIntersectingLink(e.Position);
            if (link >= 0) status.Text = $"Link '{rich.Links[link].Id}' clicked: {rich.Links[link].Text}.";
        });
        page.Add(rich);

        var sample = Place(new Label("Nimbrel sample") { Name = "LA_Sample" }, SampleLabel);
        sample.AddToClassList("sample");
        page.Add(sample);

        // SourceSize repeats the 64 × 64 size of the picture made by Checker, which is shown here
        // at 120 × 120.
        var image = Place(new Engine.UI.Image { Name = "IM_Checker", Source = Checker(), SourceSize = new Vector2(64, 64) }, new UIRect(520, 208, 120, 120));
        page.Add(image);

        var scroll = Place(new ScrollView(ScrollViewMode.Vertical) { Name = "SV_Entries" }, ScrollViewport);
        scroll.AddToClassList("scroll");
        // Counts from 1 so that names and texts match what is seen: LA_Entry1 to LA_Entry50.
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
        // Integer division groups the pixels into 16 pixel squares, four by four, and the parity
        // of column plus row picks the colour. Pixel (0, 0) gives 0 and is yellow, (16, 0) gives 1
        // and is blue, (20, 20) gives 2 and is yellow again. Each call makes a new image.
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

        // 360 × 480 canvas units in from the top right: 240 × 320 pixels in a 720 high window.
        var panel = new GameObject("Panel", canvasGo.Transform).AddComponent<RectTransform>();
        // Anchors and pivot all sit in the top right corner, so the negative offsets below move
        // the panel inwards. At two thirds of a pixel per unit, -60 and -144 become 40 and 96
        // pixels: in a 1280 wide window the panel spans x 1000 to 1240, level with the top of the
        // scroll view and 40 pixels to its right.
        panel.AnchorMin = panel.AnchorMax = panel.Pivot = Vector2.One;
        panel.AnchoredPosition = new Vector2(-60, -144);
        panel.SizeDelta = new Vector2(360, 480);
        panel.GameObject.AddComponent<CanvasImage>().Color = Ink;
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        // The group sits on the panel itself, so what the fader does to it also covers the
        // caption, picture and button below it.
        panel.GameObject.AddComponent<GalleryFader>().Group = group;

        var text = new GameObject("Caption", panel.Transform).AddComponent<RectTransform>();
        // The anchors span the panel's full width but share one height, so SizeDelta means
        // different things per axis: the width is 360 - 48 = 312, leaving 24 on each side, and the
        // height is simply 60.
        text.AnchorMin = new Vector2(0, 1); text.AnchorMax = Vector2.One; text.Pivot = new Vector2(0.5f, 1);
        text.AnchoredPosition = new Vector2(0, -24); text.SizeDelta = new Vector2(-48, 60);
        var caption = text.GameObject.AddComponent<CanvasText>();
        caption.Text = "<b>Canvas</b> panel";
        caption.FontSize = 40;
        caption.Color = Cloud;
        // Keeps the text out of pointer hit tests, so it doesn't catch clicks itself.
        caption.RaycastTarget = false;

        var pic = new GameObject("Picture", panel.Transform).AddComponent<RectTransform>();
        pic.AnchorMin = pic.AnchorMax = new Vector2(0.5f, 0.5f);
        pic.SizeDelta = new Vector2(200, 200);
        // The 14 units upwards even out the spacing. Measured from the panel's bottom, the button
        // ends at 112, the picture runs from 154 to 354 and the caption starts at 396, which
        // leaves 42 on both sides of the picture.
        pic.AnchoredPosition = new Vector2(0, 14);
        var image = pic.GameObject.AddComponent<CanvasImage>();
        image.Sprite = Sprite.Create(Checker(), "checker");

        var button = new GameObject("Button", panel.Transform).AddComponent<RectTransform>();
        button.AnchorMin = new Vector2(0.5f, 0); button.AnchorMax = new Vector2(0.5f, 0); button.Pivot = new Vector2(0.5f, 0);
        button.AnchoredPosition = new Vector2(0, 24); button.SizeDelta = new Vector2(300, 88);
        button.GameObject.AddComponent<CanvasImage>().Color = Sky;
        var b = button.GameObject.AddComponent<CanvasButton>();
        // The caption's current text serves as the state, so the string compared here must match
        // the one set at creation exactly; if they differed, the first click would show the canvas
        // text instead of the clicked one.
        b.OnClick.AddListener(() => caption.Text = caption.Text == "<b>Canvas</b> panel" ? "<b>Clicked</b>!" : "<b>Canvas</b> panel");
    }
}

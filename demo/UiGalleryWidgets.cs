/*
 * Builds the demo panel in one call to Build, which makes a canvas, hangs a panel under it and
 * adds the text, bar and buttons as children. Text is the shared helper for placing a label. The
 * panel stays inactive while components are added and wired, then the driver receives the
 * controller, bar and buttons, and only then is the panel switched on.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.UI;
using Quillon.General;
using static Nimbrel.UI.CanvasBuilder;

namespace Nimbrel.Demo;

/// <summary>
/// The gallery's canvas widgets, bottom right: a rich-text line with a glossary link and a bouncing word, a bar,
/// and three generic buttons shown normal, hovered and pressed. The panel fades out and in, then slides out and in.
/// </summary>
public static class UiGalleryWidgets
{
    /// <summary>
    /// The glossary word "hacker" is looked up in this sentence by Build, so a rewording that drops
    /// it leaves nothing to link.
    /// </summary>
    public const string Line = "Tell an adult when a hacker sends you a <ta=happy>funny</ta> message.";

    private static Color Cloud => Engine.UI.Palette.Cloud;
    private static Color Ink => Engine.UI.Palette.Ink;
    private static Color Graphite => Engine.UI.Palette.Graphite;
    private static Color Stone => Engine.UI.Palette.Stone;
    private static Color Sky => Engine.UI.Palette.Sky;
    private static Color SkyLight => Engine.UI.Palette.SkyLight;
    private static Color SkyDeep => Engine.UI.Palette.SkyDeep;
    private static Color Blue => Engine.UI.Palette.Blue;

    /// <summary>
    /// Each call creates another canvas and returns nothing.
    /// </summary>
    public static void Build()
    {
        var canvasGo = new GameObject("Widgets Canvas");
        canvasGo.AddComponent<Canvas>().SortingOrder = 11;
        canvasGo.AddComponent<CanvasScaler>();

        // 450 × 420 canvas units, 24 in from the bottom right: right of the scroll view, below the canvas panel.
        var panelGo = new GameObject("Widgets Panel", canvasGo.Transform);
        // Inactive until the last line, so no component is enabled while its fields are still
        // unset.
        panelGo.SetActive(false);
        Place(panelGo, new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-24, 24), new Vector2(450, 420));
        panelGo.AddComponent<CanvasImage>().Color = Ink;
        panelGo.AddComponent<CanvasGroup>();
        var controller = panelGo.AddComponent<CanvasGroupController>();

        // Stretched across the panel's top edge: 450 - 40 = 410 wide, from 190 to 260 below the
        // top.
        var status = Text(panelGo.Transform, "Status", "Press the word or a button.", 26, Cloud,
            new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -190), new Vector2(-40, 70));

        var lineText = Text(panelGo.Transform, "Line",
            TextCustomUtilities.TagSubstringsInText("link", "GLOSSARY", Line, new HashSet<string> { "hacker" }), 30, Cloud,
            new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -20), new Vector2(-40, 100));
        // The link needs pointer hits on the text itself.
        lineText.RaycastTarget = true;
        var links = lineText.GameObject.AddComponent<OpenHyperlinkEventText>();
        links.m_LinkColor = Sky;
        links.m_LinkHoverColor = Engine.UI.Palette.Sun;
        // Same string as the tag value passed to TagSubstringsInText above; change both together.
        links.m_LinkDetailToRaiseEventOn = "GLOSSARY";
        // The handler captures status, so that label has to exist before this line.
        links.m_OnInteraction.AddListener(word => status.Text = "Glossary word: <b>" + word + "</b>");
        lineText.GameObject.AddComponent<TaggedTextAnimator>().m_TextField = lineText;

        var barGo = new GameObject("Bar", panelGo.Transform);
        Place(barGo, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(-40, 40));
        barGo.AddComponent<CanvasImage>().Color = Stone;
        var fillGo = new GameObject("Fill", barGo.Transform);
        // Anchored to the bar's left edge at its full 410 width (450 - 40); with the pivot on that
        // edge, a width change moves only the right end.
        Place(fillGo, new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(410, 0));
        fillGo.AddComponent<CanvasImage>().Color = Blue;
        var barText = Text(barGo.Transform, "Progress", "", 26, Cloud, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        barText.Alignment = TextAnchor.MiddleCenter;
        var bar = barGo.AddComponent<GenericBar>();
        bar.m_BarForeground = fillGo.GetComponent<RectTransform>();
        bar.m_ProgressText = barText;
        bar.m_ChangeBarColorOnComplete = true;
        bar.m_BarColorOnCompletion = Engine.UI.Palette.Sun;

        var buttons = new GenericButtonUI[3];
        string[] names = { "Normal", "Hover", "Pressed" };
        for (int i = 0; i < 3; i++)
        {
            var go = new GameObject("Generic " + names[i], panelGo.Transform);
            // Left edges fall at 20, 162 and 304: 126 wide with gaps of 16, the last ending at
            // 430, which leaves 20 on the right as on the left.
            Place(go, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(20 + i * 142, 24), new Vector2(126, 88));
            var image = go.AddComponent<CanvasImage>();
            var caption = Text(go.Transform, "Caption", names[i], 26, Graphite, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            caption.Alignment = TextAnchor.MiddleCenter;
            // The caption covers the whole button, so it is kept out of raycasts to leave pointer
            // hits to the image.
            caption.RaycastTarget = false;
            var button = go.AddComponent<GenericButtonUI>();
            button.m_Graphic = image;
            (button.m_NormalColor, button.m_HoverColor, button.m_PressedColor) = (Sky, SkyLight, SkyDeep);
            buttons[i] = button;
        }

        var driver = panelGo.AddComponent<GalleryWidgetsDriver>();
        // Runs before activation, so the driver has its references when it is enabled.
        driver.Init(controller, bar, buttons);
        panelGo.SetActive(true);
    }

    private static CanvasText Text(Transform parent, string name, string text, float size, Color colour,
        Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 sizeDelta)
    {
        var go = new GameObject(name, parent);
        // Equal vertical anchors put the pivot on that edge, so with both at 1 a y of -20 starts
        // the text 20 below the top. Otherwise the pivot is central, and zero position and size
        // fill the parent.
        Place(go, anchorMin, anchorMax, new Vector2(0.5f, anchorMin.Y == anchorMax.Y ? anchorMin.Y : 0.5f), position, sizeDelta);
        return AddText(go, text, size, colour);
    }
}

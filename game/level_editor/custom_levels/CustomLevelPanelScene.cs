/*
 * Builds the object tree of the scene in code and wires its widgets together. Build creates the
 * canvas, fills the details panel, adds the rating and report overlays, connects the buttons to
 * the components' methods and returns the panel, which still has to be given a level through its
 * Initialize. The private helpers each make one kind of widget. Positions run from an anchor on
 * the parent to the widget's top left corner with y pointing up, so anything lower has a more
 * negative y.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.UI;
using Nimbrel.Flow;
using static Nimbrel.UI.CanvasBuilder;

namespace Nimbrel.LevelEditor;

/// <summary>
/// The canvas of the community-level scene: the level's details panel (closed at first, opened by the details
/// button in the top right corner) and the rating and report panels it opens.
/// </summary>
public static class CustomLevelPanelScene
{
    public const float PanelWidth = 520f, PanelHeight = 1016f, Padding = 32f, Inner = PanelWidth - 2 * Padding;
    /// <summary>
    /// Inner is 520 - 2 * 32 = 456, so HalfButton is (456 - 24) / 2 = 216. Two half buttons and
    /// their gap of 24 fill the inner width exactly: 216 + 24 + 216 = 456.
    /// </summary>
    public const float ButtonHeight = 88f, HalfButton = (Inner - 24f) / 2f;

    // Toggle i stands for rating (reason) i of the panels' numbering.
    private static readonly string[] s_RatingTexts = { "UI_CUSTOMLEVEL_RATING_FUN", "UI_CUSTOMLEVEL_RATING_SMART", "UI_CUSTOMLEVEL_RATING_CHALLENGING" };
    /// <summary>
    /// Needs an entry for each text: ChoicePanel loops over the texts and reads the name at the
    /// same index, so a shorter array would throw.
    /// </summary>
    private static readonly string[] s_RatingNames = { "TO_RatingFun", "TO_RatingSmart", "TO_RatingChallenging" };
    private static readonly string[] s_ReportTexts = { "UI_CUSTOMLEVEL_REPORT_REASON1", "UI_CUSTOMLEVEL_REPORT_REASON2", "UI_CUSTOMLEVEL_REPORT_REASON3" };
    private static readonly string[] s_ReportNames = { "TO_ReportReason1", "TO_ReportReason2", "TO_ReportReason3" };

    private static Color Night => Palette.Night;
    private static Color Ink => Palette.Ink;
    private static Color Cloud => Palette.Cloud;
    private static Color Graphite => Palette.Graphite;
    private static Color Stone => Palette.Stone;
    private static Color Sky => Palette.Sky;
    private static Color Sun => Palette.Sun;

    public static CustomLevelPanelUI Build(Transform? parent = null)
    {
        var canvasGo = new GameObject("CustomLevelCanvas", parent);
        canvasGo.AddComponent<Canvas>().SortingOrder = 20;
        canvasGo.AddComponent<CanvasScaler>();

        // Built switched off, so each widget's creation sees the fields set here.
        var panelGo = new GameObject("VE_CustomLevelPanel", canvasGo.Transform);
        panelGo.SetActive(false);
        PlaceNamed(panelGo, new Vector2(0, 1), new Vector2(Padding, -Padding), new Vector2(PanelWidth, PanelHeight));
        panelGo.AddComponent<CanvasImage>().Color = Ink;
        panelGo.AddComponent<CanvasGroup>();
        var controller = panelGo.AddComponent<CanvasGroupController>();
        controller.m_HideOnCreated = true;
        var panel = panelGo.AddComponent<CustomLevelPanelUI>();
        panel.m_CanvasGroupController = controller;
        var t = panelGo.Transform;

        panel.m_LevelNameLabel = Text(t, "LA_LevelName", new Vector2(Padding, -Padding), new Vector2(Inner, 56), 40, Cloud, bold: true);
        panel.m_CreatorNameLabel = Text(t, "LA_CreatorName", new Vector2(Padding, -96), new Vector2(Inner, 36), 24, Cloud);

        var thumbGo = PlaceNamed(new GameObject("RI_Thumbnail", t), new Vector2(0, 1), new Vector2(Padding, -144), new Vector2(200, 200));
        var thumb = thumbGo.AddComponent<CanvasImage>();
        thumb.RaycastTarget = false;
        // Set while the panel is still switched off, because CustomLevelPanelUI.OnCreated keeps
        // this texture as the fallback for levels without an image.
        thumb.Texture = DefaultThumbnail();
        panel.m_Image = thumb;
        // The thumbnail ends at x = 32 + 200 = 232. This column starts 24 further right, at 256,
        // and its width of 232 takes it to 488, the panel's right padding.
        Localized(Text(t, "LA_ClearRateCaption", new Vector2(256, -144), new Vector2(232, 32), 24, Cloud), "UI_CUSTOMLEVEL_CLEARRATE");
        panel.m_ClearRateLabel = Text(t, "LA_ClearRate", new Vector2(256, -180), new Vector2(232, 80), 30, Sun, bold: true, wrap: true);
        panel.m_CreationTimestampLabel = Text(t, "LA_CreationTimestamp", new Vector2(256, -268), new Vector2(232, 76), 24, Cloud, wrap: true);

        panel.m_LevelCodeLabel = Text(t, "LA_LevelCode", new Vector2(Padding, -372), new Vector2(HalfButton, 56), 30, Cloud, bold: true);
        // The left edge is 32 + 216 + 24 = 272 and the right edge 488, in line with the padding.
        // The edit and report buttons use the same x.
        var copy = Button(t, "BU_CopyCode", "UI_CUSTOMLEVEL_COPY", new Vector2(Padding + HalfButton + 24, -368), HalfButton);
        copy.OnClick.AddListener(panel.CopyLevelCode);
        // Despite the field's name this is the whole button, so Initialize shows or hides all of
        // it. The same goes for m_EditButtonIcon below.
        panel.m_CopyButtonIcon = copy.GameObject;

        Localized(Text(t, "LA_BestRunTitle", new Vector2(Padding, -480), new Vector2(Inner, 40), 30, Sun, bold: true), "UI_CUSTOMLEVEL_RECORD");
        panel.m_BestPlayDataNameLabel = Text(t, "LA_BestPlayName", new Vector2(Padding, -524), new Vector2(Inner, 40), 24, Cloud, wrap: true);
        panel.m_BestPlayDataScoreLabel = Text(t, "LA_BestPlayScore", new Vector2(Padding, -568), new Vector2(Inner, 32), 24, Cloud);
        panel.m_BestPlayDataTimestampLabel = Text(t, "LA_BestPlayTimestamp", new Vector2(Padding, -604), new Vector2(Inner, 32), 24, Cloud);

        var favoriteToggle = Toggle(t, "TO_Favorite", "UI_CUSTOMLEVEL_FAVORITE", new Vector2(Padding, -664), Inner, group: null);
        panel.m_FavoriteToggle = favoriteToggle.GameObject.AddComponent<CustomLevelFavoriteToggleUI>();
        panel.m_FavoriteToggle.m_FavoriteToggle = favoriteToggle;

        // The overlays come before the buttons that open them, since those buttons are handed the
        // finished panel components. Their parent is the canvas and not the details panel, so the
        // dimming layer stretches over the whole canvas.
        var ratingPanel = ChoicePanel(canvasGo.Transform, "VE_RatingPanel", "UI_CUSTOMLEVEL_RATING_TITLE",
            s_RatingTexts, s_RatingNames, "BU_RatingDone", oneOf: true, out var ratingToggles, out var ratingDone);
        var rating = ratingPanel.AddComponent<CustomLevelRatingPanelUI>();
        rating.m_RatingToggles.AddRange(ratingToggles);
        // The toggles have already written the choice into the save record by the time Done is
        // clicked, so the button has only to hide the overlay and send the record. The report
        // overlay is wired the same way.
        ratingDone.OnClick.AddListener(rating.Hide);
        ratingDone.OnClick.AddListener(panel.SaveCustomLevelUserSettings);

        // Without a toggle group several reasons can be on at once.
        var reportPanel = ChoicePanel(canvasGo.Transform, "VE_ReportPanel", "UI_CUSTOMLEVEL_REPORT_TITLE",
            s_ReportTexts, s_ReportNames, "BU_ReportDone", oneOf: false, out var reportToggles, out var reportDone);
        var report = reportPanel.AddComponent<CustomLevelReportPanelUI>();
        report.m_ReportToggles.AddRange(reportToggles);
        reportDone.OnClick.AddListener(report.Hide);
        reportDone.OnClick.AddListener(panel.SaveCustomLevelUserSettings);

        var rateButton = Button(t, "BU_Rating", "UI_CUSTOMLEVEL_RATE", new Vector2(Padding, -776), HalfButton, withIcons: true);
        // m_Button needs no assignment: the component sits on the button's own object, and its
        // OnCreated finds the button there and adds the click handler.
        var rateUI = rateButton.GameObject.AddComponent<CustomLevelRatingButtonUI>();
        rateUI.m_CustomLevelRatingPanel = rating;
        (rateUI.m_IconOn, rateUI.m_IconOff) = IconsOf(rateButton);
        panel.m_CustomLevelRatingButton = rateUI;

        var reportButton = Button(t, "BU_Report", "UI_CUSTOMLEVEL_REPORT", new Vector2(Padding + HalfButton + 24, -776), HalfButton, withIcons: true);
        var reportUI = reportButton.GameObject.AddComponent<CustomLevelReportButtonUI>();
        reportUI.m_CustomLevelReportPanel = report;
        (reportUI.m_IconOn, reportUI.m_IconOff) = IconsOf(reportButton);
        panel.m_CustomLevelReportButton = reportUI;

        // The player's marks go to the server when the panel closes.
        var close = Button(t, "BU_CloseDetails", "UI_CUSTOMLEVEL_CLOSE", new Vector2(Padding, -(PanelHeight - Padding - ButtonHeight)), HalfButton);
        close.OnClick.AddListener(panel.SaveCustomLevelUserSettings);
        close.OnClick.AddListener(panel.Close);
        var edit = Button(t, "BU_EditLevel", "UI_CUSTOMLEVEL_EDIT", new Vector2(Padding + HalfButton + 24, -(PanelHeight - Padding - ButtonHeight)), HalfButton);
        // The level is read at click time, because Build runs before the panel has been given one.
        edit.OnClick.AddListener(() => GameSceneManager.Instance?.EditCustomLevel(panel.CustomLevelData));
        panel.m_EditButtonIcon = edit.GameObject;

        // Anchored to the top right corner: x = -32 - 200 = -232 puts the left edge there, and the
        // width of 200 brings the right edge to 32 from the canvas border.
        var open = PlaceNamed(new GameObject("BU_OpenDetails", canvasGo.Transform), new Vector2(1, 1), new Vector2(-Padding - 200, -Padding), new Vector2(200, ButtonHeight));
        // One button both opens and closes the panel, by flipping the controller's visibility.
        AddButton(open, Sky).OnClick.AddListener(() => controller.Show(!controller.IsVisible));
        Localized(Text(open.Transform, "LA_OpenDetails", Vector2.Zero, new Vector2(200, ButtonHeight), 34, Graphite, bold: true, center: true),
            "UI_CUSTOMLEVEL_DETAILS");

        // The widgets' creation code depends on the fields assigned above, so a new assignment
        // that OnCreated reads belongs before this line.
        panelGo.SetActive(true);
        return panel;
    }

    /// <summary>
    /// Makes a dimming layer with a centred box that holds a title, one toggle per text and a Done
    /// button. The result stays switched off; the caller adds the component whose Show switches it
    /// on, and receives the toggles in the order of the texts.
    /// </summary>
    private static GameObject ChoicePanel(Transform parent, string name, string titleID, string[] textIDs, string[] names, string doneName,
        bool oneOf, out List<CanvasToggle> toggles, out CanvasButton done)
    {
        // Comes to 3 * 112 + 64 + 64 + 88 + 24 = 576, with the 3 standing for the number of
        // toggles. The rows start at 96, 208 and 320 and the last ends at 408, above Done at 456.
        // A fourth row would reach from 432 to 520 and overlap Done, so a longer list needs a
        // larger height.
        const float width = 600f, height = 3 * (ButtonHeight + 24) + 2 * Padding + 64 + ButtonHeight + 24;
        var dim = PlaceNamed(new GameObject(name, parent), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        dim.SetActive(false);
        dim.GetComponent<RectTransform>()!.Stretch();
        dim.AddComponent<CanvasImage>().Color = new Color(Night.R, Night.G, Night.B, 0.6f);
        // The anchor is the parent's centre, so moving the top left corner by (-300, 288), half
        // the size each way, centres the box.
        var box = PlaceNamed(new GameObject(name + "Box", dim.Transform), new Vector2(0.5f, 0.5f), new Vector2(-width / 2, height / 2), new Vector2(width, height));
        box.AddComponent<CanvasImage>().Color = Ink;
        Localized(Text(box.Transform, name + "Title", new Vector2(Padding, -Padding), new Vector2(width - 2 * Padding, 56), 40, Cloud, bold: true), titleID);
        var group = oneOf ? box.AddComponent<CanvasToggleGroup>() : null;
        // Lets the player click the chosen toggle off again, which CustomLevelRatingPanelUI stores
        // as RatingType.None.
        if (group != null) group.AllowSwitchOff = true;
        toggles = new List<CanvasToggle>();
        for (int i = 0; i < textIDs.Length; i++)
            toggles.Add(Toggle(box.Transform, names[i], textIDs[i], new Vector2(Padding, -(Padding + 64 + i * (ButtonHeight + 24))), width - 2 * Padding, group));
        done = Button(box.Transform, doneName, "UI_CUSTOMLEVEL_DONE", new Vector2((width - 240) / 2, -(height - Padding - ButtonHeight)), 240);
        return dim;
    }

    private static (Graphic On, Graphic Off) IconsOf(CanvasButton button)
    {
        // Works only on a button made with withIcons: true, since Button creates the children with
        // these two names in that case alone. The check is a text and the other icon an image;
        // both are returned as Graphic, the type the button components hold.
        var on = button.Transform.Find("IconOn")!.GetComponent<CanvasText>()!;
        var off = button.Transform.Find("IconOff")!.GetComponent<CanvasImage>()!;
        return (on, off);
    }

    private static CanvasToggle Toggle(Transform parent, string name, string textID, Vector2 position, float width, CanvasToggleGroup? group)
    {
        var go = PlaceNamed(new GameObject(name, parent), new Vector2(0, 1), position, new Vector2(width, ButtonHeight));
        go.AddComponent<CanvasImage>().Color = Night;
        // An inset of 16 on either side of the 56 high box makes up the row height of 88. The
        // label starts at 96 and, being width - 112 wide, ends 16 before the row's right edge.
        var box = PlaceNamed(new GameObject("Box", go.Transform), new Vector2(0, 1), new Vector2(16, -16), new Vector2(56, 56));
        var boxImage = box.AddComponent<CanvasImage>();
        boxImage.Color = Cloud;
        boxImage.RaycastTarget = false;
        var mark = Text(box.Transform, "Check", Vector2.Zero, new Vector2(56, 56), 40, Graphite, center: true);
        mark.Text = Icons.Check.ToString();
        var label = Text(go.Transform, "Label", new Vector2(96, 0), new Vector2(width - 112, ButtonHeight), 30, Cloud, middle: true);
        Localized(label, textID);
        var toggle = go.AddComponent<CanvasToggle>();
        // The toggle shows this graphic while it is on, so the check mark needs no code of its
        // own.
        toggle.Graphic = mark;
        // Null leaves the toggle independent; a shared group keeps at most one of its toggles on.
        toggle.Group = group;
        return toggle;
    }

    private static CanvasButton Button(Transform parent, string name, string textID, Vector2 position, float width, bool withIcons = false)
    {
        var go = PlaceNamed(new GameObject(name, parent), new Vector2(0, 1), position, new Vector2(width, ButtonHeight));
        var button = AddButton(go, Sky);
        // Keeps the left 48 free for the icons. On a half button the label is then 216 - 48 - 8 =
        // 160 wide, and the font drops from 34 to 28.
        float textLeft = withIcons ? 48 : 0;
        var label = Text(go.Transform, "Label", new Vector2(textLeft, 0), new Vector2(width - textLeft - 8, ButtonHeight), withIcons ? 28 : 34, Graphite, bold: true, center: true);
        Localized(label, textID);
        if (withIcons)
        {
            // Both icons are centred on the same point, 32 from the left and 44 from the top (8 +
            // 24 and 20 + 24 here, 20 + 12 and 32 + 12 for the other), so they seem to swap in
            // place when the button's component switches them.
            var on = Text(go.Transform, "IconOn", new Vector2(8, -20), new Vector2(48, 48), 32, Graphite, center: true);
            on.Text = Icons.Check.ToString();
            var off = PlaceNamed(new GameObject("IconOff", go.Transform), new Vector2(0, 1), new Vector2(20, -32), new Vector2(24, 24)).AddComponent<CanvasImage>();
            off.Color = Stone;
            off.RaycastTarget = false;
        }
        return button;
    }

    private static CanvasText Text(Transform parent, string name, Vector2 position, Vector2 size, float fontSize, Color color,
        bool bold = false, bool wrap = false, bool center = false, bool middle = false)
    {
        var go = PlaceNamed(new GameObject(name, parent), new Vector2(0, 1), position, size);
        // The label itself carries the name, so a window check reads its text.
        go.GetComponent<RectTransform>()!.Element.Name = "";
        // When both flags are set center wins over middle; with neither the text starts in the
        // upper left corner.
        var text = AddText(go, "", fontSize, color, center ? TextAnchor.MiddleCenter : middle ? TextAnchor.MiddleLeft : TextAnchor.UpperLeft);
        text.Label.Name = name;
        if (bold) text.FontStyle = FontStyle.Bold;
        text.Wrap = wrap;
        return text;
    }

    /// <summary>A slate picture for levels without a thumbnail.</summary>
    private static Engine.Platform.Texture2D DefaultThumbnail()
    {
        var slate = Palette.Slate;
        // One opaque pixel, with each colour channel converted from float by To.
        var image = new Engine.Platform.Image(1, 1, new[] { To(slate.R), To(slate.G), To(slate.B), (byte)255 });
        return new Engine.Platform.Texture2D(image);
    }

    /// <summary>
    /// Maps 0..1 to 0..255. The clamp comes before the cast because a byte cast would wrap: 1.2
    /// gives 306, which becomes 255 here and not 50.
    /// </summary>
    private static byte To(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/*
 * Builds three end-of-run panels in code: trees of images, texts and buttons whose references are
 * then set on one controller component per panel. The builders share one order: Canvas makes an
 * inactive root, the children are added, then the controller is added to the root and given its
 * references. The defeat and custom level builders activate the root at the end, while the
 * community one returns it inactive. Child, View and LabeledButton supply the shared pieces:
 * centred boxes, full-size layers and captioned buttons.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.UI;
using static Nimbrel.UI.CanvasBuilder;

namespace Nimbrel.UI;

/// <summary>The canvas panels that end a run other than by the level-complete page: the defeat overlay and the community level's victory panel.</summary>
public static class LevelEndPanels
{
    public const string DefeatTitleID = "UI_DEFEAT_TITLE";
    public const string DefeatBodyID = "UI_DEFEAT_BODY";

    /// <summary>
    /// Serves as both anchors and as the pivot in Child, so positions there are offsets from the
    /// middle of the parent: y 80 lies above the centre and y -40 below it.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static DefeatUI BuildDefeat(Transform? parent)
    {
        // Sorting order 50 draws this canvas over the two victory canvases, which use 48.
        var canvasGo = Canvas("DefeatCanvas", parent, 50);
        var panel = new GameObject("VE_DefeatPanel", canvasGo.Transform);
        panel.AddComponent<RectTransform>().Stretch();
        panel.AddComponent<CanvasImage>().Color = WithAlpha(Palette.Night, 0.8f);
        panel.AddComponent<CanvasGroup>();
        var fade = panel.AddComponent<CanvasGroupController>();
        fade.m_HideOnCreated = true;
        var title = Child(panel, "LA_DefeatTitle", new Vector2(0, 80), new Vector2(1400, 100));
        Localized(AddText(title, "", 72, Palette.Cloud, TextAnchor.MiddleCenter), DefeatTitleID);
        var body = Child(panel, "LA_DefeatBody", new Vector2(0, -40), new Vector2(1400, 80));
        Localized(AddText(body, "", 40, Palette.Sun, TextAnchor.MiddleCenter), DefeatBodyID);
        var defeat = canvasGo.AddComponent<DefeatUI>();
        defeat.m_Panel = panel;
        defeat.m_CanvasGroupController = fade;
        defeat.m_DefeatSound = LevelScreens.Sound("jingle_defeat");
        canvasGo.SetActive(true);
        // Switched off only after the root is active. DefeatUI sits on the root, so it stays
        // active while the panel it refers to is hidden.
        panel.SetActive(false);
        return defeat;
    }

    /// <summary>
    /// The victory panel of a community level: points and steps and time on two views, retry, and the way back
    /// (to the level maker page, where community levels are played from).
    /// </summary>
    public static CustomLevelVictoryUI BuildCustomLevelVictory(Transform? parent)
    {
        var canvasGo = Canvas("CustomLevelVictoryCanvas", parent, 48);
        var dim = new GameObject("VE_CustomLevelVictory", canvasGo.Transform);
        dim.AddComponent<RectTransform>().Stretch();
        dim.AddComponent<CanvasImage>().Color = WithAlpha(Palette.Night, 0.75f);
        // The group sits on the stretched dim object, the parent of the box, so its alpha covers
        // the background and the panel together.
        var group = dim.AddComponent<CanvasGroup>();
        var box = Child(dim, "VE_VictoryPanel", Vector2.Zero, new Vector2(1100, 760));
        box.AddComponent<CanvasImage>().Color = Palette.Ink;
        var title = Child(box, "LA_VictoryTitle", new Vector2(0, 290), new Vector2(1000, 90));
        Localized(AddText(title, "", 56, Palette.Cloud, TextAnchor.MiddleCenter), "UI_LEVELUI_COMPLETE_TITLE");

        // Three views of the same size lie over each other in the box: the points, the Next
        // button, and the stats with their Back button. Next has a view of its own, so the
        // controller can show it separately from the points.
        var badges = View(box, "CG_Badges");
        var points = Child(badges.GameObject, "LA_TotalPoints", new Vector2(0, 40), new Vector2(1000, 200));
        var pointsText = AddText(points, "", 56, Palette.Sun, TextAnchor.MiddleCenter);
        pointsText.RichText = true;
        var next = View(box, "CG_BadgesNext");
        var nextButton = LabeledButton(next.GameObject, "BU_Next", new Vector2(0, -140), "UI_LEVELUI_STATS", Palette.Slate);
        var stats = View(box, "CG_Stats");
        var steps = Child(stats.GameObject, "LA_TotalSteps", new Vector2(0, 90), new Vector2(1000, 90));
        var stepsText = AddText(steps, "", 56, Palette.Cloud, TextAnchor.MiddleCenter);
        var time = Child(stats.GameObject, "LA_TotalTime", new Vector2(0, -10), new Vector2(1000, 90));
        var timeText = AddText(time, "", 56, Palette.Cloud, TextAnchor.MiddleCenter);
        var backButton = LabeledButton(stats.GameObject, "BU_Back", new Vector2(0, -140), "UI_LEVELUI_BACK", Palette.Slate);

        // Retry and the way back hang on the box itself rather than on a view, so they stay in
        // place whichever view is showing.
        var retry = LabeledButton(box, "BU_Retry", new Vector2(-240, -290), "UI_POPUP_RETRY", Palette.Sky);
        var leave = LabeledButton(box, "BU_ReturnToMenu", new Vector2(240, -290), "UI_LEVELUI_BACK_TO_LEVELMAKER", Palette.Slate);

        var ui = canvasGo.AddComponent<CustomLevelVictoryUI>();
        ui.m_CanvasGroup = group;
        ui.m_TotalPoints = pointsText;
        ui.m_TotalStepsLabel = stepsText;
        ui.m_TotalTimeLabel = timeText;
        ui.m_Badges = badges;
        ui.m_BadgesNextButton = next;
        ui.m_Stats = stats;
        // A missing sound or an empty clip list leaves the victory sound null. Only the first clip
        // is taken, whereas the defeat panel keeps the whole sound definition.
        ui.m_VictorySound = LevelScreens.Sound("jingle_victory")?.m_AudioClipList.FirstOrDefault()?.AudioClip;
        nextButton.OnClick.AddListener(ui.ButtonNext);
        backButton.OnClick.AddListener(ui.ButtonBack);
        retry.OnClick.AddListener(ui.ButtonRetry);
        leave.OnClick.AddListener(ui.ButtonReturnToMenu);
        canvasGo.SetActive(true);
        return ui;
    }

    public const string CommunityTitleID = "UI_COMMUNITYLEVEL_TITLE";
    public const string CommunityBodyID = "UI_COMMUNITYLEVEL_BODY";
    public const string CommunityGoalReachedID = "UI_COMMUNITYLEVEL_GOAL_REACHED";
    public const string CommunityContinueID = "UI_COMMUNITYLEVEL_CONTINUE";

    /// <summary>
    /// The panel at the exit of a promotional event's level: the shared goal's bar with the player's own completion
    /// counted in, a line once the goal is reached, and Continue, which lets the exit end the level. Made inactive:
    /// the exit's tile shows it.
    /// </summary>
    public static CommunityLevelVictoryUI BuildCommunityLevelVictory(Transform? parent, LevelObjects.Exit exit, Core.Character player)
    {
        var canvasGo = Canvas("CommunityLevelVictoryCanvas", parent, 48);
        var dim = new GameObject("VE_CommunityLevelVictory", canvasGo.Transform);
        dim.AddComponent<RectTransform>().Stretch();
        dim.AddComponent<CanvasImage>().Color = WithAlpha(Palette.Night, 0.75f);
        var box = Child(dim, "VE_CommunityPanel", Vector2.Zero, new Vector2(1100, 700));
        box.AddComponent<CanvasImage>().Color = Palette.Ink;
        var title = Child(box, "LA_CommunityTitle", new Vector2(0, 250), new Vector2(1000, 90));
        Localized(AddText(title, "", 56, Palette.Cloud, TextAnchor.MiddleCenter), CommunityTitleID);
        var body = Child(box, "LA_CommunityBody", new Vector2(0, 140), new Vector2(1000, 80));
        Localized(AddText(body, "", 38, Palette.Cloud, TextAnchor.MiddleCenter), CommunityBodyID);

        var track = Child(box, "VE_CommunityBar", new Vector2(0, 10), new Vector2(840, 64));
        track.AddComponent<CanvasImage>().Color = Palette.Slate;
        var fillGo = new GameObject("VE_CommunityBarFill", track.Transform);
        // Anchored to the left edge over the full height of the track and pivoted on that edge, so
        // a change of width moves only the right end. Its width of 840 equals the track's, so it
        // is built full; the height of 0 adds nothing to the stretched anchors.
        var fill = Place(fillGo, Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(840, 0));
        fillGo.AddComponent<CanvasImage>().Color = Palette.Sun;
        var amount = Child(box, "LA_CommunityAmount", new Vector2(0, -70), new Vector2(1000, 70));
        var amountText = AddText(amount, "", 44, Palette.Sun, TextAnchor.MiddleCenter);
        // The bar component sits on the track, but it is given the fill as its foreground, so the
        // track itself keeps its size as the background.
        var bar = track.AddComponent<GenericBar>();
        bar.m_BarForeground = fill;
        bar.m_ProgressText = amountText;
        var reached = Child(box, "LA_CommunityGoalReached", new Vector2(0, -140), new Vector2(1000, 60));
        Localized(AddText(reached, "", 36, Palette.Sky, TextAnchor.MiddleCenter), CommunityGoalReachedID);

        var next = LabeledButton(box, "BU_Continue", new Vector2(0, -260), CommunityContinueID, Palette.Sky);
        var ui = canvasGo.AddComponent<CommunityLevelVictoryUI>();
        ui.m_CommunityLevelBar = bar;
        ui.m_CommunityBarFilledVisuals = reached;
        ui.m_LevelExit = exit;
        ui.m_PlayerCharacter = player;
        next.OnClick.AddListener(ui.OnButtonContinue);
        // The goal line is built like the rest and then switched off; the controller holds it as
        // the visuals of a filled bar.
        reached.SetActive(false);
        return ui;
    }

    private static GameObject Canvas(string name, Transform? parent, int order)
    {
        var canvasGo = new GameObject(name, parent);
        // Made inactive, so that every component wakes with its references set.
        canvasGo.SetActive(false);
        canvasGo.AddComponent<Canvas>().SortingOrder = order;
        canvasGo.AddComponent<CanvasScaler>();
        return canvasGo;
    }

    private static GameObject Child(GameObject parent, string name, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent.Transform);
        // The element gets the object's name too, so both can be found under the same one.
        Place(go, Centre, Centre, Centre, position, size).Element.Name = name;
        return go;
    }

    /// <summary>
    /// Makes a layer stretched over the whole box, so several views share the same space. The
    /// returned controller is what the panel's script keeps for each view.
    /// </summary>
    private static CanvasGroupController View(GameObject box, string name)
    {
        var go = new GameObject(name, box.Transform);
        go.AddComponent<RectTransform>().Stretch();
        go.AddComponent<CanvasGroup>();
        return go.AddComponent<CanvasGroupController>();
    }

    /// <summary>
    /// Makes a centred button of fixed size, with the caption on a child stretched over it. The
    /// caller adds the click listener, since the controller it calls is created only after the
    /// buttons.
    /// </summary>
    private static CanvasButton LabeledButton(GameObject parent, string name, Vector2 position, string textID, Color colour)
    {
        var go = Child(parent, name, position, new Vector2(420, 96));
        var button = AddButton(go, colour);
        // The range drops the three-character prefix, so BU_Retry gets a caption object named
        // LA_Retry. A name shorter than three characters would throw here.
        var label = new GameObject("LA_" + name[3..], go.Transform);
        label.AddComponent<RectTransform>().Stretch();
        Localized(AddText(label, "", 34, Palette.Graphite, TextAnchor.MiddleCenter), textID);
        return button;
    }

    /// <summary>
    /// The with expression makes a changed copy, so the shared palette colour keeps its own alpha.
    /// </summary>
    private static Color WithAlpha(Color c, float a) => c with { A = a };
}

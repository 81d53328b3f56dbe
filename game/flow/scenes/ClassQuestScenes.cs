/*
 * Builds the playable scene of one class quest on top of the level that CampaignScenes.Build makes
 * from its document. Register ties the scene key to Build, which finds the tiles, then makes the
 * decorations and guard, the board's slideshow with the quiz as its last slide, and finally the
 * triggers on the tiles. At play time a tile's trigger moves either the outer slideshow or the
 * quiz, and the quiz reports through the response handler, the guard prop and its finished event,
 * which enables the exit. Objects with serialized-style fields are mostly built inactive and
 * switched on once wired. The order in Build matters, because later steps take the objects that
 * earlier ones return.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Nimbrel.Audio;
using Nimbrel.Core;
using Nimbrel.LevelEditor;
using Nimbrel.LevelObjects;
using Nimbrel.Progression;
using Nimbrel.Quiz;
using static Nimbrel.UI.CanvasBuilder;
using Color = Engine.Mathematics.Color;

namespace Nimbrel.Flow;

/// <summary>
/// The class quests' scenes. "Password guards": a hall of ten tiles under a board. The first three tiles after the
/// start move the lesson's slides on, the board's last slide is the true-or-false game, and the next five tiles each
/// move the game to its next statement once the class has answered; after the last one the exit opens.
/// </summary>
public static class ClassQuestScenes
{
    public static readonly CampaignScenes.StoryLevel CQPWGuards = new("SCN_CQPWGUARDS", "cq_pwguards", "levels/classquests/cq_pwguards.json", new[] { 0 });

    public const string StatementsKey = "definitions/repetition_questions/cq_pwguards_statements";
    /// <summary>
    /// Used here for the right edge of the camera's frame; the tiles themselves are placed by the
    /// level document, so the two have to agree. With the exit on tile 9 the edge is 4 * 9 + 2 =
    /// 38.
    /// </summary>
    public const float TileSpacing = 4f;
    /// <summary>
    /// The number of lesson slides, without the quiz that Build adds behind them. The slide number
    /// label uses text ids ending in "_OF_3", so another count also needs other ids in BuildSlide.
    /// </summary>
    public const int SlideCount = 3;
    /// <summary>
    /// Indexes into the tiles sorted by X, with tile 0 as the first. There is one tile per lesson
    /// slide: three moves on from the first slide reach list index 3, which is the quiz.
    /// </summary>
    public static readonly int[] SlideTriggerTiles = { 1, 2, 3 };
    /// <summary>
    /// These follow the slide tiles without overlap, so the quiz is already on the board when the
    /// first of them is entered from the left.
    /// </summary>
    public static readonly int[] QuestionTriggerTiles = { 4, 5, 6, 7, 8 };
    /// <summary>
    /// The highest tile index this class relies on; Build checks the tile count against it before
    /// it indexes the tiles.
    /// </summary>
    public const int ExitTile = 9;

    /// <summary>The board's canvas size in canvas units and its size in the level.</summary>
    public static readonly Vector2 BoardSize = new(1600, 900);
    /// <summary>
    /// Level units per canvas unit: 1600 x 900 becomes 27.2 x 15.3 in the level. The text and panel
    /// offsets below are in canvas units and shrink with it.
    /// </summary>
    public const float BoardScale = 0.017f;
    /// <summary>
    /// X 18 is the middle of the hall, halfway between tile 0 at 0 and tile 9 at 36.
    /// </summary>
    public static readonly Vector3 BoardPosition = new(18f, 7f, 9f);

    /// <summary>
    /// The lambda drops the Parts that Build returns, since the scene manager only needs the scene
    /// to be filled.
    /// </summary>
    public static void Register() => SceneManager.RegisterBuilder(CQPWGuards.SceneKey, scene => Build(scene));

    /// <summary>What the scene made, for its checks.</summary>
    public sealed class Parts
    {
        public required InGameSlideshow Slideshow;
        public required ClassQuestRepetitionFeature Repetition;
        public required ClassQuestRepetitionResponse Response;
        public required List<InGameSlideshowTrigger> SlideTriggers;
        public required List<InGameSlideshowTrigger> QuestionTriggers;
    }

    /// <summary>
    /// Returns null when the level has too few tiles. In that case the plain level from
    /// CampaignScenes.Build remains, without board, guard or triggers, so a caller has to test the
    /// result before using it.
    /// </summary>
    public static Parts? Build(Scene scene)
    {
        // Has to come first: the tiles, the exit and the camera looked up below come out of this
        // call.
        CampaignScenes.Build(CQPWGuards);
        // The scene is not active while it is built: its objects are found through it.
        T[] All<T>() where T : class => scene.AllObjects(true).SelectMany(go => go.GetComponents<T>()).ToArray();
        // Sorting by X makes an index mean a place along the hall, whatever order the scene lists
        // its objects in. The trigger tile constants depend on this.
        var nodes = All<LevelMakerNode>().OrderBy(n => n.GetPosition().X).ToList();
        // Nine tiles end at index 8 and fail here; ten are the fewest that pass. The check
        // protects the indexing of nodes further down.
        if (nodes.Count <= ExitTile)
        {
            Log.Error(CQPWGuards.Document + " has " + nodes.Count + " tiles; the class quest needs " + (ExitTile + 1) + ".");
            return null;
        }
        new GameObject("Time Tracker").AddComponent<TimeTracker>();
        new GameObject("Anti Cheat Time Tracker").AddComponent<AntiCheatTimeTracker>();

        // An inactive parent for the score dot, the score icon and the particle templates, so that
        // they do not show in the scene themselves. Only the components that hold a reference to
        // them make use of them.
        var templates = new GameObject("Templates");
        templates.SetActive(false);
        var response = BuildDecorations(templates);
        var guard = BuildGuardProp();

        var slideshowGo = new GameObject("Slideshow");
        // Inactive until its slide list is complete, so that the slideshow does not start on a
        // half-filled list. The SetActive(true) below must stay after the last slide is added.
        slideshowGo.SetActive(false);
        var board = new GameObject("Board", slideshowGo.Transform);
        board.Transform.Position = BoardPosition;
        // Upright to the camera's view, so the board reads without slant.
        board.Transform.LocalRotation = Engine.Mathematics.Rotation.Euler(52f, 0, 0);
        var slideshow = slideshowGo.AddComponent<InGameSlideshow>();
        slideshow.m_TransitionType = InGameSlideshow.TransitionType.Fade;
        slideshow.m_SlideTransitionDuration = 0.3f;
        slideshow.m_SFXOnGotoNextSlide = Sound("slide_next");
        // Counts from 1 because the number goes into the object name and the text ids. List order
        // is showing order, so slide 1 sits at index 0.
        for (int i = 1; i <= SlideCount; i++) slideshow.m_SlideshowSlides.Add(BuildSlide(board.Transform, i));
        var repetition = BuildRepetition(board.Transform, templates, response, guard);
        // The quiz is itself a slide of the outer slideshow and has to be added last, so that the
        // three slide triggers end on it.
        slideshow.m_SlideshowSlides.Add(repetition);
        slideshowGo.SetActive(true);

        // A level without an exit still builds; only the listener that enables the exit is left
        // out.
        var exit = All<Exit>().FirstOrDefault();
        if (exit != null) repetition.m_OnClassQuestRepetitionFeatureFinished.AddPersistentListener(exit, () => exit.SetEnabled(true), nameof(Exit.SetEnabled));
        repetition.m_OnClassQuestRepetitionFeatureFinished.AddPersistentListener(response, response.OnTriggerAllFireworkParticles, nameof(response.OnTriggerAllFireworkParticles));

        // Both kinds of trigger need the slideshow and the quiz, so they are made after the two
        // exist. The lists keep the order of the tile constants.
        var slideTriggers = SlideTriggerTiles.Select(t => Trigger(nodes[t], InGameSlideshowTrigger.TriggerAction.MoveToNextSlide, slideshow, repetition)).ToList();
        var questionTriggers = QuestionTriggerTiles.Select(t => Trigger(nodes[t], InGameSlideshowTrigger.TriggerAction.MoveToNextQuestion, slideshow, repetition)).ToList();

        if (All<Camera>().FirstOrDefault() is { } camera)
        {
            // Covers the hall and the board: X from -2 to 38, two units beyond the first and last
            // tile, and Y up to 7 + 6 = 13.
            var bounds = Bounds.FromMinMax(new Vector3(-2, -0.5f, -2), new Vector3(TileSpacing * ExitTile + 2, BoardPosition.Y + 6f, BoardPosition.Z));
            // A margin keeps the board clear of the HUD's top row.
            camera.Frame(bounds, new Vector3(0, -1.3f, 1f), 1.15f);
        }
        return new Parts { Slideshow = slideshow, Repetition = repetition, Response = response, SlideTriggers = slideTriggers, QuestionTriggers = questionTriggers };
    }

    /// <summary>
    /// The result may be null when no such definition is found, and it is then stored as null in
    /// the field it is meant for.
    /// </summary>
    private static SoundEffectTypeDefinition? Sound(string name) => Definitions.Get<SoundEffectTypeDefinition>("definitions/sound_effects/" + name);

    /// <summary>A slide trigger on the tile: entering it moves the slideshow or the game on.</summary>
    private static InGameSlideshowTrigger Trigger(Node node, InGameSlideshowTrigger.TriggerAction action, InGameSlideshow slideshow, ClassQuestRepetitionFeature repetition)
    {
        // A child of the tile, so it belongs to the tile in the hierarchy. The name comes from the
        // action, for example "MoveToNextSlide Trigger".
        var go = new GameObject(action + " Trigger", node.Transform);
        go.Transform.Position = node.GetPosition();
        var trigger = go.AddComponent<InGameSlideshowTrigger>();
        trigger.m_Action = action;
        // Both targets are set whatever the action is; m_Action tells the trigger which of them to
        // move.
        trigger.m_Slideshow = slideshow;
        trigger.m_MinigameSlideshow = repetition;
        var look = new GameObject("Mark", go.Transform);
        // The plate is 0.06 high and centred at 0.03, so its underside lies level with the
        // trigger's origin. At 2.6 wide on tiles 4 apart it leaves 1.4 between neighbouring
        // plates. Its colour tells slide tiles from question tiles.
        ModelParts.Part(look, "Plate", Mesh.Box(new Vector3(2.6f, 0.06f, 2.6f)), new Vector3(0, 0.03f, 0),
            action == InGameSlideshowTrigger.TriggerAction.MoveToNextSlide ? Engine.UI.Palette.Sky : Engine.UI.Palette.Sun);
        var levelObject = go.AddComponent<LevelObject>();
        // The chain runs from the tile's enter event through this trigger data and its response to
        // OnEventTrigger. The tile only knows the level object, so AddLevelObject at the end is
        // what connects the chain to play.
        var enter = new LevelObjectTriggerData(LevelObjectInteractionType.OnEnterNode);
        var response = new LevelObjectTriggerResponse();
        response.m_ResponseEvent.AddPersistentListener(trigger, trigger.OnEventTrigger, nameof(InGameSlideshowTrigger.OnEventTrigger));
        enter.m_Responses.Add(response);
        levelObject.AddTriggerAction(enter);
        node.AddLevelObject(levelObject);
        return trigger;
    }

    // ---- the board ----

    private static GameObject Canvas(string name, Transform parent, Vector2 size, Vector3 local, int order)
    {
        // Makes a world-space canvas. The size is in canvas units and the scale sits on the
        // object, so a child placed at 64 lands 64 * 0.017 = 1.09 level units from the edge. The
        // parent has to be unscaled, or the scale would apply twice.
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = local;
        go.Transform.LocalScale = new Vector3(BoardScale);
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        // Decides what is drawn on top where canvases overlap: the frame and the lesson slides use
        // 1, the question and the answer use 2.
        canvas.SortingOrder = order;
        canvas.RectTransform.SizeDelta = size;
        canvas.RectTransform.Element.Name = name;
        return go;
    }

    private static CanvasImage Panel(GameObject go, Color color, float radius)
    {
        var image = go.AddComponent<CanvasImage>();
        image.Color = color;
        // A background must not catch the pointer, or it could take clicks meant for the answer
        // buttons.
        image.RaycastTarget = false;
        // A radius of half the side turns a square into a disc, which the score dots use with 36
        // on 72.
        image.Element.Style.SetBorderRadius(radius);
        return image;
    }

    private static CanvasText Text(Transform parent, string name, Vector2 position, Vector2 size, float fontSize, Color color, string id,
        TextAnchor alignment = TextAnchor.UpperLeft, bool bold = false)
    {
        // Positions count from the parent's top left corner, so x grows to the right and y is
        // negative going down: (64, -56) is 64 in and 56 down.
        var go = PlaceNamed(new GameObject(name, parent), new Vector2(0, 1), position, size);
        var label = AddText(go, "", fontSize, color, alignment);
        label.Wrap = true;
        if (bold) label.FontStyle = FontStyle.Bold;
        // An empty id leaves the label blank and unlocalized. Callers that pass "" either set the
        // text themselves or add a localized label through Localize.
        if (id.Length > 0) Localized(label, id);
        return label;
    }

    private static InGameSlideshowSlide BuildSlide(Transform board, int number)
    {
        // The slides share the board's centre and order, so they lie on top of one another and the
        // slideshow decides which one is seen.
        var go = Canvas("CV_Slide" + number, board, BoardSize, Vector3.Zero, 1);
        Panel(go, Engine.UI.Palette.Cloud, 36);
        go.AddComponent<CanvasGroup>();
        // Slide 2, for instance, takes its body from "SLIDE_CQ_PW_2", its title from
        // "SLIDE_CQ_PW_2_TITLE" and its number from "CQ_PW_SLIDE_2_OF_3". The three ids must exist
        // for each number up to SlideCount.
        string id = "SLIDE_CQ_PW_" + number;
        Text(go.Transform, "LA_SlideNumber", new Vector2(64, -56), new Vector2(600, 44), 34, Engine.UI.Palette.Stone, "CQ_PW_SLIDE_" + number + "_OF_3");
        // The width is the canvas less a margin of 64 on both sides: 1600 - 128 = 1472.
        Text(go.Transform, "LA_SlideTitle", new Vector2(64, -108), new Vector2(1472, 80), 56, Engine.UI.Palette.Graphite, id + "_TITLE", bold: true);
        Text(go.Transform, "LA_SlideText", new Vector2(64, -232), new Vector2(1472, 480), 46, Engine.UI.Palette.Graphite, id);
        var hint = PlaceNamed(new GameObject("VE_Hint", go.Transform), new Vector2(0, 1), new Vector2(64, -760), new Vector2(1472, 88));
        Panel(hint, Engine.UI.Palette.Sky, 24);
        Text(hint.Transform, "LA_Hint", new Vector2(32, -20), new Vector2(1408, 56), 32, Engine.UI.Palette.Graphite, "CQ_PW_HINT_NEXT_SLIDE", TextAnchor.MiddleCenter, bold: true);
        return go.AddComponent<InGameSlideshowSlide>();
    }

    private static ClassQuestRepetitionFeature BuildRepetition(Transform board, GameObject templates, ClassQuestRepetitionResponse response, AnimateProp guard)
    {
        var go = new GameObject("Repetition", board);
        // Stays inactive while the inner slideshow and the quiz are wired, because both take
        // references to canvases made in between. It is switched on again just before the return.
        go.SetActive(false);
        go.AddComponent<CanvasGroup>();
        // The game's own size: what a slide to the side moves it by.
        var rect = go.AddComponent<RectTransform>();
        // In level units, 27.2 x 15.3, as this object is not scaled; the canvases below it carry
        // BoardScale on their own.
        rect.SizeDelta = BoardSize * BoardScale;
        go.Transform.LocalScale = Vector3.One;

        var frame = Canvas("CV_Repetition", go.Transform, BoardSize, Vector3.Zero, 1);
        Panel(frame, Engine.UI.Palette.Ink, 36);
        Text(frame.Transform, "LA_RepetitionTitle", new Vector2(64, -48), new Vector2(1472, 72), 48, Engine.UI.Palette.Cloud, "CQ_PW_REPETITION_TITLE", TextAnchor.MiddleCenter, bold: true);
        var score = BuildScoreRow(frame.Transform, templates);

        // The question and the answer stand over the frame, in its middle.
        var inner = new Vector2(1440, 600);
        var local = new Vector3(0, 10f * BoardScale, -0.01f);
        var question = BuildQuestion(go.Transform, inner, local);
        var answer = BuildAnswer(go.Transform, inner, local);

        // A second slideshow inside the quiz slide, with the question at index 0 and the answer at
        // index 1. It slides between these two while the outer one stays on the quiz.
        var inside = go.AddComponent<InGameSlideshow>();
        inside.m_TransitionType = InGameSlideshow.TransitionType.Slide;
        inside.m_SlideTransitionDuration = 0.4f;
        inside.m_SlideshowSlides.Add(question);
        inside.m_SlideshowSlides.Add(answer);

        var feature = go.AddComponent<ClassQuestRepetitionFeature>();
        // The statements come from data. The five question tiles each move the quiz on once, so
        // the list and QuestionTriggerTiles have to be changed together.
        feature.m_QuestionsList = Definitions.Get<RepetitionFeatureQuestionsList>(StatementsKey);
        feature.m_QuestionUI = question;
        feature.m_AnswerUI = answer;
        feature.m_CorrectTextTitleLID = "CQ_PW_ANSWER_RIGHT_TITLE";
        feature.m_IncorrectTextTitleLID = "CQ_PW_ANSWER_WRONG_TITLE";
        feature.m_ResponseHandler = response;
        feature.m_BadAnswerProp = guard;
        feature.m_OnAnswerCorrect = Sound("quiz_correct_1");
        feature.m_OnAnswerIncorrect = Sound("quiz_wrong");
        feature.m_ScoreUIs = new[] { score };
        // The buttons are found by the names that BuildQuestion gives them, and First throws if a
        // name no longer matches. Inactive objects have to be included, because the whole quiz is
        // still switched off here.
        question.GameObject.GetComponentsInChildren<CanvasButton>(includeInactive: true).First(b => b.GameObject.Name == "BU_True").OnClick.AddListener(feature.OnButtonApprove);
        question.GameObject.GetComponentsInChildren<CanvasButton>(includeInactive: true).First(b => b.GameObject.Name == "BU_False").OnClick.AddListener(feature.OnButtonDecline);
        go.SetActive(true);
        return feature;
    }

    private static ClassQuestRepetitionFeatureSlideshowQuestionUI BuildQuestion(Transform parent, Vector2 size, Vector3 local)
    {
        var go = Canvas("CV_Question", parent, size, local, 2);
        Panel(go, Engine.UI.Palette.Cloud, 36);
        go.AddComponent<CanvasGroup>();
        // The empty id leaves the text open, as the statement changes during the game.
        var statement = Text(go.Transform, "LA_Statement", new Vector2(56, -48), new Vector2(1328, 300), 44, Engine.UI.Palette.Graphite, "", TextAnchor.MiddleCenter, bold: true);
        // Centred on the panel: 220 + 1000 + 220 = 1440. The two buttons of 420 with 80 between
        // them take 920 of the 1000.
        var row = PlaceNamed(new GameObject("VE_Answers", go.Transform), new Vector2(0, 1), new Vector2(220, -400), new Vector2(1000, 120));
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 80;
        layout.ChildAlignment = ChildAlignment.MiddleCenter;
        // Without forced expansion the buttons keep their own 420 x 120 instead of being stretched
        // to fill the row.
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        AnswerButton(row.Transform, "BU_True", "CQ_PW_ANSWER_TRUE");
        AnswerButton(row.Transform, "BU_False", "CQ_PW_ANSWER_FALSE");
        var slide = go.AddComponent<ClassQuestRepetitionFeatureSlideshowQuestionUI>();
        // Uses a localized label if the text already has one, so that a label never ends up with
        // two of them.
        slide.m_QuestionText = statement.GetComponent<Quillon.Localization.LocalizedLabelUI>() ?? Localize(statement);
        slide.m_AnswersLayoutGroup = layout;
        return slide;
    }

    private static Quillon.Localization.LocalizedLabelUI Localize(CanvasText label)
    {
        // Adds the component without a text id. The question and answer slides hold on to it so
        // that the text can be set for the current statement.
        var localized = label.GameObject.AddComponent<Quillon.Localization.LocalizedLabelUI>();
        localized.m_CanvasLabel = label;
        return localized;
    }

    private static void AnswerButton(Transform row, string name, string id)
    {
        var go = PlaceNamed(new GameObject(name, row), new Vector2(0, 1), Vector2.Zero, new Vector2(420, 120));
        AddButton(go, Engine.UI.Palette.Sky);
        // Relies on AddButton having put a CanvasImage on the object.
        go.GetComponent<CanvasImage>()!.Element.Style.SetBorderRadius(24);
        // Cuts the three-character prefix off the name, so "BU_True" gives "LA_True". Names passed
        // in need that prefix.
        Text(go.Transform, "LA_" + name[3..], Vector2.Zero, new Vector2(420, 120), 44, Engine.UI.Palette.Graphite, id, TextAnchor.MiddleCenter, bold: true);
    }

    private static ClassQuestRepetitionFeatureSlideshowAnswerUI BuildAnswer(Transform parent, Vector2 size, Vector3 local)
    {
        var go = Canvas("CV_Answer", parent, size, local, 2);
        Panel(go, Engine.UI.Palette.Cloud, 36);
        go.AddComponent<CanvasGroup>();
        var slide = go.AddComponent<ClassQuestRepetitionFeatureSlideshowAnswerUI>();
        // Four pictures for the four outcomes of friend or egg and right or wrong. They share one
        // place and start hidden, so the slide has to show just the one that fits.
        slide.m_CorrectAnswerFriend = Picture(go.Transform, "VE_RightFriend", Engine.UI.Palette.Blue, '\uF00C', friend: true);
        slide.m_CorrectAnswerEgg = Picture(go.Transform, "VE_RightEgg", Engine.UI.Palette.Blue, '\uF00C', friend: false);
        slide.m_IncorrectAnswerFriend = Picture(go.Transform, "VE_WrongFriend", Engine.UI.Palette.Orange, '\uF00D', friend: true);
        slide.m_IncorrectAnswerEgg = Picture(go.Transform, "VE_WrongEgg", Engine.UI.Palette.Orange, '\uF00D', friend: false);
        // Starts at 360, clear of the widest picture, which ends at 64 + 240 = 304, and ends at
        // 1384, which leaves the same 56 margin as the hint below.
        slide.m_Title = Localize(Text(go.Transform, "LA_AnswerTitle", new Vector2(360, -56), new Vector2(1024, 72), 48, Engine.UI.Palette.Graphite, "", bold: true));
        slide.m_AnswerDescription = Localize(Text(go.Transform, "LA_AnswerText", new Vector2(360, -148), new Vector2(1024, 320), 40, Engine.UI.Palette.Graphite, ""));
        Text(go.Transform, "LA_AnswerHint", new Vector2(56, -500), new Vector2(1328, 56), 34, Engine.UI.Palette.Stone, "CQ_PW_HINT_NEXT_STATEMENT", TextAnchor.MiddleCenter, bold: true);
        return slide;
    }

    /// <summary>The friend (round) for a true statement, the egg (tall) for a false one, with the right or wrong mark.</summary>
    private static GameObject Picture(Transform parent, string name, Color color, char mark, bool friend)
    {
        // Both shapes are centred on the same vertical line: 64 + 240 / 2 and 84 + 200 / 2 are
        // both 184. The radius is half the width, which gives a disc for the friend and a tall
        // rounded shape for the egg.
        var size = friend ? new Vector2(240, 240) : new Vector2(200, 260);
        var go = PlaceNamed(new GameObject(name, parent), new Vector2(0, 1), new Vector2(friend ? 64 : 84, -80), size);
        var image = Panel(go, color, friend ? 120 : 100);
        image.Element.Name = name;
        var label = Text(go.Transform, "LA_Mark", Vector2.Zero, size, 120, Engine.UI.Palette.Cloud, "", TextAnchor.MiddleCenter);
        // Set directly and not through a text id, since the mark is a symbol and needs no
        // translation.
        label.Text = mark.ToString();
        go.SetActive(false);
        return go;
    }

    private static ClassQuestRepetitionFeatureScoreHistoryUI BuildScoreRow(Transform frame, GameObject templates)
    {
        var row = PlaceNamed(new GameObject("VE_Score", frame), new Vector2(0, 1), new Vector2(400, -780), new Vector2(800, 96));
        // The dots and the icons get two rows of the same place, size and spacing, with the icons
        // made later. When both rows hold equally many children, an icon lies exactly over its
        // dot.
        var dots = Row(row.Transform, "VE_ScoreDots");
        var icons = Row(row.Transform, "VE_ScoreIcons");
        var score = row.AddComponent<ClassQuestRepetitionFeatureScoreHistoryUI>();
        score.m_AnswerDotsParent = dots;
        score.m_AnswerGivenParent = icons;

        // Parented to the templates and not to the row, or the template would take up a place in
        // the layout itself.
        var dot = PlaceNamed(new GameObject("VE_ScoreDot", templates.Transform), new Vector2(0, 1), Vector2.Zero, new Vector2(72, 72));
        Panel(dot, Engine.UI.Palette.Stone, 36);
        // The inset of 12 on each side (12 + 48 + 12 = 72) and the frame's own Ink colour make the
        // dot look like an open ring.
        var hole = PlaceNamed(new GameObject("VE_ScoreDotHole", dot.Transform), new Vector2(0, 1), new Vector2(12, -12), new Vector2(48, 48));
        Panel(hole, Engine.UI.Palette.Ink, 24);
        score.m_AnswerUnknownDotTemplate = dot;

        var iconGo = PlaceNamed(new GameObject("VE_ScoreIcon", templates.Transform), new Vector2(0, 1), Vector2.Zero, new Vector2(72, 72));
        // The marks hang below this inner object, so an animation can move or scale it without
        // disturbing the outer one, whose place the row's layout sets.
        var pop = PlaceNamed(new GameObject("VE_ScoreIconPop", iconGo.Transform), new Vector2(0, 1), Vector2.Zero, new Vector2(72, 72));
        var icon = iconGo.AddComponent<ClassQuestRepetitionFeatureScoreHistoryIconUI>();
        icon.m_IconAnimationParent = pop.Transform;
        icon.m_CorrectSceneObject = Mark(pop.Transform, "VE_ScoreRight", Engine.UI.Palette.Blue, '\uF00C');
        icon.m_IncorrectSceneObject = Mark(pop.Transform, "VE_ScoreWrong", Engine.UI.Palette.Orange, '\uF00D');
        score.m_AnswerGivenTemplate = icon;
        return score;
    }

    private static Transform Row(Transform parent, string name)
    {
        var go = PlaceNamed(new GameObject(name, parent), new Vector2(0, 1), Vector2.Zero, new Vector2(800, 96));
        var layout = go.AddComponent<HorizontalLayoutGroup>();
        // With children of 72 and gaps of 48, five take 5 * 72 + 4 * 48 = 552 of the 800. Seven,
        // at 792, are the most that fit.
        layout.Spacing = 48;
        layout.ChildAlignment = ChildAlignment.MiddleCenter;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        return go.Transform;
    }

    private static GameObject Mark(Transform parent, string name, Color color, char mark)
    {
        var go = PlaceNamed(new GameObject(name, parent), new Vector2(0, 1), Vector2.Zero, new Vector2(72, 72));
        Panel(go, color, 36).Element.Name = name;
        var label = Text(go.Transform, "LA_Mark", Vector2.Zero, new Vector2(72, 72), 40, Engine.UI.Palette.Cloud, "", TextAnchor.MiddleCenter);
        label.Text = mark.ToString();
        // Hidden at first; the icon component holds both marks and shows the one for the answer
        // given.
        go.SetActive(false);
        return go;
    }

    // ---- the hall around it ----

    /// <summary>Four banners along the hall that take the answers' colours and shake after a wrong one, and the fireworks over the board.</summary>
    private static ClassQuestRepetitionResponse BuildDecorations(GameObject templates)
    {
        var go = new GameObject("Decorations");
        var banners = new List<Transform>();
        var flags = new List<MeshRenderer>();
        // Placed in mirrored pairs around the board's centre at 18: 16 to either side and 4 to
        // either side.
        foreach (float x in new[] { 2f, 14f, 22f, 34f })
        {
            var banner = new GameObject("Banner", go.Transform);
            banner.Transform.Position = new Vector3(x, 0, 4.5f);
            ModelParts.Part(banner, "Pole", Mesh.Cylinder(0.3f, 5f), new Vector3(0, 2.5f, 0), Engine.UI.Palette.Stone);
            // The cloth is 1.8 wide and centred at 0.95, so it starts 0.05 from the pole's axis
            // and hangs to one side.
            var flag = ModelParts.Part(banner, "Flag", Mesh.Box(new Vector3(1.8f, 1.2f, 0.1f)), new Vector3(0.95f, 4.3f, 0), Engine.UI.Palette.Slate);
            banners.Add(banner.Transform);
            // The two lists serve different effects: whole banners are moved, while only the flags
            // are recoloured, so the poles keep their colour.
            if (flag.GetComponent<MeshRenderer>() is { } renderer) flags.Add(renderer);
        }
        var response = go.AddComponent<ClassQuestRepetitionResponse>();
        response.m_Decoration = banners.ToArray();
        response.m_SpriteRenderers = flags.ToArray();
        // The same blue and orange as the answer pictures and the score marks; change them
        // together.
        response.m_Correct = Engine.UI.Palette.Blue;
        response.m_Incorrect = Engine.UI.Palette.Orange;
        // The bursts stand 12 to either side of the board's centre, at the height of the top of
        // the camera's frame.
        response.m_FireworkBurstParticles = new[] { Firework(templates, go, "Burst Left", new Vector3(6, 13, 8)), Firework(templates, go, "Burst Right", new Vector3(30, 13, 8)) };
        response.m_FireworkFountainParticles = new[] { Firework(templates, go, "Fountain", new Vector3(18, 2, 6), fountain: true) };
        return response;
    }

    private static ClassQuestRepetitionResponse.ParticleEffect Firework(GameObject templates, GameObject owner, string name, Vector3 at, bool fountain = false)
    {
        // The place and the particles are kept apart: the parent is live in the level, while the
        // particle system waits under the inactive templates until the response uses it.
        var parent = new GameObject(name, owner.Transform);
        parent.Transform.Position = at;
        var template = new GameObject(name + " Particles", templates.Transform);
        var particles = template.AddComponent<ParticleSystem>();
        particles.StartColor = fountain ? Engine.UI.Palette.Sky : Engine.UI.Palette.Sun;
        particles.EndColor = fountain ? Engine.UI.Palette.Blue : Engine.UI.Palette.Berry;
        particles.Duration = fountain ? 2f : 1f;
        particles.Size = fountain ? 0.4f : 0.6f;
        return new ClassQuestRepetitionResponse.ParticleEffect { m_SpawnParent = parent.Transform, m_ParticleSystemTemplate = template };
    }

    /// <summary>A password guard beside the board that hops up after a wrong answer.</summary>
    private static AnimateProp BuildGuardProp()
    {
        var go = new GameObject("Password Guard");
        // Inactive until the target and the moves are set, so that the prop does not wake without
        // them.
        go.SetActive(false);
        go.Transform.Position = new Vector3(-3.5f, 0, 6f);
        var model = new GameObject("Model", go.Transform);
        ModelParts.Part(model, "Body", Mesh.Box(new Vector3(1.4f, 2f, 1.2f)), new Vector3(0, 1f, 0), Engine.UI.Palette.Vermillion);
        // The body's front face is at Z -0.6, so at -0.62 the visor stands out a little towards
        // the viewer.
        ModelParts.Part(model, "Visor", Mesh.Box(new Vector3(1.2f, 0.3f, 0.1f)), new Vector3(0, 1.5f, -0.62f), Engine.UI.Palette.Cloud);
        ModelParts.Part(model, "Antenna", Mesh.Sphere(0.4f), new Vector3(0, 2.3f, 0), Engine.UI.Palette.Sun);
        // Hop and Rest are siblings of the model and not its children. Otherwise they would move
        // along with the model they are meant to guide.
        var up = new GameObject("Hop", go.Transform);
        up.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        var down = new GameObject("Rest", go.Transform);
        var prop = go.AddComponent<AnimateProp>();
        prop.m_Target = model.Transform;
        // The first move lifts the model by 1.2 and swells it to 1.15, the second brings it back.
        // Rest keeps the local origin, where the model also starts, so a finished hop leaves no
        // offset behind.
        prop.m_MoveInstructions = new[]
        {
            new AnimateProp.MoveInstruction { m_TargetPosition = up.Transform, m_TargetLocalScale = new Vector3(1.15f), Duration = 0.2f },
            new AnimateProp.MoveInstruction { m_TargetPosition = down.Transform, m_TargetLocalScale = Vector3.One, Duration = 0.25f },
        };
        go.SetActive(true);
        return prop;
    }
}

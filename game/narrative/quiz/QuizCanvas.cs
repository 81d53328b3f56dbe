/*
 * Builds the whole quiz screen in code and wires it together. Build creates one QuizUI, hands it
 * to each panel as it is made, and connects the button clicks to the methods they run; after that
 * the panels react to the quiz's events by themselves. The tree stays inactive until the last
 * reference is set, because the components subscribe to the quiz when they start. The helpers at
 * the end place texts and draw the pip sprites pixel by pixel, so the pips need no image assets.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Platform;
using Engine.UI;
using Nimbrel.Audio;
using Nimbrel.Core;
using Nimbrel.Input;
using static Nimbrel.UI.CanvasBuilder;

namespace Nimbrel.Quiz;

/// <summary>
/// The quiz canvas of a level's UI scene, laid out at 1920 x 1080: the question, four answer buttons, the pips, the
/// answered panel with its right and wrong animations and the explanation, and the developer's skip button. It also
/// makes the level's quiz trigger listener, which finds the triggers of the level loaded before it.
/// </summary>
public static class QuizCanvas
{
    public const int AnswerButtonCount = 4;
    public const int PipCount = 8;
    public const int PipSize = 48;
    public const string AnimationKey = "definitions/animation/quiz_answer";
    public const string SkipID = "UI_QUIZ_SKIP";
    public const string ContinueID = "UI_QUIZ_CONTINUE";

    private const float PanelWidth = 1400;
    private const float PanelHeight = 900;
    /// <summary>
    /// The width between the side margins of 64: 1400 - 128 = 1272.
    /// </summary>
    private const float Inner = PanelWidth - 2 * 64;

    /// <summary>
    /// Returns the QuizUI for the caller to keep, for example to pass to WireSkipCheat. A second
    /// call builds a second canvas but reuses the listener if its Instance is set.
    /// </summary>
    public static QuizUI Build(Transform? parent)
    {
        if (QuizTriggerListener.Instance == null) new GameObject("QuizTriggerListener", parent).AddComponent<QuizTriggerListener>();

        var canvasGo = new GameObject("QuizCanvas", parent);
        // Made inactive, so that every component wakes with its references set.
        canvasGo.SetActive(false);
        canvasGo.AddComponent<Canvas>().SortingOrder = 45;
        canvasGo.AddComponent<CanvasScaler>();
        var screen = new GameObject("CG_Quiz", canvasGo.Transform);
        screen.AddComponent<RectTransform>().Stretch();
        var group = screen.AddComponent<CanvasGroup>();
        var ui = canvasGo.AddComponent<QuizUI>();
        ui.m_CanvasGroup = group;
        ui.m_StartQuizSFX = Definitions.Get<SoundEffectTypeDefinition>("definitions/sound_effects/quiz_start");
        ui.m_AnswerCorrectFirstSFX = Definitions.Get<SoundEffectTypeDefinition>("definitions/sound_effects/quiz_correct_first");
        ui.m_AnswerCorrectSecondSFX = Definitions.Get<SoundEffectTypeDefinition>("definitions/sound_effects/quiz_correct_second");
        ui.m_AnswerIncorrectSFX = Definitions.Get<SoundEffectTypeDefinition>("definitions/sound_effects/quiz_wrong");

        var dim = new GameObject("IM_QuizDim", screen.Transform);
        dim.AddComponent<RectTransform>().Stretch();
        var night = Palette.Night;
        // An alpha of 0.7 darkens the level behind the quiz but lets it show through.
        dim.AddComponent<CanvasImage>().Color = new Color(night.R, night.G, night.B, 0.7f);

        var panel = new GameObject("VE_QuizPanel", screen.Transform);
        Place(panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PanelWidth, PanelHeight)).Element.Name = panel.Name;
        var back = panel.AddComponent<CanvasImage>();
        back.Color = Palette.Ink;
        back.Element.Style.SetBorderRadius(36);
        var p = panel.Transform;

        var question = panel.AddComponent<QuizQuestionLabelUI>();
        question.m_QuizUI = ui;
        // The 280 leaves room for the skip button: the question is 992 wide and ends at x = 1056,
        // while the button starts at 1096.
        question.m_Label = Text(p, "LA_Question", new Vector2(64, -64), new Vector2(Inner - 280, 200), 32, Palette.Cloud, wrap: true);

        BuildPips(p, ui);
        BuildAnswers(p, ui);
        // Comes after the pips and the answers, as its cover has to lie on top of both.
        BuildAnswered(p, ui);
        BuildSkipButton(p, ui);

        canvasGo.SetActive(true);
        return ui;
    }

    /// <summary>The skip-quiz cheat of a level's cheat keys completes the open quiz.</summary>
    public static void WireSkipCheat(CheatsManager cheats, QuizUI ui)
    {
        ArgumentNullException.ThrowIfNull(cheats);
        ArgumentNullException.ThrowIfNull(ui);
        // Keeps a channel that is already set, so listeners added to it earlier still hear the
        // cheat.
        cheats.m_SkipQuizCheatEvent ??= new EventChannel("SkipQuizCheat");
        cheats.m_SkipQuizCheatEvent.Add(ui.OnEventSkipQuizCheat, ui);
    }

    /// <summary>
    /// Lays the pips out from the left, one every 72 units (48 wide, 24 apart), so all eight take
    /// 552 of the row's 1272. They start inactive with the default sprite.
    /// </summary>
    private static void BuildPips(Transform parent, QuizUI ui)
    {
        var row = PlaceNamed(new GameObject("VE_Pips", parent), new Vector2(0, 1), new Vector2(64, -284), new Vector2(Inner, PipSize));
        var pips = row.AddComponent<QuizQuestionPipsUI>();
        pips.m_QuizUI = ui;
        pips.m_DefaultSprite = PipSprite(PipShape.Ring);
        pips.m_ActiveSprite = PipSprite(PipShape.Dot);
        pips.m_CorrectSprite = PipSprite(PipShape.Check);
        pips.m_IncorrectSprite = PipSprite(PipShape.Cross);
        for (int i = 0; i < PipCount; i++)
        {
            var go = PlaceNamed(new GameObject("IM_Pip" + (i + 1), row.Transform), new Vector2(0, 1), new Vector2(i * (PipSize + 24), 0), new Vector2(PipSize, PipSize));
            var pip = go.AddComponent<QuizQuestionPipUI>();
            pip.m_Image = go.AddComponent<CanvasImage>();
            // The pips are only shown, so they let clicks pass through.
            pip.m_Image.RaycastTarget = false;
            pip.SetSprite(pips.m_DefaultSprite);
            pips.m_Pips.Add(pip);
            go.SetActive(false);
        }
    }

    /// <summary>
    /// Stacks the buttons 112 apart, each 88 high with a gap of 24. The block runs from y = -368 to
    /// -816 and so ends inside the panel's height of 900.
    /// </summary>
    private static void BuildAnswers(Transform parent, QuizUI ui)
    {
        var go = PlaceNamed(new GameObject("CG_Answers", parent), new Vector2(0, 1), new Vector2(100, -368), new Vector2(1200, AnswerButtonCount * 112));
        var answers = go.AddComponent<QuizQuestionPanelUI>();
        answers.m_QuizUI = ui;
        answers.m_CanvasGroup = go.AddComponent<CanvasGroup>();
        for (int i = 0; i < AnswerButtonCount; i++)
        {
            var buttonGo = PlaceNamed(new GameObject("BU_Answer" + (i + 1), go.Transform), new Vector2(0, 1), new Vector2(0, -i * 112), new Vector2(1200, 88));
            var button = AddButton(buttonGo, Palette.Sky);
            buttonGo.GetComponent<CanvasImage>()!.Element.Style.SetBorderRadius(24);
            var answer = buttonGo.AddComponent<QuizAnswerButtonUI>();
            answer.m_QuizUI = ui;
            answer.m_Label = Text(buttonGo.Transform, "LA_Answer" + (i + 1), new Vector2(24, 0), new Vector2(1152, 88), 34, Palette.Graphite, bold: true, center: true);
            button.OnClick.AddListener(answer.Click);
            // The order of this list doesn't decide which answer a button shows:
            // QuizQuestionPanelUI shuffles the buttons for each question.
            answers.m_AnswerButtons.Add(answer);
            // Stays hidden until a question has an answer for it, so a question with three answers
            // leaves one button off.
            buttonGo.SetActive(false);
        }
    }

    /// <summary>
    /// Builds the cover shown after an answer. It starts at y = -268, above the pips at -284, and
    /// reaches the panel's bottom edge; the question and the skip button lie higher and stay in
    /// view.
    /// </summary>
    private static void BuildAnswered(Transform parent, QuizUI ui)
    {
        // Opaque over the pips and the answers: an answered question takes no second answer.
        var go = PlaceNamed(new GameObject("CG_Answered", parent), new Vector2(0, 1), new Vector2(0, -268), new Vector2(PanelWidth, PanelHeight - 268));
        var cover = go.AddComponent<CanvasImage>();
        cover.Color = Palette.Ink;
        cover.Element.Style.SetBorderRadius(36);
        var panel = go.AddComponent<QuizQuestionAnsweredPanelUI>();
        panel.m_QuizUI = ui;
        panel.m_CanvasGroup = go.AddComponent<CanvasGroup>();
        // A radius of 120 is half the mark's size of 240 and makes a disc; the 36 of the wrong
        // mark leaves a rounded square. Right and wrong thus differ in shape as well as colour.
        panel.m_CorrectAnimator = Animation(go.Transform, "AN_Correct", panel, Palette.Blue, Icons.Check, 120);
        panel.m_IncorrectAnimator = Animation(go.Transform, "AN_Incorrect", panel, Palette.Orange, Icons.Cross, 36);

        var explanationGo = PlaceNamed(new GameObject("BU_Explanation", go.Transform), new Vector2(0, 1), new Vector2(100, -80), new Vector2(1200, 400));
        var button = AddButton(explanationGo, Palette.Cloud);
        explanationGo.GetComponent<CanvasImage>()!.Element.Style.SetBorderRadius(24);
        var explanation = explanationGo.AddComponent<QuizExplenationButtonUI>();
        explanation.m_QuizUI = ui;
        explanation.m_CanvasGroup = explanationGo.AddComponent<CanvasGroup>();
        // Starts unseen and deaf to clicks, or it would hide the animation and could be clicked
        // before it. Its Show method opens it when the animation has ended.
        explanation.m_CanvasGroup.Alpha = 0;
        explanation.m_CanvasGroup.Interactable = false;
        explanation.m_CanvasGroup.BlocksRaycasts = false;
        explanation.m_Label = Text(explanationGo.Transform, "LA_Explanation", new Vector2(40, -40), new Vector2(1120, 240), 32, Palette.Graphite, wrap: true);
        Localized(Text(explanationGo.Transform, "LA_ExplanationContinue", new Vector2(40, -300), new Vector2(1120, 60), 30, Palette.Graphite, bold: true, right: true), ContinueID);
        button.OnClick.AddListener(explanation.Click);
        // Needed before the panel starts, since that is when the panel subscribes to the
        // explanation's CloseEvent.
        panel.m_ExplanationPanel = explanation;
    }

    /// <summary>
    /// Makes one mark with its icon and returns its animator, or null when the state table isn't
    /// found. Both marks use the same table and differ only in colour, icon and corner radius.
    /// </summary>
    private static Animator? Animation(Transform parent, string name, QuizQuestionAnsweredPanelUI panel, Color colour, char icon, float radius)
    {
        // The offset is half the size, left and up from the parent's middle, so the square spans
        // -120 to 120 both ways and sits centred.
        var go = PlaceNamed(new GameObject(name, parent), new Vector2(0.5f, 0.5f), new Vector2(-120, 120), new Vector2(240, 240));
        var image = go.AddComponent<CanvasImage>();
        image.Color = colour;
        image.RaycastTarget = false;
        image.Element.Style.SetBorderRadius(radius);
        var mark = Text(go.Transform, "LA_" + name, Vector2.Zero, new Vector2(240, 240), 150, Palette.Cloud, center: true);
        mark.Text = icon.ToString();
        go.AddComponent<QuizAnswerAnimationEventForwarder>().m_Panel = panel;
        var table = Definitions.Get<AnimatorStateTableDefinition>(AnimationKey);
        // Off until an answer comes: QuizQuestionAnsweredPanelUI switches the object on before it
        // sets the play trigger.
        go.SetActive(false);
        return table?.AddTo(go);
    }

    private static void BuildSkipButton(Transform parent, QuizUI ui)
    {
        // x is 1400 - 64 - 240 = 1096, which keeps the same margin of 64 on the right as the
        // question has on the left.
        var go = PlaceNamed(new GameObject("BU_SkipQuiz", parent), new Vector2(0, 1), new Vector2(PanelWidth - 64 - 240, -64), new Vector2(240, 88));
        var button = AddButton(go, Palette.Sun);
        go.GetComponent<CanvasImage>()!.Element.Style.SetBorderRadius(24);
        Localized(Text(go.Transform, "LA_SkipQuiz", Vector2.Zero, new Vector2(240, 88), 30, Palette.Graphite, bold: true, center: true), SkipID);
        go.AddComponent<QuizCheatButtonUI>().m_QuizUI = ui;
        // The same handler as the cheat event in WireSkipCheat, so button and cheat key end the
        // quiz in the same way.
        button.OnClick.AddListener(ui.OnEventSkipQuizCheat);
    }

    /// <summary>
    /// Makes an empty label placed from the parent's upper left corner, so y counts downwards as
    /// negative numbers. If both center and right are given, center wins; with neither, the text
    /// starts at the upper left.
    /// </summary>
    private static CanvasText Text(Transform parent, string name, Vector2 position, Vector2 size, float fontSize, Color colour,
        bool bold = false, bool wrap = false, bool center = false, bool right = false)
    {
        var go = PlaceNamed(new GameObject(name, parent), new Vector2(0, 1), position, size);
        // The label itself carries the name, so a window check reads its text.
        go.GetComponent<RectTransform>()!.Element.Name = "";
        var text = AddText(go, "", fontSize, colour, center ? TextAnchor.MiddleCenter : right ? TextAnchor.MiddleRight : TextAnchor.UpperLeft);
        text.Label.Name = name;
        if (bold) text.FontStyle = FontStyle.Bold;
        text.Wrap = wrap;
        return text;
    }

    public enum PipShape { Ring, Dot, Check, Cross }

    /// <summary>
    /// The pips differ in shape as well as colour: a stone ring, a sky dot for the question on screen, a blue disc
    /// with a check for a right answer and an orange diamond with a cross for a wrong one.
    /// </summary>
    public static Sprite PipSprite(PipShape shape)
    {
        var image = new Engine.Platform.Image(PipSize, PipSize);
        var (fill, mark) = shape switch
        {
            PipShape.Ring => (Palette.Stone, Palette.Stone),
            PipShape.Dot => (Palette.Sky, Palette.Sky),
            PipShape.Check => (Palette.Blue, Palette.Cloud),
            _ => (Palette.Orange, Palette.Graphite),
        };
        // The centre is 23.5, between the two middle pixels, because the 48 pixels run from 0 to
        // 47. The radius of 23 keeps the shape just inside the edge.
        float c = (PipSize - 1) / 2f, r = PipSize / 2f - 1;
        for (int y = 0; y < PipSize; y++)
        for (int x = 0; x < PipSize; x++)
        {
            float dx = x - c, dy = y - c, d = MathF.Sqrt(dx * dx + dy * dy);
            // With r = 23 the ring is the band from 16 to 23 and the dot reaches 19. The last case
            // adds the two distances instead of taking the root, which gives a diamond.
            bool inside = shape switch
            {
                PipShape.Ring => d <= r && d >= r - 7,
                PipShape.Dot => d <= r - 4,
                PipShape.Check => d <= r,
                _ => MathF.Abs(dx) + MathF.Abs(dy) <= r,
            };
            // Skipped pixels are left as the new image had them. The mark is tested after this, so
            // it can't reach beyond its shape.
            if (!inside) continue;
            // Each mark is two strokes: those of the check meet at (20, 33), those of the cross
            // run corner to corner between 15 and 32.
            bool onMark = shape switch
            {
                PipShape.Check => Near(x, y, 12, 25, 20, 33) || Near(x, y, 20, 33, 36, 15),
                PipShape.Cross => Near(x, y, 15, 15, 32, 32) || Near(x, y, 15, 32, 32, 15),
                _ => false,
            };
            image.SetPixel(x, y, Rgba(onMark ? mark : fill));
        }
        return Sprite.Create(image, "pip_" + shape.ToString().ToLowerInvariant());
    }

    /// <summary>
    /// True when the point lies within 3.2 pixels of the line from a to b, which draws a stroke 6.4
    /// wide with round ends. The two ends must differ, since the squared length is a divisor.
    /// </summary>
    private static bool Near(float x, float y, float ax, float ay, float bx, float by)
    {
        float vx = bx - ax, vy = by - ay;
        // How far along the line the nearest point lies, held between 0 and 1 so that it can't
        // pass an end. For (12, 20) against (12, 25) to (20, 33) it is -40 / 128, held to 0; the
        // nearest point is the first end, 5 away, so the pixel is off the stroke.
        float t = Math.Clamp(((x - ax) * vx + (y - ay) * vy) / (vx * vx + vy * vy), 0, 1);
        float px = ax + t * vx - x, py = ay + t * vy - y;
        return px * px + py * py <= 3.2f * 3.2f;
    }

    /// <summary>
    /// Expects channels from 0 to 1 and drops the alpha. Rounding matters because the cast alone
    /// cuts off: 0.5 gives 127.5, which becomes 128 and not 127.
    /// </summary>
    private static Rgba32 Rgba(Color c) => new((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255));
}

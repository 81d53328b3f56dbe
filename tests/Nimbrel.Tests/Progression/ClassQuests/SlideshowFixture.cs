/*
 * Builds the scene objects the slideshow tests work on, without any level file. Slide makes a
 * single slide, Slideshow a row of them under an inactive parent, and MakeRepetition the whole
 * true-or-false game with its score row and decoration, returned as a Repetition that gives the
 * tests its parts. Objects are made inactive, wired up and then activated, because components must
 * find their fields filled when they come alive. Slideshow leaves that activation to the caller,
 * while MakeRepetition does it itself.
 */
using System.Numerics;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Progression;
using Nimbrel.Quiz;

namespace Nimbrel.Tests.Progression.ClassQuests;

/// <summary>Slides as the class quest builds them: world-space canvases of 200 x 100 units at a hundredth, two world units wide.</summary>
public static class SlideshowFixture
{
    /// <summary>
    /// The canvas is 200 units wide at a scale of 0.01, so 200 x 0.01 = 2; change this together
    /// with the numbers in Slide.
    /// </summary>
    public const float Width = 2f;

    public static T Slide<T>(string name, Transform? parent = null) where T : InGameSlideshowSlide, new()
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalScale = new Vector3(0.01f);
        // The canvas is sized before the slide component is added, so the slide has a width to
        // measure from its first call on.
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = new Vector2(200, 100);
        return go.AddComponent<T>();
    }

    /// <summary>A slideshow of <paramref name="count"/> slides (inactive until the caller activates it).</summary>
    public static (InGameSlideshow Show, List<InGameSlideshowSlide> Slides) Slideshow(int count, InGameSlideshow.TransitionType transition)
    {
        var go = new GameObject("Slideshow");
        go.SetActive(false);
        var show = go.AddComponent<InGameSlideshow>();
        show.m_TransitionType = transition;
        // ToList matters: a lazy query would create new slide objects each time it was enumerated,
        // and the caller would get other slides than the show holds.
        var slides = Enumerable.Range(0, count).Select(i => Slide<InGameSlideshowSlide>("Slide " + i, go.Transform)).ToList();
        show.m_SlideshowSlides.AddRange(slides);
        return (show, slides);
    }

    /// <summary>
    /// Answer ids follow the statement's id: A_TRUE gets A_TRUE_RIGHT and A_TRUE_WRONG.
    /// </summary>
    public static RepetitionFeatureQuestionsList Statements(params string[] ids)
    {
        var list = new RepetitionFeatureQuestionsList();
        foreach (string id in ids) list.m_Questions.Add(new RepetitionQuestionDefinition { QuestionLID = id, CorrectAnswerLID = id + "_RIGHT", IncorrectAnswerLID = id + "_WRONG" });
        return list;
    }

    /// <summary>The game as the only slide it needs: its inner question and answer slides, a score row and a decoration.</summary>
    public sealed class Repetition
    {
        public required ClassQuestRepetitionFeature Feature;
        public required ClassQuestRepetitionFeatureScoreHistoryUI Score;
        public required ClassQuestRepetitionResponse Response;
        public required ClassQuestRepetitionFeatureSlideshowAnswerUI Answer;
        /// <summary>
        /// Raised by the listener that MakeRepetition adds, once per run of the finished list.
        /// </summary>
        public int Finished;

        /// <summary>
        /// Evaluated anew on each read, so it shows the icons as they are now and not as they were
        /// when the game was built.
        /// </summary>
        public IEnumerable<(bool Right, bool Wrong)> Icons =>
            Score.m_AnswerObjects.Select(i => (i.m_CorrectSceneObject!.ActiveSelf, i.m_IncorrectSceneObject!.ActiveSelf));
    }

    public static Repetition MakeRepetition(params string[] statements)
    {
        var go = new GameObject("Repetition");
        go.SetActive(false);
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(Width, 1);
        var question = Slide<ClassQuestRepetitionFeatureSlideshowQuestionUI>("Question", go.Transform);
        var answer = Slide<ClassQuestRepetitionFeatureSlideshowAnswerUI>("Answer", go.Transform);
        // The names must match the Find calls below, which look the four pictures up among the
        // answer slide's children.
        foreach (var name in new[] { "RightFriend", "RightEgg", "WrongFriend", "WrongEgg" }) new GameObject(name, answer.Transform);
        answer.m_CorrectAnswerFriend = answer.Transform.Find("RightFriend")!.GameObject;
        answer.m_CorrectAnswerEgg = answer.Transform.Find("RightEgg")!.GameObject;
        answer.m_IncorrectAnswerFriend = answer.Transform.Find("WrongFriend")!.GameObject;
        answer.m_IncorrectAnswerEgg = answer.Transform.Find("WrongEgg")!.GameObject;
        answer.m_AnswerDescription = new GameObject("Description", answer.Transform).AddComponent<Quillon.Localization.LocalizedLabelUI>();
        var inner = go.AddComponent<InGameSlideshow>();
        inner.m_TransitionType = InGameSlideshow.TransitionType.Slide;
        // Order counts: the question is index 0 and therefore the start slide, the answer index 1.
        inner.m_SlideshowSlides.Add(question);
        inner.m_SlideshowSlides.Add(answer);

        // The inactive parent keeps the icon and the dot themselves out of sight; the score row
        // uses them as templates.
        var templates = new GameObject("Templates");
        templates.SetActive(false);
        var icon = new GameObject("Icon", templates.Transform).AddComponent<ClassQuestRepetitionFeatureScoreHistoryIconUI>();
        icon.m_IconAnimationParent = icon.Transform;
        icon.m_CorrectSceneObject = new GameObject("Right", icon.Transform);
        icon.m_IncorrectSceneObject = new GameObject("Wrong", icon.Transform);
        var score = new GameObject("Score").AddComponent<ClassQuestRepetitionFeatureScoreHistoryUI>();
        score.m_AnswerUnknownDotTemplate = new GameObject("Dot", templates.Transform);
        score.m_AnswerGivenTemplate = icon;
        score.m_AnswerDotsParent = new GameObject("Dots", score.Transform).Transform;
        score.m_AnswerGivenParent = new GameObject("Given", score.Transform).Transform;

        var decorationGo = new GameObject("Decoration");
        decorationGo.SetActive(false);
        var flag = decorationGo.AddComponent<Engine.Rendering.MeshRenderer>();
        // Set before the response component wakes up. Slate is the colour the tests expect to see
        // again once an answer's colour is reset.
        flag.InstanceColor = Palette.Slate;
        var response = decorationGo.AddComponent<ClassQuestRepetitionResponse>();
        response.m_SpriteRenderers = new[] { flag };
        response.m_Decoration = new[] { decorationGo.Transform };
        decorationGo.SetActive(true);

        var feature = go.AddComponent<ClassQuestRepetitionFeature>();
        feature.m_QuestionsList = Statements(statements);
        feature.m_QuestionUI = question;
        feature.m_AnswerUI = answer;
        feature.m_ScoreUIs = new[] { score };
        feature.m_ResponseHandler = response;
        // Made before the listener, whose lambda counts on this object.
        var repetition = new Repetition { Feature = feature, Score = score, Response = response, Answer = answer };
        feature.m_OnClassQuestRepetitionFeatureFinished.AddListener(() => repetition.Finished++);
        // Activated last, when the question list, both slides, the score row and the response
        // handler are in place.
        go.SetActive(true);
        return repetition;
    }
}

/*
 * Tests the slideshow's moves, fades and end, and the true-or-false game that runs on top of it. A
 * test builds its objects through SlideshowFixture, steps the headless host so that they start,
 * then calls the same methods the buttons and triggers would and reads slide positions, alphas,
 * icons and results. Checks made straight after a call see the start of a transition; checks after
 * 1.5 seconds see its end. The level director is there for ResetLevel, which has to bring
 * slideshow and game back to their start.
 */
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.Progression;
using static Nimbrel.Tests.Progression.ClassQuests.SlideshowFixture;

namespace Nimbrel.Tests.Progression.ClassQuests;

public sealed class SlideshowTests
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the host exists before the director's game
    /// object is made.
    /// </summary>
    private readonly HeadlessHost m_Host = new(0.05f);
    private readonly LevelDirector m_Director = new GameObject("Level").AddComponent<LevelDirector>();

    private static float[] Alphas(IEnumerable<InGameSlideshowSlide> slides) => slides.Select(s => s.m_CanvasGroup!.Alpha).ToArray();

    private (InGameSlideshow Show, List<InGameSlideshowSlide> Slides) Started(int count, InGameSlideshow.TransitionType transition)
    {
        var (show, slides) = Slideshow(count, transition);
        show.GameObject.SetActive(true);
        // One step after activation lets the show put up its start slide before a test acts on it.
        m_Host.Step();
        return (show, slides);
    }

    [Fact]
    public void One_slide_never_finishes_and_the_last_slide_runs_the_finished_list_once()
    {
        using var log = Log.Capture();
        var (single, _) = Started(1, InGameSlideshow.TransitionType.Fade);
        int singleFinished = 0;
        single.m_OnSlideshowFinished.AddListener(() => singleFinished++);
        // With one slide there is nowhere to go: index 0 stays, the move is logged and the
        // finished list is not run.
        single.ToNextSlide();
        Assert.Equal((0, 0), (single.SlideIndex, singleFinished));
        Assert.Contains(log.Entries, e => e.Text == "No more slides");

        var (show, slides) = Started(3, InGameSlideshow.TransitionType.Fade);
        int finished = 0;
        show.m_OnSlideshowFinished.AddListener(() => finished++);
        Assert.Equal(new[] { 1f, 0f, 0f }, Alphas(slides));
        // Index 1 of 0 to 2 is not the end yet. The next call reaches index 2 and runs the list,
        // and the one after that must change neither the index nor the count.
        show.ToNextSlide();
        Assert.Equal(0, finished);
        show.ToNextSlide();
        show.ToNextSlide();
        Assert.Equal((2, 1), (show.SlideIndex, finished));
        // Long enough for the fades to end, so the alphas can be compared exactly.
        m_Host.StepSeconds(1.5f);
        Assert.Equal(new[] { 0f, 0f, 1f }, Alphas(slides));
        Assert.Equal(new[] { false, false, true }, slides.Select(s => s.m_CanvasGroup!.Interactable));
    }

    [Fact]
    public void A_step_back_from_the_first_slide_only_logs()
    {
        using var log = Log.Capture();
        var (show, slides) = Started(2, InGameSlideshow.TransitionType.Fade);
        show.ToPreviousSlide(true, false);
        Assert.Equal(0, show.SlideIndex);
        Assert.Equal(new[] { true, false }, slides.Select(s => s.IsShowing));
        Assert.Contains(log.Entries, e => e.Text == "No slide with index < 0");
    }

    [Fact]
    public void Sliding_right_moves_the_old_slide_one_width_right_and_brings_the_new_one_from_the_left()
    {
        var (show, slides) = Started(2, InGameSlideshow.TransitionType.Slide);
        // The distance is the slide's width in world units, measured from its canvas.
        Assert.Equal(Width, slides[0].m_SlideDistance, 3);
        show.ToNextSlide();
        // Read before any step: the new slide is placed at -2 at once and travels to 0, while the
        // old one goes from 0 to +2.
        Assert.Equal(-Width, slides[1].Transform.LocalPosition.X, 3);
        m_Host.StepSeconds(1.5f);
        Assert.Equal(Width, slides[0].Transform.LocalPosition.X, 3);
        Assert.Equal(0f, slides[1].Transform.LocalPosition.X, 3);
        Assert.Equal((0f, 1f), (slides[0].m_CanvasGroup!.Alpha, slides[1].m_CanvasGroup!.Alpha));
    }

    [Fact]
    public void A_shown_slide_does_not_restart_its_fade_and_a_reset_mid_transition_leaves_only_the_start_slide()
    {
        var (show, slides) = Started(3, InGameSlideshow.TransitionType.Fade);
        show.ToNextSlide();
        m_Host.StepSeconds(0.5f);
        float halfway = slides[1].m_CanvasGroup!.Alpha;
        Assert.InRange(halfway, 0.05f, 0.95f);
        // The slide is already showing, so a second Show must leave the running fade alone;
        // starting over would throw the alpha back.
        slides[1].Show(false, true);
        Assert.Equal(halfway, slides[1].m_CanvasGroup!.Alpha);

        // Starts another move and resets 0.3 seconds into it. The wait after the reset gives a
        // leftover fade time to spoil the result, which would show as a second visible slide.
        show.ToNextSlide();
        m_Host.StepSeconds(0.3f);
        m_Director.ResetLevel(true);
        m_Host.StepSeconds(1.5f);
        Assert.Equal(0, show.SlideIndex);
        Assert.Equal(new[] { 1f, 0f, 0f }, Alphas(slides));
        Assert.Equal(new[] { true, false, false }, slides.Select(s => s.IsShowing));
        Assert.Equal(new[] { true, false, false }, slides.Select(s => s.m_CanvasGroup!.BlocksRaycasts));
    }

    [Theory]
    [InlineData("CQ_PW_S1_TRUE", true, true)]
    [InlineData("CQ_PW_S1_TRUE", false, false)]
    [InlineData("CQ_PW_S2_FALSE", false, true)]
    [InlineData("CQ_PW_S2_FALSE", true, false)]
    [InlineData("CQ_PW_S3_true", true, false)]
    public void TRUE_in_the_id_makes_true_right_and_lower_case_does_not(string id, bool approve, bool right)
    {
        // The id is the game's one statement, so its result has index 0 and the score row a single
        // icon.
        var r = MakeRepetition(id);
        m_Host.Step();
        r.Feature.Show(true, false);
        if (approve) r.Feature.OnButtonApprove();
        else r.Feature.OnButtonDecline();
        Assert.Equal(right, r.Feature.m_Results[0]);
        Assert.Equal((right, !right), r.Icons.Single());
        Assert.Equal(right ? id + "_RIGHT" : id + "_WRONG", r.Answer.m_AnswerDescription!.LocalizationID);
        bool isTrue = id.Contains("TRUE", StringComparison.Ordinal);
        // The statement picks friend (true) or egg (false), the answer picks the correct or
        // incorrect pair. Declining CQ_PW_S2_FALSE is right on a false statement, so just the
        // correct egg is switched on.
        Assert.Equal((right && isTrue, right && !isTrue, !right && isTrue, !right && !isTrue),
            (r.Answer.m_CorrectAnswerFriend!.ActiveSelf, r.Answer.m_CorrectAnswerEgg!.ActiveSelf, r.Answer.m_IncorrectAnswerFriend!.ActiveSelf, r.Answer.m_IncorrectAnswerEgg!.ActiveSelf));
    }

    [Fact]
    public void A_second_press_does_nothing_and_a_trigger_before_an_answer_only_resets_the_colours()
    {
        var r = MakeRepetition("A_TRUE", "B_FALSE");
        m_Host.Step();
        r.Feature.Show(true, false);
        var flag = r.Response.m_SpriteRenderers[0];
        // Declining A_TRUE is wrong and approving it would be right, so a second press that
        // counted would turn the result to true.
        r.Feature.OnButtonDecline();
        r.Feature.OnButtonApprove();
        Assert.False(r.Feature.m_Results[0]);
        Assert.Equal((false, true), r.Icons.First());
        m_Host.StepSeconds(1.5f);
        Assert.Equal(Engine.UI.Palette.Orange, flag.InstanceColor);

        // This trigger follows an answer, so it moves on to statement 1 and lets the decoration go
        // back from orange to slate.
        r.Feature.ToNextQuestion();
        Assert.Equal(1, r.Feature.m_QuestionID);
        m_Host.StepSeconds(1.5f);
        Assert.Equal(Engine.UI.Palette.Slate, flag.InstanceColor);
        // Not answered yet: the trigger goes nowhere.
        r.Feature.ToNextQuestion();
        Assert.Equal((1, 0), (r.Feature.m_QuestionID, r.Finished));
    }

    [Fact]
    public void After_the_last_statement_each_trigger_runs_the_finished_list_and_a_reset_hides_the_icons_but_keeps_the_dots()
    {
        var r = MakeRepetition("A_TRUE", "B_FALSE");
        m_Host.Step();
        r.Feature.Show(true, false);
        r.Feature.OnButtonApprove();
        r.Feature.ToNextQuestion();
        r.Feature.OnButtonApprove();
        // Approve is right for A_TRUE and wrong for B_FALSE, hence one icon of each kind.
        Assert.Equal(new[] { (true, false), (false, true) }, r.Icons);
        // No statement is left after index 1, so both calls run the finished list: 2 triggers, 2
        // runs.
        r.Feature.ToNextQuestion();
        r.Feature.ToNextQuestion();
        Assert.Equal(2, r.Finished);
        // Finished: the buttons take no answer.
        r.Feature.OnButtonDecline();
        Assert.Equal(new[] { true, false }, r.Feature.m_Results);

        m_Director.ResetLevel(true);
        Assert.All(r.Icons, i => Assert.Equal((false, false), i));
        // The dots stand for the statements to come, one for each of the two, and are still needed
        // when the game starts over.
        Assert.Equal(2, r.Score.m_AnswerDotsParent!.ChildCount);
    }

    [Fact]
    public void An_answer_brings_the_answer_slide_from_the_left_after_true_and_from_the_right_after_false()
    {
        var r = MakeRepetition("A_TRUE", "B_FALSE");
        m_Host.Step();
        r.Feature.Show(true, false);
        r.Feature.OnButtonApprove();
        // Checked before the host steps, while the slide is still at the side it enters from.
        Assert.True(r.Answer.Transform.LocalPosition.X < 0);
        m_Host.StepSeconds(1.5f);
        // Goes back to the question and lets that move finish, so the second answer starts from a
        // settled slideshow.
        r.Feature.ToNextQuestion();
        m_Host.StepSeconds(1.5f);
        r.Feature.OnButtonDecline();
        Assert.True(r.Answer.Transform.LocalPosition.X > 0);
        m_Host.StepSeconds(1.5f);
        Assert.Equal(0f, r.Answer.Transform.LocalPosition.X, 3);
    }
}

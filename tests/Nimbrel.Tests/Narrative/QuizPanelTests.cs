/*
 * Drives the complete quiz canvas through its buttons and checks what the player sees. Short
 * quizzes play an answer animation and then show an explanation that waits for a click; longer
 * ones mark pips and go straight on. The tests step the host's clock to points before and after
 * the end of the animation, which lies between 0.5 and 0.9 seconds after the click. The rest
 * covers answer shuffling, resets, more questions than pips, and the skip button.
 */
using Engine.Assets;
using Engine.UI;
using Nimbrel.Core;
using Nimbrel.Quiz;
using Quillon.Localization;
using Quillon.SaveGame;

namespace Nimbrel.Tests.Narrative;

/// <summary>The quiz canvas of the level UI, driven by its buttons: the two presentations and their pieces.</summary>
public class QuizPanelTests
{
    public QuizPanelTests() => DefinitionRegistry.RegisterAssembly(typeof(Node).Assembly);

    /// <summary>
    /// Panels are hidden through their group's alpha, so being active is not enough to count as
    /// visible; a missing group counts as hidden.
    /// </summary>
    private static bool Visible(CanvasGroup? group) => group != null && group.Alpha > 0;

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void Up_to_three_questions_use_the_animation_and_explanation_four_and_more_the_pips(int questions, bool pips)
    {
        // All questions must be answered right, so the first click cannot end the quiz and the
        // state after it can be checked.
        var f = QuizFixture.WithCanvas(QuizFixture.Pool(questions, max: questions, min: questions, maxWrong: 0));
        f.Start();
        var pipsUI = f.Find<QuizQuestionPipsUI>();
        var answered = f.Find<QuizQuestionAnsweredPanelUI>();
        Assert.Equal(pips, pipsUI.ActiveThisQuiz);
        Assert.Equal(!pips, answered.ActiveThisQuiz);
        Assert.Equal(pips ? questions : 0, pipsUI.m_Pips.Count(p => p.GameObject.ActiveSelf));
        f.Click(right: true);
        // The counter rises when a question is completed, not when it is answered; with the
        // animation it stays 0 until the explanation is clicked.
        Assert.Equal(pips ? 1 : 0, f.Quiz.NumberOfQuestionsAsked); // pips move on at once
        Assert.Equal(!pips, Visible(answered.m_CanvasGroup));
        Assert.Equal(!pips, answered.m_CorrectAnimator!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_explanation_follows_the_animation_and_its_click_moves_on()
    {
        var f = QuizFixture.WithCanvas(QuizFixture.Pool(3));
        f.Start();
        f.Click(right: false);
        var explanation = f.Find<QuizExplenationButtonUI>();
        Assert.False(Visible(explanation.m_CanvasGroup));
        f.Rig.Host.StepSeconds(0.9f);
        Assert.True(Visible(explanation.m_CanvasGroup));
        Assert.False(f.Find<QuizQuestionAnsweredPanelUI>().m_IncorrectAnimator!.GameObject.ActiveSelf);
        // The explanation holds the quiz on the answered question; time alone does not move it on.
        Assert.Equal(0, f.Quiz.NumberOfQuestionsAsked);
        explanation.GetComponent<CanvasButton>()!.Press();
        Assert.Equal(1, f.Quiz.NumberOfQuestionsAsked);
        Assert.False(Visible(explanation.m_CanvasGroup));
        Assert.False(Visible(f.Find<QuizQuestionAnsweredPanelUI>().m_CanvasGroup));
    }

    [Fact]
    public void A_reset_during_the_answer_animation_leaves_the_next_quiz_uncovered()
    {
        var f = QuizFixture.WithCanvas(QuizFixture.Pool(3));
        f.Start();
        f.Click(right: true);
        // Stops in the middle of the animation, so the reset has a running one to clean up.
        f.Rig.Host.StepSeconds(0.3f);
        f.Rig.Director.ResetLevel(true);
        f.Start();
        var answered = f.Find<QuizQuestionAnsweredPanelUI>();
        Assert.False(Visible(answered.m_CanvasGroup));
        f.Click(right: true);
        // A full animation in the new quiz must still lead to the explanation, which shows that
        // the interrupted one left nothing that blocks it.
        f.Rig.Host.StepSeconds(0.9f);
        Assert.True(Visible(f.Find<QuizExplenationButtonUI>().m_CanvasGroup));
    }

    [Fact]
    public void An_answer_without_explanation_moves_on_when_its_animation_ends()
    {
        var pool = QuizFixture.Pool(3);
        // Clears the explanation of answer 0, the right one, before the canvas is built; the click
        // below picks that answer.
        foreach (var q in pool.m_Questions!) q!.m_Answers[0].m_Explanation = "";
        var f = QuizFixture.WithCanvas(pool);
        f.Start();
        f.Click(right: true);
        // At 0.5 seconds the animation is still running; the further 0.4 carry it past its end,
        // where the quiz continues by itself.
        f.Rig.Host.StepSeconds(0.5f);
        Assert.Equal(0, f.Quiz.NumberOfQuestionsAsked);
        f.Rig.Host.StepSeconds(0.4f);
        Assert.Equal(1, f.Quiz.NumberOfQuestionsAsked);
        Assert.False(Visible(f.Find<QuizExplenationButtonUI>().m_CanvasGroup));
    }

    [Fact]
    public void The_first_question_keeps_the_default_pip_until_answered_and_later_ones_take_the_active_pip()
    {
        // One mistake is allowed and four right answers are needed, so the quiz stays open through
        // both clicks.
        var f = QuizFixture.WithCanvas(QuizFixture.Pool(5, followOrder: true, max: 5, min: 4, maxWrong: 1));
        f.Start();
        var pips = f.Find<QuizQuestionPipsUI>();
        Sprite? Of(int i) => pips.m_Pips[i].m_Image!.OverrideSprite;
        Assert.Same(pips.m_DefaultSprite, Of(0));
        f.Click(right: true);
        Assert.Same(pips.m_CorrectSprite, Of(0));
        Assert.Same(pips.m_ActiveSprite, Of(1));
        f.Click(right: false);
        Assert.Same(pips.m_IncorrectSprite, Of(1));
        // After two answers the third question is on screen, so index 3 is a pip not reached yet.
        Assert.Same(pips.m_DefaultSprite, Of(3));
    }

    [Fact]
    public void A_question_beyond_the_last_pip_still_completes()
    {
        // Two questions more than there are pips, so the last two answers have no pip to mark and
        // must still count.
        int n = QuizCanvas.PipCount + 2;
        var f = QuizFixture.WithCanvas(QuizFixture.Pool(n, followOrder: true, max: n, min: n, maxWrong: 0));
        f.Start();
        for (int i = 0; i < n; i++) f.Click(right: true);
        Assert.Equal("passed", f.Events[^2]);
        Assert.False(f.InputBlocked);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(6)]
    public void The_answers_land_shuffled_on_exactly_the_first_buttons(int answers)
    {
        var pool = new QuestionPoolDefinition { m_MaxNumberOfQuestions = 1, m_MinNumberOfCorrectAnswers = 1 };
        pool.m_Questions!.Add(QuizFixture.Question("QUIZ_TEST_Q1", answers));
        var f = QuizFixture.WithCanvas(pool);
        var buttons = f.Find<QuizQuestionPanelUI>().m_AnswerButtons;
        // With more answers than buttons only as many as there are buttons can be shown, so the
        // smaller number is the limit.
        int n = Math.Min(answers, buttons.Count);
        var seen = new HashSet<string>();
        for (int round = 0; round < 12; round++)
        {
            // Calls the panel's handler directly, so the same question can be laid out again and
            // again without playing a quiz.
            f.Find<QuizQuestionPanelUI>().OnQuizNewQuestion(0, pool.m_Questions[0]!);
            Assert.All(buttons.Skip(n), b => Assert.False(b.GameObject.ActiveSelf));
            // Sorted, the ids must be 0 to n - 1, so the shuffle neither loses nor repeats an
            // answer; the label check then ties each text to its id.
            Assert.Equal(Enumerable.Range(0, n), buttons.Take(n).Select(b => b.AnswerID).Order());
            Assert.All(buttons.Take(n), b => Assert.Equal(LocalizationManager.GetText("QUIZ_TEST_Q1_A" + (b.AnswerID + 1)), b.m_Label!.Text));
            seen.Add(string.Join(",", buttons.Take(n).Select(b => b.AnswerID)));
        }
        Assert.True(seen.Count > 1, "the answers never changed places");
    }

    [Fact]
    public void The_skip_button_is_there_exactly_while_cheats_are_on()
    {
        var f = QuizFixture.WithCanvas(QuizFixture.Pool(3));
        var button = f.Find<QuizCheatButtonUI>();
        // Compares with the current setting instead of assuming it is off, because the setting is
        // static and not part of the fixture.
        Assert.Equal(OptionsSaveData.CheatsEnabled, button.GameObject.ActiveSelf);
        OptionsSaveData.ToggleCheats(true);
        Assert.True(button.GameObject.ActiveSelf);
        f.Start();
        button.GetComponent<Engine.UI.CanvasButton>()!.Press();
        Assert.Equal("passed", f.Events[^2]);
        // Switches the static setting off again, which also shows that the button follows the
        // change at once.
        OptionsSaveData.ToggleCheats(false);
        Assert.False(button.GameObject.ActiveSelf);
    }
}

/*
 * Loads the demo scene in a headless host and plays it through simulated keys and UI buttons
 * instead of calling the quiz directly. The constructor registers the definitions and the demo and
 * fetches the virtual input. The test then waits for scene and language, reaches a post with two
 * key presses, answers until the quiz closes, and does the same at the second post.
 */
using Engine.Assets;
using Engine.Input;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Core;
using Nimbrel.Demo;
using Nimbrel.Input;
using Nimbrel.LevelObjects;
using Nimbrel.Quiz;
using Quillon.Localization;
using Key = Engine.Input.Key;

namespace Nimbrel.Tests.Narrative;

/// <summary>The quiz demo played headless: keys walk to the posts, the buttons answer.</summary>
public class QuizDemoTests
{
    private readonly HeadlessHost m_Host = new();
    private readonly VirtualInput m_Input;

    public QuizDemoTests()
    {
        DefinitionRegistry.RegisterAssembly(typeof(Node).Assembly);
        _ = NBInput.Input;
        m_Input = InputSystem.Instance.Virtual;
        QuizDemo.Register();
    }

    private static QuizUI Quiz => QuizUI.Instance!;

    /// <summary>
    /// Makes one move: waits up to 600 steps for the player's turn, holds the key for a single
    /// step, then waits for the movement to end. The two extra steps let the arrival take effect,
    /// because callers check for an open quiz right after this returns.
    /// </summary>
    private void Walk(Key key)
    {
        Assert.True(m_Host.StepUntil(() => LevelTurnManager.Instance!.HasPlayerInput(false) && !Player.Instance!.IsMoving, 600), "the player never got its turn");
        m_Input.Press(key);
        m_Host.Step();
        m_Input.Release(key);
        Assert.True(m_Host.StepUntil(() => !Player.Instance!.IsMoving, 300));
        m_Host.Step(2);
    }

    /// <summary>
    /// Finds the button by its AnswerID, since a button's position does not tell which answer it
    /// shows. Inactive buttons are filtered out first, so GetAnswer is asked only about answers on
    /// screen.
    /// </summary>
    private static void ClickRightAnswer()
    {
        var question = Quiz.QuestionPool!.GetQuestion(Quiz.CurrentQuestionID)!;
        var button = GameObject.FindObjectOfType<QuizQuestionPanelUI>()!.m_AnswerButtons.First(b => b.GameObject.ActiveInHierarchy && question.GetAnswer(b.AnswerID)!.m_IsCorrect);
        button.GetComponent<CanvasButton>()!.Press();
    }

    [Fact]
    public void The_first_post_asks_three_questions_with_explanations_and_the_second_five_with_pips()
    {
        m_Host.World.SceneManager.LoadScene(QuizDemo.Key);
        m_Host.Step(3);
        Assert.True(m_Host.StepUntil(LocalizationManager.IsCurrentLanguageLoaded, 600));
        var posts = GameObject.FindObjectsOfType<LevelObjectQuizTrigger>();
        Assert.Equal(2, QuizTriggerListener.Instance!.QuizTriggers.Count);

        Walk(Key.D);
        Walk(Key.D);
        Assert.True(Quiz.IsQuizOpen);
        Assert.Equal(3, Quiz.NumberOfQuestions);
        Assert.Contains(QuizUI.c_QuizRunningKey, LevelTurnManager.Instance!.PlayerInputBlocker.ActiveKeys);
        var explanation = GameObject.FindObjectOfType<QuizExplenationButtonUI>(includeInactive: true)!;
        for (int i = 0; i < 2; i++)
        {
            ClickRightAnswer();
            // Reading the question after the click still gives the answered one, because the id
            // moves on only when the explanation is pressed.
            var answer = Quiz.QuestionPool!.GetQuestion(Quiz.CurrentQuestionID)!.m_Answers.First(a => a.m_IsCorrect);
            m_Host.StepSeconds(0.9f);
            Assert.Equal(LocalizationManager.GetText(answer.m_Explanation), explanation.m_Label!.Text);
            Assert.True(explanation.m_CanvasGroup!.Alpha > 0);
            explanation.GetComponent<CanvasButton>()!.Press();
        }
        // Two right answers were enough, so the third question is not needed.
        Assert.False(Quiz.IsQuizOpen);
        Assert.True(posts.Single(p => p.Name == "Quiz Post c1_l1").QuizHasBeenCompleted);

        Walk(Key.D);
        Walk(Key.D);
        Assert.True(Quiz.IsQuizOpen);
        Assert.Equal(5, Quiz.NumberOfQuestions);
        Assert.Equal("QUIZ_C1L4_Q1", Quiz.QuestionPool!.GetQuestion(Quiz.CurrentQuestionID)!.m_Question);
        var pips = GameObject.FindObjectOfType<QuizQuestionPipsUI>(includeInactive: true)!;
        ClickRightAnswer();
        Assert.Same(pips.m_CorrectSprite, pips.m_Pips[0].m_Image!.OverrideSprite);
        // With the click above this makes four right answers of five, which ends the quiz. No
        // explanation has to be pressed between them.
        for (int i = 0; i < 3; i++) ClickRightAnswer();
        Assert.False(Quiz.IsQuizOpen);
        Assert.False(LevelTurnManager.Instance.PlayerInputBlocker.IsBlocked);
        Assert.True(posts.Single(p => p.Name == "Quiz Post c1_l4").QuizHasBeenCompleted);
    }
}

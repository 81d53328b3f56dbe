/*
 * Builds the level that the quiz tests run in and turns quiz callbacks into plain strings that can
 * be compared in order. The constructors lead to one private constructor, which creates a trigger
 * per pool, adds either a bare quiz screen or the full canvas, runs the test's own setup and then
 * subscribes the recorders. Afterwards a test calls Start, then Answer on a bare screen or Click
 * on the canvas, and reads Events and Completions.
 */
using Engine.Runtime;
using Engine.UI;
using Nimbrel.LevelObjects;
using Nimbrel.Quiz;
using Nimbrel.Tests.Core;

namespace Nimbrel.Tests.Narrative;

/// <summary>
/// A headless level with quiz triggers, the listener and the quiz screen, recording the quiz events in order.
/// Answer 0 of every question is right, answer 1 wrong.
/// </summary>
internal sealed class QuizFixture
{
    /// <summary>
    /// Entries look like "start 3", "question 0 QUIZ_TEST_Q1", "right 1 1", "passed" and "end";
    /// tests compare them literally, so a changed format breaks them.
    /// </summary>
    public readonly List<string> Events = new();
    public readonly List<LevelObjectQuizTrigger> Triggers = new();
    public readonly List<string> Completions = new();
    public PlayerLevelRig Rig { get; }
    public QuizUI Quiz { get; private set; } = null!;
    public QuizTriggerListener Listener { get; private set; } = null!;

    public QuizFixture(params QuestionPoolDefinition?[] pools) : this(null, pools) { }

    public QuizFixture(Action<QuizFixture>? setup, params QuestionPoolDefinition?[] pools) : this(false, setup, pools) { }

    /// <summary>With the level UI's quiz canvas (panels, pips, animations) instead of a bare quiz screen.</summary>
    public static QuizFixture WithCanvas(params QuestionPoolDefinition?[] pools) => new(true, null, pools);

    /// <summary>
    /// The objects are created inside the rig's setup callback, which runs before Rig is assigned.
    /// A setup action can therefore use Quiz, Listener and Triggers, but not Rig.
    /// </summary>
    private QuizFixture(bool canvas, Action<QuizFixture>? setup, QuestionPoolDefinition?[] pools)
    {
        Rig = new PlayerLevelRig(setup: _ =>
        {
            // A fixed seed makes draws from this source the same on each run.
            QuizUI.Random = new RandomSource(7);
            for (int i = 0; i < pools.Length; i++)
            {
                var trigger = new GameObject("Quiz Trigger " + i).AddComponent<LevelObjectQuizTrigger>();
                trigger.m_QuestionPool = pools[i];
                // Lets a test start the same trigger again after its quiz was passed.
                trigger.m_RepeatQuizAfterComplete = true;
                // The handler runs after the loop has ended; capturing i itself would make every
                // trigger report pools.Length.
                int n = i;
                trigger.m_OnQuizCompletedEvent.AddListener(() => Completions.Add("trigger " + n));
                Triggers.Add(trigger);
            }
            if (canvas)
            {
                Quiz = QuizCanvas.Build(null);
                Listener = QuizTriggerListener.Instance!;
            }
            else
            {
                // Without panels nothing reacts to an answer, so tests have to call
                // CompleteQuestion themselves, as Answer does.
                Listener = new GameObject("Quiz Listener").AddComponent<QuizTriggerListener>();
                var ui = new GameObject("Quiz Canvas");
                Quiz = ui.AddComponent<QuizUI>();
                Quiz.m_CanvasGroup = ui.AddComponent<CanvasGroup>();
            }
            // Runs before the recorders subscribe, so events raised by a setup action are not
            // recorded.
            setup?.Invoke(this);
            Quiz.QuizStartEvent += n => Events.Add("start " + n);
            Quiz.QuizNewQuestionEvent += (i, q) => Events.Add("question " + i + " " + q.m_Question);
            Quiz.QuizQuestionAnsweredEvent += (q, a, right, asked, correct) => Events.Add((right ? "right " : "wrong ") + asked + " " + correct);
            Quiz.QuizEndEvent += () => Events.Add("end");
            Listener.QuizCompleteEvent += ok => Events.Add(ok ? "passed" : "failed");
        });
    }

    /// <summary>
    /// Derives its texts from the id: "QUIZ_TEST_Q1" gets the right answer "QUIZ_TEST_Q1_A1", the
    /// wrong "QUIZ_TEST_Q1_A2" and explanations ending in "_EXPL".
    /// </summary>
    public static QuestionDefinition Question(string id, int answers = 2)
    {
        var question = new QuestionDefinition { m_Question = id };
        for (int a = 0; a < answers; a++)
            question.m_Answers.Add(new QuestionDefinition.Answer { m_Text = id + "_A" + (a + 1), m_IsCorrect = a == 0, m_Explanation = id + "_A" + (a + 1) + "_EXPL" });
        return question;
    }

    /// <summary>
    /// With the defaults a quiz is decided after three answers at the latest: two right pass, two
    /// wrong fail, and three answers must contain one of these.
    /// </summary>
    public static QuestionPoolDefinition Pool(int questions, bool followOrder = false, int max = 3, int min = 2, int maxWrong = 1)
    {
        var pool = new QuestionPoolDefinition
        {
            m_QuestionsFollowOrder = followOrder,
            m_MaxNumberOfQuestions = max,
            m_MinNumberOfCorrectAnswers = min,
            m_MaxNumberOfIncorrectAnswers = maxWrong,
        };
        for (int i = 0; i < questions; i++) pool.m_Questions!.Add(Question("QUIZ_TEST_Q" + (i + 1)));
        return pool;
    }

    public bool InputBlocked => Rig.Turns.PlayerInputBlocker.ActiveKeys.Contains(QuizUI.c_QuizRunningKey);

    /// <summary>Answers the question on screen (true = a right answer) and moves on, as the presentation does.</summary>
    public void Answer(bool right)
    {
        Quiz.AnswerQuestion(right ? 0 : 1);
        Quiz.CompleteQuestion();
    }

    public void Start(int trigger = 0) => Triggers[trigger].OnEventStartQuiz();

    public T Find<T>() where T : Component => GameObject.FindObjectOfType<T>(includeInactive: true)!;

    /// <summary>Clicks the shown answer button standing for the first right (or wrong) answer.</summary>
    public void Click(bool right)
    {
        var question = Quiz.QuestionPool!.GetQuestion(Quiz.CurrentQuestionID)!;
        var button = Find<QuizQuestionPanelUI>().m_AnswerButtons.First(b => b.GameObject.ActiveInHierarchy && question.GetAnswer(b.AnswerID)!.m_IsCorrect == right);
        button.GetComponent<CanvasButton>()!.Press();
    }
}

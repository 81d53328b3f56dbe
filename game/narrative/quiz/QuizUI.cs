/*
 * Runs a quiz from its trigger to its result. OnQuizTrigger takes the pool and calls StartQuiz;
 * then NewQuestion shows a question, AnswerQuestion counts the answer and CompleteQuestion moves
 * on, until NewQuestion returns false and CompleteQuiz reports to the QuizTriggerListener. Two
 * awaiting flags keep answering and moving on in turn. Views follow through the events, and one of
 * them must call CompleteQuestion after an answer or the quiz stays where it is. Pool, remaining
 * ids and cursor can outlive a quiz, so a later trigger with the same pool carries on from them.
 */
using Engine.UI;
using Nimbrel.Audio;
using Nimbrel.Core;
using Nimbrel.Progression;
using Quillon.General;

namespace Nimbrel.Quiz;

/// <summary>
/// The quiz screen: draws the questions of the trigger's pool by its rules, counts right and wrong answers, blocks
/// player input while open, and keeps the question cursor the level's last session remembers.
/// </summary>
public class QuizUI : Singleton<QuizUI>
{
    /// <summary>
    /// StartQuiz adds the input block under this key and this object; CompleteQuiz and OnReset must
    /// remove it with the same pair, or the player's input stays blocked.
    /// </summary>
    public const string c_QuizRunningKey = "Quiz Running";

    public delegate void StartQuizDelegate(int numOfQuestions);
    public delegate void NewQuizQuestionDelegate(int questionID, QuestionDefinition question);
    public delegate void QuizQuestionAnswered(QuestionDefinition question, QuestionDefinition.Answer answer, bool correct, int numOfQuestionsAsked, int numOfQuestionsCorrect);
    public delegate void EndQuizDelegate();

    private sealed class State
    {
        public RandomSource Random = RandomSource.CreateUnpredictable();
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());

    /// <summary>The draw of random pools; seedable for tests.</summary>
    public static RandomSource Random { get => s_State.Value.Random; set => s_State.Value.Random = value; }

    public QuestionPoolDefinition? m_QuestionPool;
    /// <summary>
    /// Indices into the pool, from 0 to its question count less one. Random mode removes each id it
    /// draws; ordered mode leaves the list whole.
    /// </summary>
    private List<int>? m_QuestionIDsRemaining;
    /// <summary>
    /// Index in the pool of the question last shown, or -1 for none. Ordered mode adds 1 before it
    /// asks, so -1 leads to question 0.
    /// </summary>
    private int m_CurrentQuestionID = -1;
    private int m_NumberOfQuestions;
    private int m_NumberOfQuestionsAsked;
    private int m_NumberOfQuestionsCorrect;
    private int m_NumberOfQuestionsIncorrect;
    private double m_StopwatchStart;
    private double m_StopwatchElapsed;
    private bool m_StopwatchRunning;
    // One answer per question: set when a question is shown, cleared by its answer.
    private bool m_AwaitingAnswer;
    /// <summary>
    /// Set by an accepted answer and cleared by CompleteQuestion, so that one answer moves the quiz
    /// on once.
    /// </summary>
    private bool m_AwaitingCompletion;
    private bool m_IsOpen;

    public CanvasGroup? m_CanvasGroup;
    public SoundEffectTypeDefinition? m_StartQuizSFX;
    public SoundEffectTypeDefinition? m_AnswerCorrectFirstSFX;
    public SoundEffectTypeDefinition? m_AnswerCorrectSecondSFX;
    public SoundEffectTypeDefinition? m_AnswerIncorrectSFX;

    /// <summary>
    /// Director and listener are kept from OnStarted so that OnDestroyed unsubscribes from the same
    /// objects it subscribed to.
    /// </summary>
    private LevelDirector? m_Director;
    private QuizTriggerListener? m_Listener;

    public event StartQuizDelegate? QuizStartEvent;
    public event NewQuizQuestionDelegate? QuizNewQuestionEvent;
    public event QuizQuestionAnswered? QuizQuestionAnsweredEvent;
    public event EndQuizDelegate? QuizEndEvent;

    public QuestionPoolDefinition? QuestionPool => m_QuestionPool;
    public IReadOnlyList<int> QuestionIDsRemaining => m_QuestionIDsRemaining ?? (IReadOnlyList<int>)[];
    public int CurrentQuestionID => m_CurrentQuestionID;
    public int NumberOfQuestions => m_NumberOfQuestions;
    public int NumberOfQuestionsAsked => m_NumberOfQuestionsAsked;
    public int NumberOfQuestionsCorrect => m_NumberOfQuestionsCorrect;
    public int NumberOfQuestionsIncorrect => m_NumberOfQuestionsIncorrect;

    /// <summary>The quiz screen is shown.</summary>
    public bool IsQuizOpen => m_IsOpen;

    protected override void OnStarted()
    {
        Show(false);
        m_StopwatchRunning = false;
        m_StopwatchElapsed = 0;
        m_Director = LevelDirector.Instance;
        if (m_Director != null)
        {
            m_Director.LevelPreStartEvent += OnLevelPreStart;
            m_Director.LevelEndVictoryEvent += OnReset;
            m_Director.OnLevelEndEvent += OnLevelEndDefeat;
            m_Director.LevelResetEvent += OnReset;
        }
        m_Listener = QuizTriggerListener.Instance;
        if (m_Listener != null) m_Listener.QuizTriggerEvent += OnQuizTrigger;
        else Log.Error("The quiz screen needs a QuizTriggerListener in the level.", this);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (m_Director != null)
        {
            m_Director.LevelPreStartEvent -= OnLevelPreStart;
            m_Director.LevelEndVictoryEvent -= OnReset;
            m_Director.OnLevelEndEvent -= OnLevelEndDefeat;
            m_Director.LevelResetEvent -= OnReset;
        }
        if (m_Listener != null) m_Listener.QuizTriggerEvent -= OnQuizTrigger;
        m_Director = null;
        m_Listener = null;
    }

    public void OnQuizTrigger(IQuizTrigger quizTrigger)
    {
        ArgumentNullException.ThrowIfNull(quizTrigger);
        var pool = quizTrigger.GetQuestionPool();
        // Another pool starts afresh with all its ids. The same pool keeps its list: if a random
        // quiz drew 3 of 10 questions and passed, the next one draws from the other 7.
        if (!ReferenceEquals(pool, m_QuestionPool))
        {
            m_CurrentQuestionID = -1;
            m_QuestionPool = pool;
            FillQuestionsRemaining();
        }
        if (m_QuestionPool == null)
        {
            // Nothing to ask: the trigger passes at once.
            QuizTriggerListener.Instance?.CompleteQuiz(true);
            return;
        }
        StartQuiz();
    }

    public void FillQuestionsRemaining()
    {
        if (m_QuestionPool == null) return;
        m_QuestionIDsRemaining ??= new List<int>();
        m_QuestionIDsRemaining.Clear();
        for (int i = 0; i < m_QuestionPool.GetNumberOfQuestions(); i++) m_QuestionIDsRemaining.Add(i);
    }

    /// <summary>
    /// Needs a non-null m_QuestionPool, which OnQuizTrigger checks before it calls this.
    /// </summary>
    public void StartQuiz()
    {
        LevelTurnManager.Instance?.PlayerInputBlocker.Add(c_QuizRunningKey, this);
        Show(true);
        m_NumberOfQuestions = m_QuestionPool!.MaxNumberOfQuestions;
        // A maximum of 0 means one question for each id left: if the last quiz drew 4 of 10 ids at
        // random and passed, this one has up to 6.
        if (m_NumberOfQuestions == 0) m_NumberOfQuestions = m_QuestionIDsRemaining?.Count ?? 0;
        m_NumberOfQuestionsAsked = 0;
        m_NumberOfQuestionsCorrect = 0;
        m_NumberOfQuestionsIncorrect = 0;
        if (!NewQuestion()) CompleteQuiz();
        if (m_StartQuizSFX != null) m_StartQuizSFX.Play();
        QuizStartEvent?.Invoke(m_NumberOfQuestions);
    }

    /// <summary>
    /// Shows the next question and returns true, or returns false when the quiz is over or has
    /// nothing to show; both callers then call CompleteQuiz.
    /// </summary>
    public bool NewQuestion()
    {
        m_AwaitingAnswer = false;
        m_AwaitingCompletion = false;
        var pool = m_QuestionPool;
        if (pool == null || m_NumberOfQuestionsAsked >= m_NumberOfQuestions) return false;
        // The quiz stops as soon as its result is settled. With a minimum of 3 right and a maximum
        // of 1 wrong, the third right or the second wrong answer ends it, even if questions are
        // left.
        if (m_NumberOfQuestionsCorrect >= pool.MinNumberOfCorrectAnswers || m_NumberOfQuestionsIncorrect > pool.MaxNumberOfIncorrectAnswers) return false;
        m_QuestionIDsRemaining ??= new List<int>();
        // Once all ids are drawn the whole pool comes back, so a quiz longer than its pool repeats
        // questions.
        if (m_QuestionIDsRemaining.Count == 0) FillQuestionsRemaining();
        if (pool.QuestionsFollowOrder)
        {
            // Ids stay in the list in this mode, so the cursor wraps at the pool's question count.
            m_CurrentQuestionID++;
            if (m_CurrentQuestionID >= m_QuestionIDsRemaining.Count) m_CurrentQuestionID = 0;
        }
        else if (m_QuestionIDsRemaining.Count > 0)
        {
            int position = Random.Range(0, m_QuestionIDsRemaining.Count);
            m_CurrentQuestionID = m_QuestionIDsRemaining[position];
            // Taking the drawn id out keeps the question from coming up again before the list is
            // refilled.
            m_QuestionIDsRemaining.RemoveAt(position);
        }
        // Still -1 when a random pool has no ids to draw and no question was shown before.
        if (m_CurrentQuestionID < 0) return false;
        var question = pool.GetQuestion(m_CurrentQuestionID);
        if (question == null) return false;
        m_AwaitingAnswer = true;
        // The first argument is the question's zero-based position in this quiz, not its id in the
        // pool: the third question passes 2 whatever its id.
        QuizNewQuestionEvent?.Invoke(m_NumberOfQuestionsAsked, question);
        // The clock starts after the handlers return, so the time they take to show the question
        // is not counted as think time.
        m_StopwatchStart = Time.RealTime;
        m_StopwatchRunning = true;
        return true;
    }

    public void AnswerQuestion(int answerID)
    {
        if (m_QuestionPool == null) return;
        if (!m_AwaitingAnswer)
        {
            Log.Warning("The question on the quiz screen has been answered already.", this);
            return;
        }
        var question = m_QuestionPool.GetQuestion(m_CurrentQuestionID);
        if (question == null) return;
        var answer = question.GetAnswer(answerID);
        // The question still awaits its answer after this return, so an unknown id uses up nothing
        // and another choice can follow.
        if (answer == null)
        {
            Log.Warning("The question has no answer " + answerID + ".", this);
            return;
        }
        m_AwaitingAnswer = false;
        // Must be set before the answered event: the pips call CompleteQuestion from inside it,
        // and without the flag that call would do nothing.
        m_AwaitingCompletion = true;
        bool right = answer.m_IsCorrect;
        if (right) m_NumberOfQuestionsCorrect++;
        else m_NumberOfQuestionsIncorrect++;
        question.AnswerQuestion();
        if (AudioPlayer.Instance != null)
        {
            // The count already includes this answer, so 1 means the first right answer of the
            // quiz; each later right one plays the second sound.
            var sfx = !right ? m_AnswerIncorrectSFX : m_NumberOfQuestionsCorrect == 1 ? m_AnswerCorrectFirstSFX : m_AnswerCorrectSecondSFX;
            if (sfx != null) sfx.Play();
        }
        if (m_StopwatchRunning) m_StopwatchElapsed = Time.RealTime - m_StopwatchStart;
        m_StopwatchRunning = false;
        // The asked count leaves this question out while the right count includes it: a right
        // answer to the first question passes 0 and 1.
        QuizQuestionAnsweredEvent?.Invoke(question, answer, right, m_NumberOfQuestionsAsked, m_NumberOfQuestionsCorrect);
        // A handler of the event above may already have shown the next question or closed the
        // quiz. The local question and the elapsed time still belong to the answered one, since
        // NewQuestion restarts the clock but leaves the elapsed value alone.
        EventTriggerManager.Instance?.RaiseEventOnQuestionAnswered(
            new QuizSelectedAnswer(right, question.m_Question, question.GetAnswerText(answerID), m_StopwatchElapsed));
    }

    /// <summary>The presentation lets the answered question give way to the next one.</summary>
    public void CompleteQuestion()
    {
        // Further calls for the same answer, or calls after a reset, end here, so several
        // listeners cannot skip a question.
        if (!m_AwaitingCompletion) return;
        m_AwaitingCompletion = false;
        m_NumberOfQuestionsAsked++;
        if (!NewQuestion()) CompleteQuiz();
    }

    public void CompleteQuiz()
    {
        var pool = m_QuestionPool;
        if (pool == null) return;
        m_AwaitingAnswer = false;
        m_AwaitingCompletion = false;
        LevelTurnManager.Instance?.PlayerInputBlocker.Remove(c_QuizRunningKey, this);
        // Running out of questions short of the minimum also fails. With 4 questions, a minimum of
        // 3 right and a maximum of 2 wrong, 2 right and 2 wrong fail on the right count alone.
        bool failed = m_NumberOfQuestionsIncorrect > pool.MaxNumberOfIncorrectAnswers || m_NumberOfQuestionsCorrect < pool.MinNumberOfCorrectAnswers;
        bool success = !failed;
        // The screen still counts as open here, so the listener ignores a trigger that fires from
        // inside these callbacks.
        QuizTriggerListener.Instance?.CompleteQuiz(success);
        var director = LevelDirector.Instance;
        if (director != null)
        {
            if (success) director.SetLastQuestionSaveData(m_CurrentQuestionID);
            else m_CurrentQuestionID = director.GetLastQuestionID();
        }
        // Without a held pool the next trigger's pool counts as a new one, so its list is refilled
        // and the cursor set to -1. A passed quiz with ids left keeps its pool instead.
        if (m_QuestionIDsRemaining == null || m_QuestionIDsRemaining.Count == 0 || failed) m_QuestionPool = null;
        Show(false);
        QuizEndEvent?.Invoke();
    }

    public void OnLevelPreStart()
    {
        m_CurrentQuestionID = -1;
        var director = LevelDirector.Instance;
        if (director != null && director.IsLevelSameAsLastSession()) m_CurrentQuestionID = director.GetLastQuestionID();
    }

    /// <summary>Level reset and victory: the screen closes without a result; pool and cursor stay for the next quiz.</summary>
    public void OnReset()
    {
        // StartQuiz adds the block, so there is one to remove only while the screen is open.
        // QuizEndEvent is not raised on this path.
        if (IsQuizOpen) LevelTurnManager.Instance?.PlayerInputBlocker.Remove(c_QuizRunningKey, this);
        m_AwaitingAnswer = false;
        m_AwaitingCompletion = false;
        // The listener ignores a trigger that is already its active one, so without this the same
        // trigger could not start the quiz again.
        QuizTriggerListener.Instance?.ReleaseActiveQuiz();
        FillQuestionsRemaining();
        var director = LevelDirector.Instance;
        if (director != null) m_CurrentQuestionID = director.GetLastQuestionID();
        Show(false);
    }

    private void Show(bool state)
    {
        // Kept even when there is no canvas group, because the listener reads it through
        // IsQuizOpen to turn away a second trigger.
        m_IsOpen = state;
        if (m_CanvasGroup != null) m_CanvasGroup.Show(state);
    }

    public void OnLevelEndDefeat(LevelDirector.LevelEndReason reason) => OnReset();

    /// <summary>Counts every question right and none wrong, then completes the open quiz.</summary>
    public void OnEventSkipQuizCheat()
    {
        if (!IsQuizOpen)
        {
            Log.Info("No quiz is open to skip.", this);
            return;
        }
        // CompleteQuiz still judges these counts, so the skipped quiz passes only if it has at
        // least the pool's minimum of right answers as questions.
        m_NumberOfQuestionsCorrect = m_NumberOfQuestions;
        m_NumberOfQuestionsIncorrect = 0;
        CompleteQuiz();
    }
}

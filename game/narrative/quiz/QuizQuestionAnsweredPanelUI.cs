/*
 * Runs the sequence between an answer and the next question, driven by events. The answer shows
 * the cover and starts one animation; the animation's end event calls OnAnswerAnimationEnded,
 * which opens the explanation; the explanation's CloseEvent takes the cover away. OnQuizStart
 * decides whether the quiz uses this sequence at all, and the later handlers check that choice
 * first.
 */
using Engine.Animation;
using Engine.UI;
using Quillon.General;

namespace Nimbrel.Quiz;

/// <summary>
/// In quizzes of up to 3 questions: after each answer a right or wrong animation, then the explanation. It covers
/// the answer buttons while shown, so a question takes one answer.
/// </summary>
public class QuizQuestionAnsweredPanelUI : Component
{
    public const string c_PlayTrigger = "Play";

    public QuizUI? m_QuizUI;
    public CanvasGroup? m_CanvasGroup;
    public Animator? m_CorrectAnimator;
    public Animator? m_IncorrectAnimator;
    public QuizExplenationButtonUI? m_ExplanationPanel;
    /// <summary>
    /// Set at each quiz start and kept until the next one.
    /// </summary>
    private bool m_ActiveThisQuiz;

    public bool ActiveThisQuiz => m_ActiveThisQuiz;

    protected override void OnStarted()
    {
        if (m_QuizUI != null)
        {
            m_QuizUI.QuizStartEvent += OnQuizStart;
            m_QuizUI.QuizNewQuestionEvent += OnQuizNewQuestion;
            m_QuizUI.QuizQuestionAnsweredEvent += OnQuizQuestionAnswered;
        }
        if (m_ExplanationPanel != null) m_ExplanationPanel.CloseEvent += OnExplanationClose;
        // Hides the cover from the start, as it would otherwise lie over the answers of the first
        // question.
        if (m_CanvasGroup != null) m_CanvasGroup.Show(false);
    }

    protected override void OnDestroyed()
    {
        if (m_QuizUI != null)
        {
            m_QuizUI.QuizStartEvent -= OnQuizStart;
            m_QuizUI.QuizNewQuestionEvent -= OnQuizNewQuestion;
            m_QuizUI.QuizQuestionAnsweredEvent -= OnQuizQuestionAnswered;
        }
        if (m_ExplanationPanel != null) m_ExplanationPanel.CloseEvent -= OnExplanationClose;
    }

    public void OnQuizStart(int numOfQuestions)
    {
        HideAnimations();
        // A level reset can close the quiz while this panel covers the buttons: the next quiz starts uncovered.
        if (m_CanvasGroup != null) m_CanvasGroup.Show(false);
        if (m_ExplanationPanel != null && m_ExplanationPanel.m_CanvasGroup != null) m_ExplanationPanel.m_CanvasGroup.Show(false);
        // A quiz of 3 questions gets the animations and explanations, one of 4 does not.
        m_ActiveThisQuiz = numOfQuestions < 4;
    }

    public void OnQuizNewQuestion(int questionID, QuestionDefinition question)
    {
        if (m_ActiveThisQuiz) HideAnimations();
    }

    public void OnQuizQuestionAnswered(QuestionDefinition question, QuestionDefinition.Answer answer, bool correct, int numOfQuestionsAsked, int numOfQuestionsCorrect)
    {
        if (!m_ActiveThisQuiz) return;
        if (m_CanvasGroup != null) m_CanvasGroup.Show(true);
        HideAnimations();
        // Goes by the answer's own flag, not by the correct argument; a null answer counts as
        // wrong.
        var animator = answer != null && answer.m_IsCorrect ? m_CorrectAnimator : m_IncorrectAnimator;
        if (animator == null) return;
        // The object was switched off by HideAnimations, so it has to be active before the trigger
        // can play.
        animator.GameObject.SetActive(true);
        animator.SetTrigger(c_PlayTrigger);
    }

    public void OnAnswerAnimationEnded()
    {
        if (!m_ActiveThisQuiz) return;
        HideAnimations();
        // The text is already set by then, because the explanation listens to the same answered
        // event.
        m_ExplanationPanel?.Show();
    }

    public void OnExplanationClose()
    {
        if (m_ActiveThisQuiz && m_CanvasGroup != null) m_CanvasGroup.Show(false);
    }

    private void HideAnimations()
    {
        if (m_CorrectAnimator != null) m_CorrectAnimator.GameObject.SetActive(false);
        if (m_IncorrectAnimator != null) m_IncorrectAnimator.GameObject.SetActive(false);
    }
}

namespace Nimbrel.Quiz;

/// <summary>Sits beside a right or wrong animation; its end event reaches the answered panel.</summary>
public class QuizAnswerAnimationEventForwarder : Component
{
    public QuizQuestionAnsweredPanelUI? m_Panel;

    public void AnswerAnimationEnded() => m_Panel?.OnAnswerAnimationEnded();
}

using Engine.UI;
using Quillon.Localization;

namespace Nimbrel.Quiz;

/// <summary>One answer button: shows the answer it stands for and reports it when clicked.</summary>
public class QuizAnswerButtonUI : Component
{
    public QuizUI? m_QuizUI;
    public CanvasText? m_Label;
    private int m_AnswerID;

    public int AnswerID => m_AnswerID;

    public void InitializeAnswer(int answerID, QuestionDefinition question)
    {
        ArgumentNullException.ThrowIfNull(question);
        m_AnswerID = answerID;
        if (m_Label != null) m_Label.Text = LocalizationManager.GetText(question.GetAnswerText(answerID));
    }

    public void Click() => m_QuizUI?.AnswerQuestion(m_AnswerID);
}

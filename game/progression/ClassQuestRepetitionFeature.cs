namespace Nimbrel.Progression;

/// <summary>The class quest's repetition game as the slide triggers see it: the next question, or the finished event after the last.</summary>
public class ClassQuestRepetitionFeature : Component
{
    public int m_QuestionCount = 5;
    private int m_CurrentQuestion;
    public SceneEvent m_OnFinishedEvent = new();

    public int CurrentQuestion => m_CurrentQuestion;

    public void ToNextQuestion()
    {
        if (m_CurrentQuestion + 1 < m_QuestionCount) m_CurrentQuestion++;
        else m_OnFinishedEvent.Invoke();
    }
}

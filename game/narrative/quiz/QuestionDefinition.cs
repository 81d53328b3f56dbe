namespace Nimbrel.Quiz;

/// <summary>A quiz question by localization id with its answers; an answer's index is its answer id.</summary>
public class QuestionDefinition
{
    /// <summary>One answer: its text, whether it is right, and its explanation (localization ids).</summary>
    public sealed class Answer
    {
        public string m_Text = "";
        public bool m_IsCorrect;
        public string m_Explanation = "";
    }

    public string m_Question = "";
    public List<Answer> m_Answers = new();
}

namespace Nimbrel.Quiz;

/// <summary>The questions a quiz draws from; the quiz itself fills it in.</summary>
public class QuestionPoolDefinition
{
    public string m_Name = "";
}

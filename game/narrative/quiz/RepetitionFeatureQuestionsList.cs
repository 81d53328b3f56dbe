using Engine.Assets;
using Protocol.Json;

namespace Nimbrel.Quiz;

/// <summary>The statements of the class-quest repetition game, in the order it asks them.</summary>
[DefinitionKind("repetition_questions")]
public class RepetitionFeatureQuestionsList : Definition
{
    public List<RepetitionQuestionDefinition> m_Questions = new();

    public List<RepetitionQuestionDefinition> Questions => m_Questions;

    protected override void FromJson(JsonNode json, DefinitionReader reader)
    {
        foreach (var entry in json["questions"])
        {
            m_Questions.Add(new RepetitionQuestionDefinition
            {
                QuestionLID = entry["question_lid"].AsString,
                CorrectAnswerLID = entry["correct_answer_lid"].AsString,
                IncorrectAnswerLID = entry["incorrect_answer_lid"].AsString,
            });
        }
    }
}

/// <summary>A true-or-false statement with the texts shown after a right and after a wrong answer.</summary>
public class RepetitionQuestionDefinition
{
    public string QuestionLID = "";
    public string CorrectAnswerLID = "";
    public string IncorrectAnswerLID = "";
}

/*
 * Holds one quiz answer and turns it into JSON text and back. Serialize and Deserialize share the
 * same four key names, so a key changed in one must change in the other.
 */
using Protocol.Json;

namespace Nimbrel.Quiz;

/// <summary>One given answer as the game events send it on: right or not, question, answer and think time.</summary>
public class QuizSelectedAnswer
{
    public bool m_IsCorrect;
    /// <summary>
    /// The quiz screen passes the question's m_Question here, and the answer's text rather than its
    /// index as the given answer.
    /// </summary>
    public string m_QuestionID = "";
    public string m_GivenAnswerID = "";
    public double m_ThinkDuration;

    public QuizSelectedAnswer() { }

    public QuizSelectedAnswer(bool isCorrect, string questionID, string givenAnswerID, double thinkDuration)
    {
        m_IsCorrect = isCorrect;
        m_QuestionID = questionID;
        m_GivenAnswerID = givenAnswerID;
        m_ThinkDuration = thinkDuration;
    }

    public string Serialize()
    {
        var json = JsonNode.NewObject();
        json.Set("isCorrect", m_IsCorrect);
        json.Set("questionID", m_QuestionID);
        json.Set("givenAnswerID", m_GivenAnswerID);
        json.Set("thinkDuration", m_ThinkDuration);
        return JsonWriter.Write(json);
    }

    public void Deserialize(string jsonInput)
    {
        // A null parse result is replaced by the Missing node so that the lookups below have a
        // node to read.
        var json = JsonNode.Parse(jsonInput) ?? JsonNode.Missing;
        m_IsCorrect = json["isCorrect"].AsBool;
        m_QuestionID = json["questionID"].AsString;
        m_GivenAnswerID = json["givenAnswerID"].AsString;
        m_ThinkDuration = json["thinkDuration"].AsDouble;
    }
}

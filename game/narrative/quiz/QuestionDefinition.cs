using Engine.Assets;
using Engine.UI;
using Nimbrel.Flow;
using Protocol.Json;
using Quillon.SaveGame;

namespace Nimbrel.Quiz;

/// <summary>
/// One quiz question with its answers and their explanations, all localization ids. The question id is also the
/// key of its times-answered record and of the answer analytics.
/// </summary>
[DefinitionKind("questions")]
public class QuestionDefinition : Definition
{
    public const string UnknownAnswer = "Unknown answer";

    /// <summary>One answer: its text, whether it is right, and its explanation (localization ids).</summary>
    public sealed class Answer
    {
        public string m_Text = "";
        public bool m_IsCorrect;
        public string m_Explanation = "";

        public string Text => m_Text;
        public bool IsCorrect => m_IsCorrect;
        public string Explanation => m_Explanation;
    }

    public string m_Preface = "";
    public Sprite? m_Image;
    public string m_Question = "";
    public List<Answer> m_Answers = new();
    public string m_Postface = "";
    public int m_Difficulty;
    private QuestionSaveData? m_QuestionSaveData;

    public string Preface => m_Preface;
    public Sprite? Image => m_Image;
    public string Question => m_Question;
    public string Postface => m_Postface;
    public int Difficulty => m_Difficulty;

    public List<Answer> GetAnswers() => m_Answers;

    public int GetNumberOfAnswers() => m_Answers?.Count ?? 0;

    public Answer? GetAnswer(int id) => id >= 0 && id < GetNumberOfAnswers() ? m_Answers[id] : null;

    public string GetAnswerText(int id) => GetAnswer(id)?.m_Text ?? UnknownAnswer;

    /// <summary>The chosen answer's explanation, else the question's postface, else the empty text.</summary>
    public string GetPostface(int answerIndex)
    {
        if (answerIndex >= 0 && GetAnswer(answerIndex) is { } answer && !string.IsNullOrEmpty(answer.m_Explanation)) return answer.m_Explanation;
        return string.IsNullOrEmpty(m_Postface) ? "" : m_Postface;
    }

    public bool IsQuestionAnOpenAnswerQuestion()
    {
        if (m_Answers == null) return true;
        foreach (var answer in m_Answers) if (answer.m_IsCorrect) return false;
        return true;
    }

    /// <summary>The question's number inside its id: "QUIZ_C1L1_Q3" gives "3".</summary>
    public string GetQuestionIndexFromQuestionLocalizationID()
    {
        var pieces = (m_Question ?? "").Split('_');
        if (pieces.Length < 3 || pieces[2].Length == 0) return "";
        return pieces[2][1..];
    }

    public int NumberOfTimesAnswered()
    {
        if (m_QuestionSaveData == null) Deserialize();
        return m_QuestionSaveData!.TimesAnswered;
    }

    public void AnswerQuestion()
    {
        if (m_QuestionSaveData == null) Deserialize();
        m_QuestionSaveData!.SetTimesAnswered(m_QuestionSaveData.TimesAnswered + 1);
        // One subscription per answer; each save's call removes one, and one save calls them all.
        SaveGameManager.PreSaveToDiskEvent += Serialize;
    }

    public void Deserialize()
    {
        m_QuestionSaveData ??= new QuestionSaveData();
        m_QuestionSaveData.Deserialize(m_Question);
    }

    public void Serialize()
    {
        if (m_QuestionSaveData == null) return;
        m_QuestionSaveData.Serialize(m_Question);
        SaveGameManager.PreSaveToDiskEvent -= Serialize;
    }

    protected override void FromJson(JsonNode json, DefinitionReader reader)
    {
        m_Preface = json["preface"].AsString;
        m_Question = json["question"].AsString;
        m_Postface = json["postface"].AsString;
        m_Difficulty = json["difficulty"].AsInt;
        foreach (var entry in json["answers"])
        {
            m_Answers.Add(new Answer
            {
                m_Text = entry["text"].AsString,
                m_IsCorrect = entry["is_correct"].AsBool,
                m_Explanation = entry["explanation"].AsString,
            });
        }
    }
}

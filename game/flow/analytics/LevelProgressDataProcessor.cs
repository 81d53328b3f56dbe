using Nimbrel.Flow;
using Nimbrel.Quiz;

namespace Nimbrel.AnalyticsDataProcessing;

/// <summary>Reports completed campaign and class-quest levels.</summary>
public sealed class LevelProgressDataProcessor : Component
{
    public GameModeValue m_GameMode = GameModeValue.Shared;

    /// <summary>Bound to the event raised when a level is completed, before the level records it.</summary>
    public void OnEventLevelComplete(object? levelObject)
    {
        if (levelObject is not LevelDataDefinition level)
        {
            Log.Warning("Unable to convert Object '" + NameOf(levelObject) + "' to LevelDataDefinition", this);
            return;
        }
        bool completedBefore = level.HasLevelBeenCompleted();
        switch (m_GameMode.Value)
        {
            case GameMode.Campaign: AnalyticsDataSender.LevelCompleteEvent(level.SaveGameVariableName, !completedBefore); break;
            case GameMode.ClassQuest: AnalyticsDataSender.ClassquestCompleteEvent(level.SaveGameVariableName); break;
            default: Log.Warning("Level is loaded but we are not playing a campaign or classquest? Game mode is: " + m_GameMode, this); break;
        }
    }

    /// <summary>The answer the question-answered event carried last; none before the first.</summary>
    public QuizSelectedAnswer? LastSelectedAnswer { get; private set; }

    /// <summary>Bound to the question-answered event; reads its text back into the answer record and reports nothing from it.</summary>
    public void OnEventQuestionAnswered(string text)
    {
        var answer = new QuizSelectedAnswer();
        answer.Deserialize(text);
        LastSelectedAnswer = answer;
    }

    private static string NameOf(object? o) => o switch
    {
        null => "Null",
        EngineObject e => e.Name,
        _ => o.ToString() ?? "",
    };
}

using Engine.Assets;
using Nimbrel.Core;

namespace Nimbrel.Progression;

/// <summary>A challenge completed by winning the level it is tracked in.</summary>
[DefinitionKind("shields", Variant = "victory")]
public class VictoryChallengeTypeDefinition : ChallengeTypeDefinition
{
    public override void StartTracking()
    {
        if (IsTracking || IsCompleted()) return;
        base.StartTracking();
        var director = LevelDirector.Instance;
        if (director != null) director.LevelEndVictoryEvent += OnVictory;
    }

    public override void StopTracking()
    {
        if (!IsTracking) return;
        base.StopTracking();
        var director = LevelDirector.Instance;
        if (director != null) director.LevelEndVictoryEvent -= OnVictory;
    }

    public void OnVictory() => CompleteChallenge();
}

/// <summary>A challenge completed by winning a community level made by someone else and not won before.</summary>
[DefinitionKind("shields", Variant = "custom_level_victory")]
public class CustomLevelVictoryChallengeTypeDefinition : ChallengeTypeDefinition
{
    public override void StartTracking()
    {
        if (IsTracking) return;
        var director = LevelDirector.Instance;
        if (director != null && CustomLevelRules.IsWonBeforeOrOwn(director.CustomLevelData)) return;
        base.StartTracking();
        if (director != null) director.LevelEndVictoryEvent += OnVictory;
    }

    public override void StopTracking()
    {
        if (!IsTracking) return;
        base.StopTracking();
        var director = LevelDirector.Instance;
        if (director != null) director.LevelEndVictoryEvent -= OnVictory;
    }

    public void OnVictory()
    {
        if (CustomLevelRules.CountsForVictory(LevelDirector.Instance)) CompleteChallenge();
    }
}

/// <summary>Which community level victories count: levels of others that the player had not won before.</summary>
internal static class CustomLevelRules
{
    public static bool IsWonBeforeOrOwn(Nimbrel.LevelEditor.CustomLevelData? level)
        => level != null && (level.IsCompleted() || string.Equals(level.CreatorName, Quillon.SaveGame.PlayerSaveData.Username, StringComparison.Ordinal));

    // The director raises its victory before it marks the level completed, so this sees the state before this run.
    public static bool CountsForVictory(LevelDirector? director)
        => director != null && director.CustomLevelData is { } level && !IsWonBeforeOrOwn(level);
}

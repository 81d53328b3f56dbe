/*
 * Handles two button clicks, both of which report the level's end to the director before anything
 * is reset or loaded. One resets the running level through the director, the other loads the level
 * again at checkpoint 0. Missing singletons make a click do less or nothing.
 */
using Nimbrel.Flow;
using Nimbrel.LevelObjects;

namespace Nimbrel.Core;

/// <summary>The two reset buttons of the level's screens.</summary>
public class ResetLevelBehaviour : Component
{
    public void OnButtonResetToLastCheckpointClicked()
    {
        var turns = LevelTurnManager.Instance;
        // Before the player's first move the click is ignored, so no level end is reported.
        if (turns == null || !turns.HasPlayerMoved) return;
        var director = LevelDirector.Instance;
        if (director == null) return;
        director.OnLevelEnd(LevelDirector.LevelEndReason.Reset);
        director.ResetLevel(false);
    }

    public void OnButtonResetClicked()
    {
        var director = LevelDirector.Instance;
        if (director == null) return;
        var scenes = GameSceneManager.Instance;
        var mode = scenes?.CurrentGameMode ?? GameMode.None;
        if (mode is GameMode.Campaign or GameMode.ClassQuest)
        {
            // Only these two modes move the player's start node, and this happens before the load
            // below.
            var first = CheckpointSystem.Instance?.GetCheckpoint(0);
            if (first?.Node != null && Player.Instance != null) Player.Instance.StartNode = first.Node;
        }
        director.OnLevelEnd(LevelDirector.LevelEndReason.Reset);
        if (scenes != null) scenes.LoadLevelAtCheckpoint(0, director.LevelData, scenes.CurrentChapter);
    }
}

using Engine.Runtime;
using Nimbrel.Core;

namespace Nimbrel.Tests.Flow;

/// <summary>Walking a story level by keys past its lessons, as a child who reads on.</summary>
public static class StoryWalk
{
    /// <summary>
    /// Whether the player may take a step; until then the lessons on the way are read on: a dialogue line moves on
    /// (a choice is skipped) and an open quiz counts as passed.
    /// </summary>
    public static bool MayWalk(Player player, LevelTurnManager turns)
    {
        if (turns.HasPlayerInput(player.CanIgnoreEnemyMovement()) && !player.IsMoving) return true;
        if (Nimbrel.Quiz.QuizUI.Instance is { IsQuizOpen: true } quiz) quiz.OnEventSkipQuizCheat();
        else if (GameObject.FindObjectOfType<Nimbrel.DialogueUI>() is { m_DialogueIsActive: true } dialogue) dialogue.NextLine(true);
        return false;
    }
}

using System.Runtime.CompilerServices;

namespace Nimbrel.Core;

/// <summary>
/// The level's pause flag as screens set it, until the level director keeps its own. A plain flag, not a count:
/// the last call wins.
/// </summary>
public static class LevelPause
{
    private sealed class State { public bool Paused; }

    private static readonly ConditionalWeakTable<LevelDirector, State> s_States = new();

    public static void SetLevelPaused(this LevelDirector director, bool paused) =>
        s_States.GetOrCreateValue(director).Paused = paused;

    public static bool IsPaused(LevelDirector director) =>
        s_States.TryGetValue(director, out var s) && s.Paused;
}

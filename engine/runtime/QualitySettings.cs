namespace Engine.Runtime;

/// <summary>
/// The engine's three named quality levels (per world). Costly changes (anti-aliasing) are applied only when
/// asked; the window host reads the level for the scene's edge lines every frame.
/// </summary>
public static class QualitySettings
{
    private static readonly string[] s_Names = { "Low", "Medium", "High" };

    private sealed class State
    {
        public int Level = s_Names.Length - 1;
        public int AppliedAntiAliasing = AntiAliasingOf(s_Names.Length - 1);
        public Action<int>? LevelChanged;
    }

    private static readonly WorldLocal<State> s_State = new(() => new State());

    public static IReadOnlyList<string> Names => s_Names;

    public static int LevelCount => s_Names.Length;

    public static int GetQualityLevel() => s_State.ValueOrNull?.Level ?? s_Names.Length - 1;

    public static string CurrentLevelName => s_Names[GetQualityLevel()];

    /// <summary>Sets the level, clamped to the named ones; the anti-aliasing follows only with the costly changes.</summary>
    public static void SetQualityLevel(int level, bool applyExpensiveChanges = true)
    {
        var s = s_State.Value;
        level = Math.Clamp(level, 0, s_Names.Length - 1);
        if (applyExpensiveChanges) s.AppliedAntiAliasing = AntiAliasingOf(level);
        if (level == s.Level) return;
        s.Level = level;
        s.LevelChanged?.Invoke(level);
    }

    public static event Action<int>? LevelChanged { add => s_State.Value.LevelChanged += value; remove => s_State.Value.LevelChanged -= value; }

    /// <summary>Multisample count in use: 4 on High, none below (a window takes it when it opens).</summary>
    public static int AntiAliasing => s_State.ValueOrNull?.AppliedAntiAliasing ?? AntiAliasingOf(s_Names.Length - 1);

    /// <summary>Meshes get their dark edge lines from Medium up.</summary>
    public static bool EdgeLines => GetQualityLevel() >= 1;

    private static int AntiAliasingOf(int level) => level >= 2 ? 4 : 0;
}

namespace Nimbrel.Input;

/// <summary>
/// The engine settings the start-up fixes: the window host reads the frame rate and vertical sync when it opens the
/// window; the screen-sleep time-out has no effect on the desktop.
/// </summary>
public static class EngineSettings
{
    public const int SleepNever = -1;

    private sealed class State
    {
        public int TargetFrameRate = 60;
        public int VSyncCount = 1;
        public int SleepTimeout = SleepNever;
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());

    /// <summary>Frames per second the host aims at; 0 or less means as fast as the display allows.</summary>
    public static int TargetFrameRate { get => s_State.Value.TargetFrameRate; set => s_State.Value.TargetFrameRate = value; }

    public static int VSyncCount { get => s_State.Value.VSyncCount; set => s_State.Value.VSyncCount = value; }

    public static int SleepTimeout { get => s_State.Value.SleepTimeout; set => s_State.Value.SleepTimeout = value; }
}

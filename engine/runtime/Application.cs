namespace Engine.Runtime;

/// <summary>Application-wide settings and notices: frame rate, vsync, version, platform and quitting (per world).</summary>
public static class Application
{
    private sealed class State
    {
        public int TargetFrameRate = 60;
        public int VSyncCount;
        public Action<int>? TargetFrameRateChanged;
        public Action<int>? VSyncCountChanged;
        public Action? Quitting;
        public bool QuitRequested;
        public bool IsFocused = true;
        public bool IsPaused;
        public Action<bool>? FocusChanged;
        public Action<bool>? PauseChanged;
        public string Version = DefaultVersion;
    }

    private static readonly string DefaultVersion = typeof(Application).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    private static readonly WorldLocal<State> s_State = new(() => new State());

    private static State S => s_State.Value;

    /// <summary>Frames per second the window host aims for; −1 or 0 leaves it to the display.</summary>
    public static int TargetFrameRate
    {
        get => S.TargetFrameRate;
        set { S.TargetFrameRate = value; S.TargetFrameRateChanged?.Invoke(value); }
    }

    public static event Action<int>? TargetFrameRateChanged { add => S.TargetFrameRateChanged += value; remove => S.TargetFrameRateChanged -= value; }

    /// <summary>0 = no vertical sync, 1 = every display refresh.</summary>
    public static int VSyncCount
    {
        get => S.VSyncCount;
        set
        {
            var s = S;
            if (s.VSyncCount == value) return;
            s.VSyncCount = value;
            s.VSyncCountChanged?.Invoke(value);
        }
    }

    public static event Action<int>? VSyncCountChanged { add => S.VSyncCountChanged += value; remove => S.VSyncCountChanged -= value; }

    public static string Version { get => S.Version; set => S.Version = value; }

    /// <summary>The platform id the Parts compare against; this build runs on the desktop.</summary>
    public static string PlatformId => OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : "LinuxPlayer";

    public static bool IsMobilePlatform => false;

    /// <summary>Raised once as the application quits, before the world's objects are destroyed.</summary>
    public static event Action? Quitting { add => S.Quitting += value; remove => S.Quitting -= value; }

    /// <summary>Set by <see cref="Quit"/>; the host ends its loop when it sees it.</summary>
    public static bool QuitRequested => S.QuitRequested;

    public static void Quit() => S.QuitRequested = true;

    internal static void RaiseQuitting()
    {
        var q = S.Quitting;
        S.Quitting = null;
        q?.Invoke();
    }

    internal static void ResetQuit() => S.QuitRequested = false;

    /// <summary>False while the window has lost the keyboard focus.</summary>
    public static bool IsFocused => S.IsFocused;

    /// <summary>True while the application is paused (minimised).</summary>
    public static bool IsPaused => S.IsPaused;

    /// <summary>Raised with the new focus state when the window gains or loses focus.</summary>
    public static event Action<bool>? FocusChanged { add => S.FocusChanged += value; remove => S.FocusChanged -= value; }

    /// <summary>Raised with true when the application is paused (minimised) and false when it resumes.</summary>
    public static event Action<bool>? PauseChanged { add => S.PauseChanged += value; remove => S.PauseChanged -= value; }

    /// <summary>Hosts call this when the window's focus changes; repeats of the same state raise nothing.</summary>
    public static void RaiseFocusChanged(bool focused)
    {
        var s = S;
        if (s.IsFocused == focused) return;
        s.IsFocused = focused;
        s.FocusChanged?.Invoke(focused);
    }

    /// <summary>Hosts call this when the application is paused or resumed; repeats raise nothing.</summary>
    public static void RaisePauseChanged(bool paused)
    {
        var s = S;
        if (s.IsPaused == paused) return;
        s.IsPaused = paused;
        s.PauseChanged?.Invoke(paused);
    }
}

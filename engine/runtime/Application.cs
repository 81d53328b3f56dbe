namespace Engine.Runtime;

/// <summary>Application-wide settings and notices: frame rate, vsync, version, platform and quitting.</summary>
public static class Application
{
    private static int s_TargetFrameRate = 60;

    /// <summary>Frames per second the window host aims for; −1 or 0 leaves it to the display.</summary>
    public static int TargetFrameRate
    {
        get => s_TargetFrameRate;
        set { s_TargetFrameRate = value; TargetFrameRateChanged?.Invoke(value); }
    }

    public static event Action<int>? TargetFrameRateChanged;

    private static int s_VSyncCount;

    /// <summary>0 = no vertical sync, 1 = every display refresh.</summary>
    public static int VSyncCount
    {
        get => s_VSyncCount;
        set
        {
            if (s_VSyncCount == value) return;
            s_VSyncCount = value;
            VSyncCountChanged?.Invoke(value);
        }
    }

    public static event Action<int>? VSyncCountChanged;

    public static string Version { get; set; } = typeof(Application).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>The platform id the Parts compare against; this build runs on the desktop.</summary>
    public static string PlatformId => OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : "LinuxPlayer";

    public static bool IsMobilePlatform => false;

    /// <summary>Raised once as the application quits, before the world's objects are destroyed.</summary>
    public static event Action? Quitting;

    /// <summary>Set by <see cref="Quit"/>; the host ends its loop when it sees it.</summary>
    public static bool QuitRequested { get; private set; }

    public static void Quit() => QuitRequested = true;

    internal static void RaiseQuitting()
    {
        var q = Quitting;
        Quitting = null;
        q?.Invoke();
    }

    internal static void ResetQuit() => QuitRequested = false;

    /// <summary>False while the window has lost the keyboard focus.</summary>
    public static bool IsFocused { get; private set; } = true;

    /// <summary>True while the application is paused (minimised).</summary>
    public static bool IsPaused { get; private set; }

    /// <summary>Raised with the new focus state when the window gains or loses focus.</summary>
    public static event Action<bool>? FocusChanged;

    /// <summary>Raised with true when the application is paused (minimised) and false when it resumes.</summary>
    public static event Action<bool>? PauseChanged;

    /// <summary>Hosts call this when the window's focus changes; repeats of the same state raise nothing.</summary>
    public static void RaiseFocusChanged(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        FocusChanged?.Invoke(focused);
    }

    /// <summary>Hosts call this when the application is paused or resumed; repeats raise nothing.</summary>
    public static void RaisePauseChanged(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        PauseChanged?.Invoke(paused);
    }
}

using Engine.Runtime;
using System.Collections;

namespace Nimbrel.Input;

/// <summary>
/// The engine settings the start-up fixes: the window host reads the frame rate and vertical sync when it opens the
/// window; the screen-sleep time-out has no effect on the desktop.
/// </summary>
public static class EngineSettings
{
    public const int SleepNever = -1;

    /// <summary>Frames per second the host aims at; 0 or less means as fast as the display allows.</summary>
    private static readonly WorldStatic<int> s_TargetFrameRateSlot = StaticManagers.Field<int>(() => 60);
    public static int TargetFrameRate { get => s_TargetFrameRateSlot.Value; set => s_TargetFrameRateSlot.Value = value; }

    private static readonly WorldStatic<int> s_VSyncCountSlot = StaticManagers.Field<int>(() => 1);
    public static int VSyncCount { get => s_VSyncCountSlot.Value; set => s_VSyncCountSlot.Value = value; }

    private static readonly WorldStatic<int> s_SleepTimeoutSlot = StaticManagers.Field<int>(() => SleepNever);
    public static int SleepTimeout { get => s_SleepTimeoutSlot.Value; set => s_SleepTimeoutSlot.Value = value; }
}

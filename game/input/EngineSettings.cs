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

/// <summary>Start-up step that fixes the frame rate, switches vertical sync off and keeps the screen awake.</summary>
public sealed class InitializeEngineSettings
{
#pragma warning disable IDE1006 // scene-data field names
    public int m_Framerate = 60;
#pragma warning restore IDE1006

    /// <summary>The start-up element's routine; the settings are applied by <see cref="ExecuteNow"/> instead.</summary>
    public IEnumerator Execute()
    {
        yield break;
    }

    public void ExecuteNow()
    {
        EngineSettings.TargetFrameRate = m_Framerate;
        EngineSettings.VSyncCount = 0;
        EngineSettings.SleepTimeout = EngineSettings.SleepNever;
        Engine.Runtime.Application.TargetFrameRate = m_Framerate;
        Engine.Runtime.Application.VSyncCount = 0;
    }
}

/// <summary>An event as the crash-reporting client would send it.</summary>
public sealed class CrashReportEvent
{
    public Exception? Exception { get; init; }
    public string? ServerName { get; set; }
}

/// <summary>The crash-reporting client's options hook: filters and trims events before they are sent.</summary>
public sealed class CrashReportOptionsConfiguration
{
    public const string DroppedMessage = "Layout update is struggling";

    /// <summary>The options the client starts with: the before-send filter below.</summary>
    public void Configure(CrashReportOptions options) => options.BeforeSend = BeforeSend;

    /// <summary>Null drops the event; otherwise the event goes out without a server name.</summary>
    public static CrashReportEvent? BeforeSend(CrashReportEvent e)
    {
        if (e.Exception?.Message is { } message && message.Contains(DroppedMessage, StringComparison.Ordinal)) return null;
        e.ServerName = null;
        return e;
    }
}

public sealed class CrashReportOptions
{
    public Func<CrashReportEvent, CrashReportEvent?>? BeforeSend { get; set; }
}

/*
 * Runs the settings action and the crash-report filter directly, without stepping frames, and
 * reads back what they set or return.
 */
using Engine.Platform;
using Engine.Runtime;
using Nimbrel.Input;

namespace Nimbrel.Tests.Input;

public sealed class EngineSettingsAndCrashFilterTests
{
    public EngineSettingsAndCrashFilterTests() => World.CreateNew();

    [Fact]
    public void EngineSettingsFixTheFrameRateAndSwitchVSyncOff()
    {
        new InitializeEngineSettings { m_Framerate = 30 }.ExecuteNow();
        Assert.Equal(30, EngineSettings.TargetFrameRate);
        Assert.Equal(0, EngineSettings.VSyncCount);
        Assert.Equal(EngineSettings.SleepNever, EngineSettings.SleepTimeout);
        // MoveNext returning false on the first call means Execute finishes without waiting for a
        // frame.
        Assert.False(new InitializeEngineSettings().Execute().MoveNext());
    }

    /// <summary>
    /// A report without an exception must still be sent, and so must the last row's shorter,
    /// lower-case message.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("Object reference not set", false)]
    [InlineData("Layout update is struggling to process current layout", true)]
    [InlineData("layout update is struggling", false)]
    public void TheCrashFilterDropsOnlyLayoutStrugglesAndClearsTheServerName(string? message, bool dropped)
    {
        var e = new CrashReportEvent { Exception = message is null ? null : new InvalidOperationException(message), ServerName = "pc-42" };
        var options = new CrashReportOptions();
        new CrashReportOptionsConfiguration().Configure(options);

        // A null result means the report is dropped; a kept one comes back with its server name,
        // pc-42 here, cleared.
        var sent = options.BeforeSend!(e);

        if (dropped) Assert.Null(sent);
        else Assert.Null(Assert.IsType<CrashReportEvent>(sent).ServerName);
    }
}

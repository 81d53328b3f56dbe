/*
 * Runs one start-up of FrameworkInitializeDirector in a headless host against a temporary data
 * directory, then checks the frame rate, the log and a localised text that it leaves behind.
 */
using Engine.Runtime;
using Protocol.Platform;
using Quillon.General;
using Quillon.Localization;

namespace Quillon.Tests.General;

public class FrameworkInitializeDirectorTests
{
    [Fact]
    public void Start_up_targets_60_fps_keeps_logging_in_development_and_quits_cleanly()
    {
        string dir = Directory.CreateTempSubdirectory("nimbrel-director-").FullName;
        var host = new HeadlessHost();
        DataDirectory.Override = dir;
        try
        {
            using var log = Log.Capture();
            // Starting from 30 means the 60 asserted below must have been written by the start-up.
            Application.TargetFrameRate = 30;
            new GameObject("Director").AddComponent<FrameworkInitializeDirector>();
            host.Step();
            Assert.Equal(60, Application.TargetFrameRate);
            Assert.True(Log.Enabled);
            Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
            Assert.False(string.IsNullOrEmpty(LocalizationManager.GetText("UI_POPUP_RETRY")));
            host.World.Quit();
        }
        finally
        {
            // Runs after a failed assertion too, so neither the static override nor the directory
            // outlives the test.
            DataDirectory.Override = null;
            Directory.Delete(dir, true);
        }
    }
}

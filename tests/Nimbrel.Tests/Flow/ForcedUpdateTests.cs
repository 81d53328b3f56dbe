/*
 * Checks that the forced update screen opens the store link and cannot be left by pressing its
 * button, and that a key value falls back to 0 when its text is no number. Popups are caught
 * through the static event and link launches through a recording launcher, so no browser is
 * started.
 */
using Engine.Platform;
using Engine.Runtime;
using Nimbrel.Flow;
using Protocol.Platform;

namespace Nimbrel.Tests.Flow;

public class ForcedUpdateTests
{
    /// <summary>
    /// Notes the address instead of starting a process. Single throws unless the start info carries
    /// exactly one argument.
    /// </summary>
    private sealed class RecordingLauncher : IProcessLauncher
    {
        public readonly List<string> Opened = new();
        public void Launch(System.Diagnostics.ProcessStartInfo startInfo) => Opened.Add(startInfo.ArgumentList.Single());
    }

    [Fact]
    public void Update_now_opens_the_store_link_of_the_settings_and_the_forced_update_screen_comes_back()
    {
        var host = new HeadlessHost();
        var launcher = new RecordingLauncher();
        UrlOpener.Launcher = launcher;
        var shown = new List<Quillon.Popup.PopupSystem.PopupData>();
        void Listen(Quillon.Popup.PopupSystem.PopupData p) => shown.Add(p);
        Quillon.Popup.PopupSystem.ShowPopupEvent += Listen;
        try
        {
            var screen = new GameObject("update").AddComponent<ForceGameUpdateUI>();
            bool skipped = false;
            screen.Show(() => skipped = true);
            // Presses OK on the newest popup. That opens the link and shows a second popup, so the
            // count becomes 2, the screen is still shown and the skip callback has not run.
            shown[^1].PressOk();
            Assert.Equal(new[] { Settings.Get(Servers.SettingsName).GetText(ForceGameUpdateUI.StoreLinkSetting) }, launcher.Opened);
            Assert.StartsWith("https://", launcher.Opened[0], StringComparison.Ordinal);
            Assert.Equal(2, shown.Count);
            Assert.True(screen.IsShown);
            Assert.False(skipped);
        }
        finally { Quillon.Popup.PopupSystem.ShowPopupEvent -= Listen; }
    }

    [Fact]
    public void A_key_value_that_is_no_number_reads_as_0_with_a_warning()
    {
        using var log = Log.Capture();
        Assert.Equal(0, new KeyValue("Count", "many").IntValue);
        Assert.Contains("Count", Assert.Single(log.OfLevel(LogLevel.Warning)).Text, StringComparison.Ordinal);
        Assert.Equal(12, new KeyValue("Count", "12").IntValue);
        // Still one warning in total: reading "12" has added none.
        Assert.Single(log.OfLevel(LogLevel.Warning));
    }
}

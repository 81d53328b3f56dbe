/*
 * Checks that loading settings from a file that doesn't exist gives FileLoaded as false and leaves
 * a warning quoting the name in the captured engine log.
 */
using Engine.Runtime;
using Protocol.Platform;

namespace Engine.Tests.Platform;

public sealed class PlatformLogBridgeTests
{
    [Fact]
    public void A_missing_settings_file_is_warned_about_in_the_engine_log()
    {
        using var capture = Log.Capture();
        var settings = Settings.Load("no_such_settings_file");
        Assert.False(settings.FileLoaded);
        Assert.Contains(capture.OfLevel(LogLevel.Warning), e => e.Text.Contains("\"no_such_settings_file\"", StringComparison.Ordinal));
    }
}

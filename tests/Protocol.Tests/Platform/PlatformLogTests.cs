using Protocol.Platform;

namespace Protocol.Tests.Platform;

public sealed class PlatformLogTests
{
    [Fact]
    public void Listeners_hear_every_message_until_removed()
    {
        // Listeners are process-wide and other tests write warnings at the same time: a listener is called on the
        // writer's thread of execution, so this flow's marker tells this test's messages from theirs.
        var mine = new AsyncLocal<bool> { Value = true };
        var heard = new List<(PlatformLogLevel, string)>();
        void Listener(PlatformLogLevel level, string message)
        {
            if (!mine.Value) return;
            lock (heard) heard.Add((level, message));
        }
        PlatformLog.AddListener(Listener);
        PlatformLog.AddListener(Listener);
        try
        {
            Settings.Load("no_such_settings_file");
            PlatformLog.Error("broken");
        }
        finally { PlatformLog.RemoveListener(Listener); }
        PlatformLog.Warning("after removal");
        Assert.Equal(2, heard.Count);
        Assert.Equal(PlatformLogLevel.Warning, heard[0].Item1);
        Assert.Contains("\"no_such_settings_file\"", heard[0].Item2, StringComparison.Ordinal);
        Assert.Equal((PlatformLogLevel.Error, "broken"), heard[1]);
    }
}

using Engine.Platform;
using Protocol.Cipher;
using Protocol.Platform;
using Quillon.SaveGame;

namespace Nimbrel.Input;

/// <summary>The crash-reporting client's options hook: filters and trims events before they are sent.</summary>
public sealed class CrashReportOptionsConfiguration
{
    public const string DroppedMessage = "Layout update is struggling";

    private static readonly string[] s_CipherSettings = { "request_material", "reply_material", "save_material", "localization_material", "iv" };

    /// <summary>The options the client starts with: the before-send filter below, and the texts no report may hold.</summary>
    public void Configure(CrashReportOptions options)
    {
        options.BeforeSend = BeforeSend;
        // The player's token and the cipher materials must never reach a report, however a log line carries them.
        options.Secrets = Secrets;
    }

    /// <summary>Null drops the event; otherwise the event goes out without a server name.</summary>
    public static CrashReportEvent? BeforeSend(CrashReportEvent e)
    {
        if (e.Exception?.Message is { } message && message.Contains(DroppedMessage, StringComparison.Ordinal)) return null;
        e.ServerName = null;
        return e;
    }

    private static IEnumerable<string?> Secrets()
    {
        yield return PlayerSaveData.OAuthToken;
        var cipher = Settings.Get(PayloadCipher.SettingsName);
        foreach (string key in s_CipherSettings) yield return cipher.GetText(key);
    }
}

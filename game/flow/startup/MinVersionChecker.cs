/*
 * Decides whether the installed app may go on, given the server's reply. Check lets exempt
 * platforms through first, then reads the minimum version and compares it with the app's own by
 * way of TryParseVersion. Refusals end in Fail, which logs both versions and returns false.
 */
using Protocol.Json;

namespace Nimbrel.Flow;

/// <summary>The app version rule of the minimum-version gate.</summary>
public static class MinVersionChecker
{
    public static readonly string[] m_PlatformsExemptFromMinVersionRequirement = { "WebGLPlayer", "WindowsEditor" };

    public static bool Check(JsonNode? data)
    {
        // Tested before the data is read, so an exempt platform passes even when data is null.
        if (m_PlatformsExemptFromMinVersionRequirement.Contains(Application.PlatformId))
        {
            Log.Info("Platform " + Application.PlatformId + " is exempt from the minimum version requirement.");
            return true;
        }
        string minimum = "";
        var node = data?["minimum_version_required"] ?? JsonNode.Missing;
        if (node.IsMissing) Log.Warning("Missing JSON key 'minimum_version_required' in the 'result' that came from the server.");
        else minimum = node.AsString;
        // Null data, a missing key and an empty value all end up here and refuse the app.
        if (string.IsNullOrEmpty(minimum))
        {
            Log.Warning("The string 'minimumVersionRequiredAsString' was null or empty.");
            return Fail(Application.Version, "");
        }
        if (!TryParseVersion(minimum, out var min, out string error))
        {
            Log.Warning("Minimum Version Setting in Admin panel is not a version Number:" + error);
            // An unreadable minimum does not refuse everyone: it counts as 1.0.0, so app 1.2.0
            // passes and 0.9.0 does not.
            min = new Version(1, 0, 0);
        }
        // A left-out part ranks below 0, so app "1.2" fails a minimum of "1.2.0", while app
        // "1.2.0" meets "1.2". An app version that cannot be parsed is refused.
        if (TryParseVersion(Application.Version, out var app, out _) && app >= min) return true;
        return Fail(Application.Version, minimum);
    }

    private static bool Fail(string app, string minimum)
    {
        Log.Warning("You need to update your game! (Or set your version back to an acceptable one, change accepted ones in the .env file)");
        Log.Warning("Your app version: " + app + ", Minimum required app version is: " + minimum);
        return false;
    }

    /// <summary>Two to four dot-separated non-negative whole numbers; left-out parts count below 0.</summary>
    public static bool TryParseVersion(string text, out Version version, out string error)
    {
        version = new Version(0, 0);
        error = "";
        try
        {
            version = Version.Parse(text);
            return true;
        }
        catch (Exception e) when (e is FormatException or ArgumentException or OverflowException)
        {
            error = e.Message;
            return false;
        }
    }
}

namespace Nimbrel.Flow;

/// <summary>
/// Sends analytics events. Until the sender is wired to the backend it only hands each event to its listeners,
/// so screens can report page views without knowing where they go.
/// </summary>
public static class AnalyticsDataSender
{
    public delegate void AnalyticsEventDelegate(string eventName, IReadOnlyDictionary<string, string> fields);

    /// <summary>Raised for every event that is sent.</summary>
    public static event AnalyticsEventDelegate? EventSent;

    /// <summary>A page view: OPENMENU with the page name as "menu".</summary>
    public static void UIOpenMenuEvent(string menu) =>
        EventSent?.Invoke("OPENMENU", new Dictionary<string, string> { ["menu"] = menu ?? "" });

    /// <summary>A failed level with its reason; the first set flag wins.</summary>
    public static void LevelFailEvent(bool resetByDeath, bool resetByUI, bool resetByEndUI)
    {
        string reason = resetByDeath ? "Death" : resetByUI ? "Pause menu" : resetByEndUI ? "Victory menu" : "Unknown";
        var fields = LevelFields();
        fields["reason"] = reason;
        EventSent?.Invoke("LEVELFAIL", fields);
    }

    public static void LevelQuitEvent() => EventSent?.Invoke("LEVELQUIT", LevelFields());

    private static Dictionary<string, string> LevelFields()
    {
        var director = Nimbrel.Core.LevelDirector.Instance;
        return new Dictionary<string, string>
        {
            ["level_id"] = director != null ? director.GetLevelID() : "",
            ["checkpoint_id"] = director != null ? director.GetLastCheckpointID().ToString(System.Globalization.CultureInfo.InvariantCulture) : "0",
        };
    }
}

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
}

/*
 * Fetches the promotional events from the backend, merges them by id into one shared list and
 * tells listeners when tags or data change. LoadPromoEventsRoutine sends the first request and
 * waits until ParseEvents sets the loaded flag; it then starts the polling loop, whose answers go
 * through ParseEvents too. The static members read and write one SharedState, so pages can query
 * events and tags without a component instance. SetActiveEvents fills the same state directly, and
 * Reset empties it.
 */
using System.Collections;
using Nimbrel.Flow;
using Nimbrel.UI;
using Protocol.Json;
using Protocol.Routes.Game;
using Quillon.WebAPI;

namespace Nimbrel.Progression;

/// <summary>
/// The promotional events of the run: fetched after login, then polled every few seconds while no game mode is
/// active. The event list outlives the component (it is the run's); an event a later answer no longer lists stays.
/// </summary>
public sealed class PromoEventsManager : Component
{
    public delegate void OnPromoEventsUpdated();
    public delegate void TagsChangedDelegate(List<string> tags);

    public ChapterDataDefinition? m_PossibleCommunityLevels;
    public ItemTypeListDefinition? m_AllItems;
    public float m_UpdateEventDataInterval = 5f;
    public NotificationSO? m_CommunityLevelNotificationSO;
    public GameModeValue? m_GameMode;

    public const string EventsChapterName = "chapter_events";

    private sealed class SharedState
    {
        public readonly List<NimbrelPromoEvent> OngoingEvents = new();
        public NimbrelPromoEventCommunityLevel? CurrentlyPlayingCommunityLevel;
        public bool EventsLoaded;
        public OnPromoEventsUpdated? Updated;
        public TagsChangedDelegate? TagsChanged;
    }

    private static readonly WorldLocal<SharedState> s_State = StaticManagers.Register(() => new SharedState());

    public static IReadOnlyList<NimbrelPromoEvent> s_OngoingEvents => s_State.Value.OngoingEvents;
    public static NimbrelPromoEventCommunityLevel? s_CurrentlyPlayingCommunityLevel => s_State.Value.CurrentlyPlayingCommunityLevel;
    public static bool s_EventsLoaded => s_State.Value.EventsLoaded;

    /// <summary>
    /// Both events forward to the shared state, so a subscription belongs to that state and not to
    /// a component instance; subscribers have to remove themselves.
    /// </summary>
    public static event OnPromoEventsUpdated? OnPromoEventsUpdatedEvent { add => s_State.Value.Updated += value; remove => s_State.Value.Updated -= value; }
    public static event TagsChangedDelegate? OnTagsChangedEvent { add => s_State.Value.TagsChanged += value; remove => s_State.Value.TagsChanged -= value; }

    private Routine? m_UpdateRoutine;

    protected override void OnCreated()
    {
        // Values assigned beforehand win; only empty fields get the defaults. They must be set
        // before ParseEvents runs, because each new event keeps the item list and levels it is
        // constructed with.
        m_AllItems ??= ItemTypes.AllItems;
        m_PossibleCommunityLevels ??= Engine.Assets.Definitions.Get<ChapterDataDefinition>(EventsChapterName);
        m_GameMode ??= GameModeValue.Shared;
    }

    public void LoadPromoEvents() => StartRoutine(LoadPromoEventsRoutine());

    public IEnumerator LoadPromoEventsRoutine()
    {
        var db = DatabaseManager.Instance;
        if (db == null)
        {
            Log.Warning("No database manager: the promotional events are not loaded.", this);
            yield break;
        }
        // ParseEvents sets the flag for a failed answer as well, so an error status also ends the
        // wait below. When an earlier load has already set it, the routine goes on without waiting
        // for this answer.
        db.PostToWebAPIWithOAuth(APIEndPoints.GetPromoEventData, null, ParseEvents);
        while (!s_State.Value.EventsLoaded) yield return null;
        // A second load while the loop still runs must not start another one, which would double
        // the requests.
        if (m_UpdateRoutine is not { IsRunning: true }) m_UpdateRoutine = StartRoutine(UpdateEventData());
        UpdateNotificationsSO();
    }

    private IEnumerator UpdateEventData()
    {
        while (true)
        {
            var db = DatabaseManager.Instance;
            // A missing game mode counts as None, so polling goes on. The checks are repeated on
            // each pass, so a skipped poll resumes one interval after the mode ends or the login
            // returns.
            if ((m_GameMode?.Value ?? GameMode.None) == GameMode.None && db is { IsLoggedIn: true })
                db.PostToWebAPIWithOAuth(APIEndPoints.GetPromoEventData, null, ParseEvents);
            yield return new WaitForSeconds(m_UpdateEventDataInterval);
        }
    }

    public void ParseEvents(WebAPI.WebCommunicationResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        var state = s_State.Value;
        if (result.responseCode == 200)
        {
            JsonNode reply = WebAPI.ConvertToJSON(result.response) ?? JsonNode.Missing;
            foreach (JsonNode node in reply["events"])
            {
                if (!node.IsObject) continue;
                int id = NimbrelPromoEvent.ParseID(node);
                var known = state.OngoingEvents.FirstOrDefault(e => e.EventID == id);
                // A known event is updated in place, keeping its object and bars. EventStart is
                // reached only for an id not yet in the list, so later polls don't start the login
                // step again.
                if (known != null) known.Deserialize(node);
                else
                {
                    var promo = new NimbrelPromoEvent(node, m_AllItems, m_PossibleCommunityLevels);
                    state.OngoingEvents.Add(promo);
                    if (IsActiveAndEnabled) StartRoutine(promo.EventStart(m_GameMode));
                    Log.Info("Event currently running:" + promo.EventName, this);
                }
                // Raised once per event node with the tags of the whole list. If two new events
                // arrive in an empty list, the first call carries the first event's tags and the
                // second call carries both.
                state.TagsChanged?.Invoke(GetEventTags());
            }
        }
        else Log.Error("Couldn't get korrival url from server " + result.responseCode, this);
        state.EventsLoaded = true;
        state.Updated?.Invoke();
    }

    private void UpdateNotificationsSO()
    {
        if (m_CommunityLevelNotificationSO == null) return;
        // Cleared first, so repeated loads don't add up. Of three active bars, one without level
        // data and one already completed, just the third adds a notification.
        m_CommunityLevelNotificationSO.ResetNotifications();
        foreach (var bar in GetActiveCommunityLevels())
            if (bar.LevelData != null && !bar.LevelData.HasLevelBeenCompleted()) m_CommunityLevelNotificationSO.AddNotification();
    }

    /// <summary>
    /// Tags come in event order, and a tag carried by two events appears twice.
    /// </summary>
    public static List<string> GetEventTags() => s_State.Value.OngoingEvents.SelectMany(e => e.EventTags).ToList();

    public static IReadOnlyList<NimbrelPromoEventCommunityLevel> GetActiveCommunityLevels() =>
        s_State.Value.OngoingEvents.SelectMany(e => e.CommunityLevels).Where(b => b.IsActive).ToList();

    /// <summary>One ongoing event with these bars (made active) and tags, as if the backend had sent it; for demos and tests.</summary>
    public static void SetActiveEvents(IEnumerable<NimbrelPromoEventCommunityLevel> levels, IEnumerable<string> tags)
    {
        var state = s_State.Value;
        // The empty title turns the login message off, and the null definitions mean that no tag
        // or bar is resolved against items or levels.
        var promo = new NimbrelPromoEvent(JsonNode.Parse("""{"id":0,"login_message_title":""}""", out _) ?? JsonNode.Missing, null, null);
        promo.m_EventTags = tags.ToList();
        foreach (var level in levels)
        {
            level.m_EventOwner = promo;
            level.m_IsActive = true;
            promo.m_CommunityLevels.Add(level);
        }
        // The demo event replaces the whole list, so tags and bars of earlier events are gone
        // before listeners are called.
        state.OngoingEvents.Clear();
        state.OngoingEvents.Add(promo);
        state.EventsLoaded = true;
        state.TagsChanged?.Invoke(GetEventTags());
        state.Updated?.Invoke();
    }

    public static void StartCommunityLevel(NimbrelPromoEventCommunityLevel? level) => s_State.Value.CurrentlyPlayingCommunityLevel = level;

    public static void Reset()
    {
        var state = s_State.Value;
        state.OngoingEvents.Clear();
        state.CurrentlyPlayingCommunityLevel = null;
        state.EventsLoaded = false;
        state.Updated = null;
        // Tag listeners stay subscribed and get an empty list, on which PromoEventTagObject
        // switches its objects off; the update listeners were dropped just above.
        state.TagsChanged?.Invoke(new List<string>());
    }
}

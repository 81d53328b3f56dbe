using System.Collections;
using Protocol.Json;
using Protocol.Routes.Game;
using Quillon.WebAPI;

namespace Nimbrel.Progression;

/// <summary>Promotional events of the tenant, loaded after login.</summary>
public sealed class PromoEventsManager : Component
{
    private sealed class State
    {
        public bool EventsLoaded;
        public readonly List<NimbrelPromoEventCommunityLevel> CommunityLevels = new();
        public readonly List<string> Tags = new();
        public Action? Updated;
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());

    public JsonNode? EventData { get; private set; }

    /// <summary>True once the events of this login have been asked for (also when the answer held none).</summary>
    public static bool s_EventsLoaded { get => s_State.Value.EventsLoaded; set => s_State.Value.EventsLoaded = value; }

    /// <summary>The community level the player started from the main menu.</summary>
    public static NimbrelPromoEventCommunityLevel? s_CurrentlyPlayingCommunityLevel
    {
        get => NimbrelPromoEventCommunityLevel.Current;
        set => NimbrelPromoEventCommunityLevel.Current = value;
    }

    /// <summary>Raised when the events or their community progress change.</summary>
    public static event Action? OnPromoEventsUpdatedEvent { add => s_State.Value.Updated += value; remove => s_State.Value.Updated -= value; }

    /// <summary>The community levels of the ongoing events, in the events' order.</summary>
    public static IReadOnlyList<NimbrelPromoEventCommunityLevel> GetActiveCommunityLevels() => s_State.Value.CommunityLevels;

    /// <summary>The activation tags of the ongoing events, in order.</summary>
    public static IReadOnlyList<string> GetEventTags() => s_State.Value.Tags;

    /// <summary>Replaces the ongoing events' levels and tags, marks the events loaded and tells the listeners.</summary>
    public static void SetActiveEvents(IEnumerable<NimbrelPromoEventCommunityLevel> levels, IEnumerable<string> tags)
    {
        var state = s_State.Value;
        state.CommunityLevels.Clear();
        state.CommunityLevels.AddRange(levels);
        state.Tags.Clear();
        state.Tags.AddRange(tags);
        state.EventsLoaded = true;
        state.Updated?.Invoke();
    }

    public IEnumerator LoadPromoEventsRoutine()
    {
        var db = DatabaseManager.Instance;
        if (db == null) yield break;
        bool done = false;
        db.PostToWebAPIWithOAuth(APIEndPoints.GetPromoEventData, null, r =>
        {
            EventData = r.json;
            done = true;
        });
        while (!done) yield return null;
        s_EventsLoaded = true;
    }
}

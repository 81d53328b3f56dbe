/*
 * Prepares the shared state that missions depend on: shields, game events, a fixed device date and
 * a server time kept in the player data. The constructor builds the ShieldRig first, and the
 * missions made here take their tiered challenge from the shields. SetServerNow and LogIn are
 * static because they act on global state, so they can be called again in the middle of a test.
 * Dispose takes the pieces down in the reverse order.
 */
using Engine.Assets;
using Engine.Runtime;
using Nimbrel.Progression;
using Protocol.Json;
using Quillon.SaveGame;
using Quillon.WebAPI;

namespace Nimbrel.Tests.Progression;

/// <summary>The shield rig with the game events, a device clock and a server time of the last login.</summary>
internal sealed class MissionRig : IDisposable
{
    private readonly ShieldRig m_Shields;

    public MissionRig(string serverNow = "2024-03-14 15:00:00", string deviceToday = "2024-03-14")
    {
        m_Shields = new ShieldRig();
        Events = new GameObject("Events").AddComponent<EventTriggerManager>();
        // Noon UTC, with UTC as the clock's local zone, keeps the device date on the given day
        // whatever the zone of the machine. The clock is static, so each rig sets it anew.
        MissionTypeDefinition.DeviceClock = new DeviceClock(DateTimeOffset.Parse(deviceToday + "T12:00:00Z", System.Globalization.CultureInfo.InvariantCulture));
        SetServerNow(serverNow);
    }

    public HeadlessHost Host => m_Shields.Host;
    public List<string> Popups => m_Shields.Popups;
    public int MoneyHeld => m_Shields.MoneyHeld;
    public EventTriggerManager Events { get; }
    public ChallengeTypeDefinition DailyHero => Shields.Get("shield_daily_hero");

    public static void SetServerNow(string now)
    {
        // Works on a copy, so the other fields of the player data survive and the change goes in
        // through SetPlayerData. Without an object to copy it starts from an empty one.
        var data = PlayerSaveData.PlayerData is { IsObject: true } d ? d.DeepCopy() : JsonNode.NewObject();
        data["datetimenow"] = now;
        PlayerSaveData.SetPlayerData(data);
    }

    /// <summary>An event mission on a fresh event asset, made and tracking.</summary>
    public static EventMissionTypeDefinition EventMission(string id, MissionTypeDefinition.Frequency frequency = MissionTypeDefinition.Frequency.DAILY,
        int target = 3, int priority = 0, bool openable = false)
    {
        // Each mission gets its own event asset, so raising one mission's event cannot advance
        // another mission.
        var mission = new EventMissionTypeDefinition
        {
            m_MissionID = id, m_Frequency = frequency, m_ProgressTarget = target, m_Priority = priority, m_IsOpenableMission = openable,
            m_Event = new EventAssetDefinition(), m_NameLocalizationID = "MISSIONS_DAILY_STEPS_NAME",
            m_TieredChallenge = Shields.Get("shield_daily_hero"),
        };
        mission.Initialize();
        // Tracking begins before the caller gets the mission. Dates or a required challenge set on
        // the result therefore take effect on a mission that already listens.
        mission.StartTracking();
        return mission;
    }

    public static MissionListDefinition List(params MissionTypeDefinition[] missions)
    {
        var list = new MissionListDefinition();
        list.m_MissionList.AddRange(missions);
        return list;
    }

    /// <summary>
    /// Reuses the live DatabaseManager if there is one, so a mission already listening to it hears
    /// this login. The type is put into the JSON text unescaped and must not contain quotes.
    /// </summary>
    public static DatabaseManager LogIn(string type, bool verified = false)
    {
        var database = DatabaseManager.Instance ?? new GameObject("DatabaseManager").AddComponent<DatabaseManager>();
        var data = JsonNode.Parse("{\"type\":\"" + type + "\",\"verified\":" + (verified ? "true" : "false") + "}")!;
        database.Login("mission_tester", new string('t', 60), false, data);
        return database;
    }

    public void Dispose()
    {
        // The manager exists only when a test added one or logged in, hence the null check.
        if (DatabaseManager.Instance != null) GameObject.DestroyNow(DatabaseManager.Instance.GameObject);
        GameObject.DestroyNow(Events.GameObject);
        m_Shields.Dispose();
    }

    private sealed class DeviceClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }
}

/*
 * Checks that missions saved in one period come back cleared after the server's clock has passed
 * that period's end, and that client and server agree on where periods end. A test sets the clock,
 * starts a device, builds missions with Pool and registers a user; moving the clock and logging in
 * on a new device then shows what the restore keeps. The clock belongs to the shared fixture, so
 * Dispose sets it back.
 */
using Engine.Assets;
using Nimbrel.Progression;
using Nimbrel.Server.Api;
using Nimbrel.Server.Tests.Accounts;
using Nimbrel.Server.Tests.Client;
using Protocol.Json;
using Quillon.SaveGame;
using Frequency = Nimbrel.Progression.MissionTypeDefinition.Frequency;

namespace Nimbrel.Server.Tests.Saves;

/// <summary>Mission periods against a real server whose clock is moved: backups of ended periods come back cleared.</summary>
public sealed class MissionPeriodTests : IClassFixture<ServerFixture>, IDisposable
{
    /// <summary>
    /// Runs once, before the first test instance exists, so the definitions are registered before
    /// any device or mission list is made.
    /// </summary>
    static MissionPeriodTests() => DefinitionRegistry.RegisterAssembly(typeof(MissionTypeDefinition).Assembly);

    private const string Password = "Geheim123";
    private readonly ServerFixture m_Server;
    private readonly List<string> m_Directories = new();
    private ClientHarness? m_Client;

    public MissionPeriodTests(ServerFixture server) => m_Server = server;

    public void Dispose()
    {
        m_Client?.Dispose();
        m_Server.Clock.Now = null;
        foreach (string d in m_Directories)
        {
            try { Directory.Delete(d, recursive: true); } catch (IOException) { }
        }
    }

    private ClientHarness NewDevice()
    {
        m_Client?.Dispose();
        string data = Path.Combine(Path.GetTempPath(), "nimbrel-mission-tests-" + Guid.NewGuid().ToString("N"));
        m_Directories.Add(data);
        m_Client = new ClientHarness(m_Server.Server.Address, data);
        PlayerSaveData.Initialize();
        OptionsSaveData.Initialize();
        SaveGameManager.Initialize();
        SaveGameManager.LoadFromFile();
        return m_Client;
    }

    /// <summary>
    /// The added Z makes the text UTC, so the result does not depend on the time zone or culture of
    /// the machine.
    /// </summary>
    private void SetClock(string utc) => m_Server.Clock.Now = DateTimeOffset.Parse(utc + "Z", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>One daily, one weekly and one monthly mission, each its frequency's only one, so every period picks it.</summary>
    private static (MissionListDefinition List, EventMissionTypeDefinition[] Missions) Pool()
    {
        // A target of 2 means that one raise leaves a mission half done and two complete it. The
        // order is daily, weekly, monthly, which the tests rely on when they index or compare.
        var missions = new[] { Frequency.DAILY, Frequency.WEEKLY, Frequency.MONTHLY }
            .Select(f => new EventMissionTypeDefinition { m_MissionID = "m_" + f, m_Frequency = f, m_ProgressTarget = 2, m_Event = new Nimbrel.EventAssetDefinition() })
            .ToArray();
        var list = new MissionListDefinition();
        list.m_MissionList.AddRange(missions);
        foreach (var f in new[] { Frequency.DAILY, Frequency.WEEKLY, Frequency.MONTHLY })
            list.m_MissionFrequencyMaxAmounts.Add(new MissionListDefinition.MissionFrequencyMaxAmount { Frequency = f, Amount = 1 });
        // Called last, when the missions and the amount for each frequency are already in the
        // list.
        list.Initialize();
        return (list, missions);
    }

    private static void Register(ClientHarness client, string name)
    {
        int registered = 0;
        client.Manager.RegistrationSuccessEvent += () => registered++;
        client.Manager.Register(name, Password, Password, "Utrecht", name + "@voorbeeld.nl", false);
        client.StepUntil(() => registered > 0 && SaveGameManager.PendingWriteCount == 0);
    }

    private static void LogIn(ClientHarness client, string name)
    {
        int done = 0;
        SaveGameManager.LoadEvent += () => done++;
        // Adding 100 keeps a failed restore from passing for the single load that is expected.
        SaveGameManager.LoadFailedEvent += () => done += 100;
        client.Manager.PasswordLogin(name, Password, false);
        client.StepUntil(() => done > 0);
        Assert.Equal(1, done);
    }

    private static string Unique(string prefix) => prefix + Guid.NewGuid().ToString("N")[..8];

    /// <summary>
    /// The backup is made on Thursday 14 March 2024 at 15:00. The last second of that day clears
    /// nothing, midnight ends the day, Monday 18 March ends the week as well, and 1 April also ends
    /// the month.
    /// </summary>
    public static TheoryData<string, bool[]> Later => new()
    {
        // the next login, and whether the daily, weekly and monthly records come back cleared
        { "2024-03-14 23:59:59", new[] { false, false, false } },
        { "2024-03-15 00:00:00", new[] { true, false, false } },
        { "2024-03-18 00:00:00", new[] { true, true, false } },
        { "2024-04-01 00:00:00", new[] { true, true, true } },
    };

    [Theory]
    [MemberData(nameof(Later))]
    public void A_claimed_mission_backed_up_is_cleared_once_its_period_ended_and_can_be_completed_again(string later, bool[] cleared)
    {
        SetClock("2024-03-14 15:00:00");
        var client = NewDevice();
        var (_, missions) = Pool();
        string name = Unique("Mia");
        Register(client, name);
        foreach (var mission in missions)
        {
            // Two raises reach the target of 2, which a mission needs before it can be claimed.
            mission.m_Event!.Raise();
            mission.m_Event.Raise();
            mission.ClaimMission();
        }
        client.StepUntil(() => SaveGameManager.PendingWriteCount == 0);
        Assert.All(missions, m => Assert.True(m.IsClaimed()));

        SetClock(later);
        // The missions are built anew after this, so a claimed state seen after the login must
        // come from the backup.
        client = NewDevice();
        (_, missions) = Pool();
        LogIn(client, name);
        Assert.Equal(later, PlayerSaveData.PlayerData!["datetimenow"].AsString);
        // Cleared means all three at once: not claimed, not completed and no progress. For 18
        // March this gives true, true, false.
        Assert.Equal(cleared, missions.Select(m => !m.IsClaimed() && !m.IsCompleted() && m.Progress == 0));

        // Only the cleared missions are played again; those still in their period keep their
        // claim, so in the end all three are claimed in each case.
        foreach (var mission in missions.Where(m => !m.IsCompleted()))
        {
            mission.m_Event!.Raise();
            mission.m_Event.Raise();
            mission.ClaimMission();
        }
        Assert.All(missions, m => Assert.True(m.IsClaimed()));
    }

    [Fact]
    public void Two_devices_that_see_the_same_server_date_pick_the_same_missions_and_the_same_period_ends_as_the_server()
    {
        SetClock("2024-03-14 15:00:00");
        var picks = new List<string>();
        for (int device = 0; device < 2; device++)
        {
            var client = NewDevice();
            // Each device has a user of its own, so equal picks show that the choice does not hang
            // on the account.
            Register(client, Unique("Dev"));
            picks.Add(string.Join(",", MissionListDefinition.All.SelectRandomMissionsByFrequency().Select(m => m.MissionID)));
            // The cast goes by number, so the client's and the server's frequency enums must keep
            // the same values.
            foreach (var f in new[] { Frequency.DAILY, Frequency.WEEKLY, Frequency.MONTHLY })
                Assert.Equal(MissionPeriods.Expires((MissionPeriods.Frequency)f, m_Server.Clock.GetUtcNow().UtcDateTime).Ticks, MissionTypeDefinition.Expires(f).Ticks);
        }
        Assert.Equal(picks[0], picks[1]);
        // Guards against two picks that are equal only because both are empty or cut short.
        Assert.Equal(7, picks[0].Split(',').Length);
    }

    [Fact]
    public void The_backup_carries_each_missions_frequency()
    {
        SetClock("2024-03-14 15:00:00");
        var client = NewDevice();
        var (_, missions) = Pool();
        string name = Unique("Ria");
        Register(client, name);
        // Index 1 is the weekly mission. One raise of two gives progress 1 without completion,
        // while the untouched daily mission gets no record in the backup.
        missions[1].m_Event!.Raise();
        SaveGameManager.SaveToFileAndDatabase();
        client.StepUntil(() => SaveGameManager.PendingWriteCount == 0);
        var account = m_Server.Server.Repository.FindAccountByName(name)!;
        var backup = JsonNode.Parse(m_Server.Server.Repository.GetSaveBackup(account.Id)!.SaveGame)!;
        Assert.Equal("""{"completed":false,"progress":1,"claimed":false,"mission_frequency":2}""", backup["missions"]["m_WEEKLY"].ToString());
        Assert.False(backup["missions"].ContainsKey("m_DAILY"));
    }
}

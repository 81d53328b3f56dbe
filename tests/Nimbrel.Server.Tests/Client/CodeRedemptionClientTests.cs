/*
 * Runs the client's code redemption, account refresh, scheduled rewards and promo events headless
 * against the fixture's server. NewDevice builds the simulated device (harness, save records,
 * inventory, redeem manager, loading overlay), and a test then logs in a guest before it acts.
 * Work goes on over frames, so tests step the harness until IsRedeemingCode and IsRefreshing drop,
 * in that order: a paid redemption ends first and its refresh follows. Results are read from the
 * recorded popups, the Money balance, the key-values and the spinner count. The server is shared
 * by the tests in the class, while accounts and data directories are separate.
 */
using Engine.Assets;
using Engine.Runtime;
using Nimbrel.Avatar;
using Nimbrel.Flow;
using Nimbrel.Progression;
using Nimbrel.Server.Tests.Accounts;
using Protocol.Json;
using Quillon.Localization;
using Quillon.Popup;
using Quillon.SaveGame;
using Quillon.WebAPI;

namespace Nimbrel.Server.Tests.Client;

/// <summary>The code redemption, the account refresh, scheduled codes and the events' login rewards against a real server.</summary>
public sealed class CodeRedemptionClientTests : IClassFixture<ServerFixture>, IDisposable
{
    /// <summary>
    /// Runs once, before the first test instance is built, so the registration stays out of
    /// NewDevice, which runs for each device.
    /// </summary>
    static CodeRedemptionClientTests() => DefinitionRegistry.RegisterAssembly(typeof(UserCodeRedeemManager).Assembly);

    private readonly ServerFixture m_Server;
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives each test its own directory. A
    /// second device in the same test reuses this path.
    /// </summary>
    private readonly string m_Data = Path.Combine(Path.GetTempPath(), "nimbrel-codes-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Set by NewDevice and replaced when a test calls it again, so read these fields afresh after
    /// that call instead of keeping a local copy.
    /// </summary>
    private ClientHarness m_Client = null!;
    private UserCodeRedeemManager m_Codes = null!;
    private UILoadingOverlayUIController m_Spinner = null!;

    /// <summary>
    /// A popup title can be compared by id only if the id is listed here or in the harness's own
    /// list. The title for an unknown code, for example, comes from the harness.
    /// </summary>
    private static readonly string[] s_Titles =
    {
        "CODE_WELCOME_POPUP_TITLE", "CODE_WELCOME_POPUP_TEXT", "UI_OVERWORLD_REWARD_POPUP_REDEEM_TITLE", "UI_OVERWORLD_REWARD_POPUP_REDEEMSHIELD_TITLE",
        "UI_OVERWORLD_REWARD_POPUP_ALREADYREDEEMED_TITLE", "UI_OVERWORLD_REWARD_POPUP_NOTVALID_TITLE", "UI_OVERWORLD_USERCODE_POPUP_COMP_ENDED_TITLE",
        "UI_OVERWORLD_USERCODE_POPUP_COMP_USERVERIFY_TITLE", "UI_OVERWORLD_USERCODE_POPUP_CLASS_JOINED_TITLE", "EVENT_PWWEEK_LOGIN_TITLE", "EVENT_PWWEEK_NAME",
    };

    public CodeRedemptionClientTests(ServerFixture server)
    {
        m_Server = server;
        NewDevice();
    }

    /// <summary>A device with the game's save records: the key-values, the persistent inventory and the code redemption.</summary>
    private void NewDevice()
    {
        // The harness comes first: it makes the world, points the platform at m_Data and
        // initialises the localization data that the loop below adds to.
        m_Client = new ClientHarness(m_Server.Server.Address, m_Data);
        // Popup titles read as their ids.
        foreach (string id in s_Titles) LocalizationManager.Data!.AddKey(id, id, Language.nl);
        PlayerSaveData.Initialize();
        OptionsSaveData.Initialize();
        SaveGameManager.Initialize();
        SaveGameManager.LoadFromFile();
        KeyValues.Initialize();
        var global = new GameObject("Global");
        PlayerInventorySetup.Create(global.Transform);
        m_Codes = global.AddComponent<UserCodeRedeemManager>();
        m_Spinner = StartupScenes.CreateLoadingOverlay();
        // Lets two frames pass, so the components just added have been stepped before a test uses
        // them.
        m_Client.Host.Step(2);
    }

    /// <summary>
    /// The world quits before its directory is deleted. An IOException, which includes a directory
    /// that is already gone, is swallowed so that cleanup does not fail a test.
    /// </summary>
    public void Dispose()
    {
        m_Client.Dispose();
        try { Directory.Delete(m_Data, recursive: true); } catch (IOException) { }
    }

    private List<PopupSystem.PopupData> Popups => m_Client.Popups;

    /// <summary>
    /// Registers a new account under a random name ("Gast" and eight hex digits), so codes redeemed
    /// by one test do not count as redeemed in another on the shared server. Popups are cleared at
    /// the end, which lets tests compare the whole list with what they caused themselves.
    /// </summary>
    private void LogInAsGuest()
    {
        bool loggedIn = false;
        m_Client.Manager.LoginSuccessEvent += _ => loggedIn = true;
        m_Client.Manager.RegisterDummyAccount("Gast" + Guid.NewGuid().ToString("N")[..8], reloadGame: false);
        m_Client.StepUntil(() => loggedIn);
        m_Client.Host.Step(2);
        Popups.Clear();
    }

    /// <summary>
    /// Both flags are needed: when a paid redemption ends, IsRedeemingCode is already false while
    /// the refresh still runs, so waiting for the first alone would return too early.
    /// </summary>
    private void WaitUntilIdle() => m_Client.StepUntil(() => !m_Codes.IsRedeemingCode && !AccountDataUtility.IsRefreshing);

    /// <summary>
    /// Read from the live inventory at each call, so it can be polled inside a StepUntil condition.
    /// </summary>
    private static int Money => AvatarManager.Instance!.PlayerInventory!.GetItemAmount(Definitions.Get<ItemTypeDefinition>("money_debit")!);

    /// <summary>
    /// Redeems one code twice. The first time pays 50 and completes the shield; the second, typed
    /// in lower case, is answered as already redeemed, so case makes no difference and the balance
    /// stays 50.
    /// </summary>
    [Fact]
    public void A_fresh_guest_redeems_the_seeded_code_and_after_the_refresh_holds_the_databits_and_the_stamped_shield()
    {
        LogInAsGuest();
        var shield = ChallengeListTypeDefinition.All.GetChallenge("shield_code_welcome")!;
        shield.Initialize();
        var outcomes = new List<bool>();
        UserCodeRedeemManager.OnCodeScannedEvent += outcomes.Add;

        Assert.True(m_Codes.Redeem("DATA-BITS-50"));
        m_Client.StepUntil(() => !m_Codes.IsRedeemingCode);
        // StepUntil returns on the first frame where the redemption is over, so the refresh has to
        // be under way by that very frame.
        Assert.True(AccountDataUtility.IsRefreshing, "a redeemed reward refreshes the account");
        WaitUntilIdle();
        m_Client.Host.Step(2);

        Assert.Equal(new[] { true }, outcomes);
        // The backend's message, the databits' picture popup, the shield's picture popup.
        Assert.Equal(new[] { "CODE_WELCOME_POPUP_TITLE", "UI_OVERWORLD_REWARD_POPUP_REDEEM_TITLE", "UI_OVERWORLD_REWARD_POPUP_REDEEMSHIELD_TITLE" },
            Popups.Select(p => p.Title));
        // The first popup is the backend's message, so the picture is required only of the two
        // reward popups after it.
        Assert.All(Popups.Skip(1), p => Assert.Contains(p.CustomData, d => d is PopupSystem.SpritePopupData));
        Assert.Equal(50, Money);
        Assert.True(shield.IsCompleted());
        Assert.NotEqual(DateTime.MinValue, shield.CompletedAt());
        // Zero means that each time the spinner was raised it was also lowered; one left over
        // would keep the count above zero.
        Assert.Equal(0, m_Spinner.m_RotationCount);

        Popups.Clear();
        Assert.True(m_Codes.Redeem("data-bits-50"));
        WaitUntilIdle();
        Assert.Equal(new[] { "UI_OVERWORLD_REWARD_POPUP_ALREADYREDEEMED_TITLE" }, Popups.Select(p => p.Title));
        // The list still holds the first outcome, so the refused second attempt adds exactly one
        // false.
        Assert.Equal(new[] { true, false }, outcomes);
        Assert.Equal(50, Money);
    }

    /// <summary>
    /// Each row runs with its own device and guest, and pairs a code with the one popup its refusal
    /// must show.
    /// </summary>
    [Theory]
    [InlineData("OUDE-CODE-2025", "UI_OVERWORLD_REWARD_POPUP_NOTVALID_TITLE")]
    [InlineData("WIE-BEN-IK", "UI_OVERWORLD_REWARD_POPUP_DOESNTEXIST_TITLE")]
    [InlineData("WEDSTRIJD-2024", "UI_OVERWORLD_USERCODE_POPUP_COMP_ENDED_TITLE")]
    [InlineData("WEDSTRIJD-2026", "UI_OVERWORLD_USERCODE_POPUP_COMP_USERVERIFY_TITLE")]
    public void Each_failure_answer_shows_its_popup_and_raises_false_without_a_refresh(string code, string title)
    {
        LogInAsGuest();
        var outcomes = new List<bool>();
        UserCodeRedeemManager.OnCodeScannedEvent += outcomes.Add;
        m_Codes.Redeem(code);
        m_Client.StepUntil(() => !m_Codes.IsRedeemingCode);
        // Checked at the same moment at which the successful redemption already reports a refresh,
        // so a false here means none was started rather than that it was missed.
        Assert.False(AccountDataUtility.IsRefreshing);
        Assert.Equal(new[] { title }, Popups.Select(p => p.Title));
        Assert.Equal(new[] { false }, outcomes);
    }

    [Fact]
    public void A_class_code_joins_the_class_and_refreshes_the_player_data_with_it()
    {
        LogInAsGuest();
        // The guest's own account serves as the teacher; the class only needs an existing account
        // id.
        var teacher = m_Server.Server.Repository.FindAccountByName(PlayerSaveData.Username)!;
        // A random code, "K" and eight upper-case hex digits, keeps the class apart from others on
        // the shared server.
        string code = "K" + Guid.NewGuid().ToString("N")[..8].ToUpperInvariant();
        m_Server.Server.Repository.CreateClass("Groep 4a", code, teacher.Id);
        m_Codes.Redeem(code);
        m_Client.StepUntil(() => !m_Codes.IsRedeemingCode);
        Assert.True(AccountDataUtility.IsRefreshing);
        WaitUntilIdle();
        Assert.Equal("Groep 4a", NimbrelPlayerSaveData.PlayerClassName);
        Assert.Equal(new[] { "UI_OVERWORLD_USERCODE_POPUP_CLASS_JOINED_TITLE" }, Popups.Select(p => p.Title));
    }

    /// <summary>
    /// Plays two logins of one account on two devices. The first pays 25 and sets the event's key;
    /// the second gets the key from the server's backup and must stay silent.
    /// </summary>
    [Fact]
    public void The_events_login_reward_is_paid_once_across_two_logins_and_its_key_is_set_after_the_redemption()
    {
        LogInAsGuest();
        // Captured only so that a time-out below can print the log along with the popups and
        // flags.
        using var log = Log.Capture();
        string name = PlayerSaveData.Username;
        var manager = new GameObject("Promo").AddComponent<PromoEventsManager>();
        var load = manager.StartRoutine(manager.LoadPromoEventsRoutine());
        // The routine's end does not mean the reward is paid: the redemption goes on afterwards,
        // hence the separate wait for the key.
        m_Client.StepUntil(() => !load.IsRunning);
        Assert.True(m_Client.Host.StepUntil(() => KeyValues.GetInt("Event_Login_Reward_1") == 1, maxRealSeconds: 15),
            "the key was not set; popups: " + string.Join(", ", Popups.Select(p => p.Title)) + "; redeeming " + m_Codes.IsRedeemingCode + ", refreshing " + AccountDataUtility.IsRefreshing + string.Join("\n", log.Entries.Select(e => e.Text)));
        WaitUntilIdle();
        Assert.Equal(new[] { "EVENT_PWWEEK_LOGIN_TITLE", "UI_OVERWORLD_REWARD_POPUP_REDEEM_TITLE" }, Popups.Select(p => p.Title));
        Assert.Equal(25, Money);
        // The backup must be finished before the device is thrown away, or the server's copy could
        // lack the key that the second login depends on.
        m_Client.StepUntil(() => !SaveGameManager.IsBackingUp);

        // The next login on a new device restores the backup with the key: nothing is shown or redeemed again.
        var token = PlayerSaveData.OAuthToken;
        m_Client.Dispose();
        // With the local files gone, the key can reach the second device only through the server.
        Directory.Delete(m_Data, recursive: true);
        NewDevice();
        bool loaded = false;
        // Subscribed after NewDevice, so nothing in that set-up, which loads from file, can set
        // the flag.
        SaveGameManager.LoadEvent += () => loaded = true;
        m_Client.Manager.Login(name, token, false, null);
        SaveGameManager.LoadFromDatabase();
        m_Client.StepUntil(() => loaded);
        Assert.Equal(1, KeyValues.GetInt("Event_Login_Reward_1"));
        Popups.Clear();
        manager = new GameObject("Promo").AddComponent<PromoEventsManager>();
        load = manager.StartRoutine(manager.LoadPromoEventsRoutine());
        m_Client.StepUntil(() => !load.IsRunning);
        // Ten more frames give an unwanted popup or redemption the chance to appear before its
        // absence is asserted.
        m_Client.Host.Step(10);
        Assert.Empty(Popups);
        Assert.False(m_Codes.IsRedeemingCode);
    }
    [Fact]
    public void Two_new_events_redeem_their_codes_one_after_the_other_each_key_set_after_its_own_redemption()
    {
        LogInAsGuest();
        var manager = new GameObject("Promo").AddComponent<PromoEventsManager>();
        string Event(int id, string code) => "{\"id\":" + id + ",\"name\":\"EVENT_PWWEEK_NAME\",\"login_message_title\":\"EVENT_PWWEEK_LOGIN_TITLE\",\"reward\":{\"code\":\"" + code + "\"},\"tags\":\"\"}";
        // The events are handed in as a ready 200 answer instead of being polled, but their codes
        // are still redeemed on the real server. Ids 11 and 12 give keys other than the
        // Event_Login_Reward_1 of the server's own event.
        manager.ParseEvents(new WebAPI.WebCommunicationResult("{\"events\":[" + Event(11, "DATA-BITS-50") + "," + Event(12, "WACHTWOORD-WEEK") + "]}", 200));
        // No frame has been stepped yet: both messages are shown within ParseEvents, and only the
        // redemptions are queued over time.
        Assert.Equal(new[] { "EVENT_PWWEEK_LOGIN_TITLE", "EVENT_PWWEEK_LOGIN_TITLE" }, Popups.Select(p => p.Title));
        var keys = new List<(int First, int Second, int Money)>();
        int overlaps = 0;
        m_Client.Host.StepUntil(() =>
        {
            if (m_Codes.IsRedeemingCode && AccountDataUtility.IsRefreshing) overlaps++;
            var now = (KeyValues.GetInt("Event_Login_Reward_11"), KeyValues.GetInt("Event_Login_Reward_12"), Money);
            // Adds a state only when it differs from the last, so the list is a history of
            // changes, for example from (0, 0, 0) by way of (1, 0, 50) to (1, 1, 75).
            if (keys.Count == 0 || keys[^1] != now) keys.Add(now);
            return now.Item2 == 1;
        }, maxRealSeconds: 20);
        // The result of StepUntil is not checked, so a time-out shows up in the comparisons below,
        // where the last state is not (1, 1, 75).
        Assert.Equal(0, overlaps);
        // The first key comes after the first code's databits, the second after the second's.
        Assert.Equal((1, 1, 75), keys[^1]);
        Assert.Contains((1, 0, 50), keys);
        // The codes pay 50 and 25. A second key seen with less than 75 would mean it was set
        // before its own reward arrived.
        Assert.DoesNotContain(keys, k => k.Second == 1 && k.Money < 75);
    }

    /// <summary>
    /// Counts update events in three stretches: polling with no level, silence during a level, and
    /// polling again after it.
    /// </summary>
    [Fact]
    public void No_poll_leaves_while_a_level_runs_and_the_rhythm_goes_on_once_the_mode_is_none()
    {
        LogInAsGuest();
        int updates = 0;
        PromoEventsManager.OnPromoEventsUpdatedEvent += () => updates++;
        var manager = new GameObject("Promo").AddComponent<PromoEventsManager>();
        var load = manager.StartRoutine(manager.LoadPromoEventsRoutine());
        m_Client.StepUntil(() => !load.IsRunning);
        WaitUntilIdle();
        // Game time runs ahead of the replies: each check also waits for the answers of the polls sent.
        m_Client.Host.StepSeconds(6f);
        Assert.True(m_Client.Host.StepUntil(() => updates >= 3, maxRealSeconds: 15), "the polls did not come every 5 s");
        GameModeValue.Shared.Set(GameMode.Campaign);
        m_Client.Host.StepSeconds(1f);
        // The condition is never true, so this simply steps for one real second and lets the
        // answer to a poll already sent arrive before the count is taken.
        m_Client.Host.StepUntil(() => false, maxRealSeconds: 1);
        int during = updates;
        // Twelve game seconds span two of the 5 s intervals, so a poll that ignored the mode would
        // have raised the count.
        m_Client.Host.StepSeconds(12f);
        m_Client.Host.StepUntil(() => false, maxRealSeconds: 1);
        Assert.Equal(during, updates);
        GameModeValue.Shared.Set(GameMode.None);
        // Six seconds is just over one interval, enough for one poll to fall due.
        m_Client.Host.StepSeconds(6f);
        Assert.True(m_Client.Host.StepUntil(() => updates > during, maxRealSeconds: 15), "no poll after the level");
    }

    [Fact]
    public void Two_refreshes_in_one_frame_run_one_routine_with_one_spinner_up_and_down()
    {
        LogInAsGuest();
        // Any component would do as the owner that the refresh is started on; this one is not
        // asked to load events.
        var owner = new GameObject("Owner").AddComponent<PromoEventsManager>();
        AccountDataUtility.Refresh(owner);
        AccountDataUtility.Refresh(owner);
        // Read before a frame is stepped: the first call raises the spinner at once, and the
        // second joins the running refresh instead of raising it to 2.
        Assert.Equal(1, m_Spinner.m_RotationCount);
        Assert.True(AccountDataUtility.IsRefreshing);
        WaitUntilIdle();
        Assert.Equal(0, m_Spinner.m_RotationCount);
        Assert.Empty(Popups);
    }

    [Fact]
    public void Scheduled_codes_are_redeemed_in_turn_each_after_the_previous_refresh()
    {
        LogInAsGuest();
        // Edits a copy and hands it back through SetPlayerData, so the scheduled codes are in
        // place before the unlocker is created.
        var data = PlayerSaveData.PlayerData!.DeepCopy();
        data["scheduled_rewards"] = JsonNode.Parse("""["DATA-BITS-50","WACHTWOORD-WEEK"]""");
        PlayerSaveData.SetPlayerData(data);
        int overlaps = 0;
        new GameObject("Unlocker").AddComponent<ScheduledRewardUnlocker>();
        // Frames run ahead of the replies: wait in real time, watching every frame.
        m_Client.Host.StepUntil(() =>
        {
            if (m_Codes.IsRedeemingCode && AccountDataUtility.IsRefreshing) overlaps++;
            // 50 from the first code and 25 from the second; the loop stops as soon as both are in
            // the balance.
            return Money >= 75;
        }, maxRealSeconds: 20);
        // The balance can reach 75 while the last refresh is still running, so let it end before
        // the final check.
        WaitUntilIdle();
        Assert.Equal((0, 75), (overlaps, Money));
    }
}

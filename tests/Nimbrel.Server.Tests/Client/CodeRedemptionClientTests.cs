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
    static CodeRedemptionClientTests() => DefinitionRegistry.RegisterAssembly(typeof(UserCodeRedeemManager).Assembly);

    private readonly ServerFixture m_Server;
    private readonly string m_Data = Path.Combine(Path.GetTempPath(), "nimbrel-codes-" + Guid.NewGuid().ToString("N"));
    private ClientHarness m_Client = null!;
    private UserCodeRedeemManager m_Codes = null!;
    private UILoadingOverlayUIController m_Spinner = null!;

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
        m_Client.Host.Step(2);
    }

    public void Dispose()
    {
        m_Client.Dispose();
        try { Directory.Delete(m_Data, recursive: true); } catch (IOException) { }
    }

    private List<PopupSystem.PopupData> Popups => m_Client.Popups;

    private void LogInAsGuest()
    {
        bool loggedIn = false;
        m_Client.Manager.LoginSuccessEvent += _ => loggedIn = true;
        m_Client.Manager.RegisterDummyAccount("Gast" + Guid.NewGuid().ToString("N")[..8], reloadGame: false);
        m_Client.StepUntil(() => loggedIn);
        m_Client.Host.Step(2);
        Popups.Clear();
    }

    private void WaitUntilIdle() => m_Client.StepUntil(() => !m_Codes.IsRedeemingCode && !AccountDataUtility.IsRefreshing);

    private static int Money => AvatarManager.Instance!.PlayerInventory!.GetItemAmount(Definitions.Get<ItemTypeDefinition>("money_debit")!);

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
        Assert.True(AccountDataUtility.IsRefreshing, "a redeemed reward refreshes the account");
        WaitUntilIdle();
        m_Client.Host.Step(2);

        Assert.Equal(new[] { true }, outcomes);
        // The backend's message, the databits' picture popup, the shield's picture popup.
        Assert.Equal(new[] { "CODE_WELCOME_POPUP_TITLE", "UI_OVERWORLD_REWARD_POPUP_REDEEM_TITLE", "UI_OVERWORLD_REWARD_POPUP_REDEEMSHIELD_TITLE" },
            Popups.Select(p => p.Title));
        Assert.All(Popups.Skip(1), p => Assert.Contains(p.CustomData, d => d is PopupSystem.SpritePopupData));
        Assert.Equal(50, Money);
        Assert.True(shield.IsCompleted());
        Assert.NotEqual(DateTime.MinValue, shield.CompletedAt());
        Assert.Equal(0, m_Spinner.m_RotationCount);

        Popups.Clear();
        Assert.True(m_Codes.Redeem("data-bits-50"));
        WaitUntilIdle();
        Assert.Equal(new[] { "UI_OVERWORLD_REWARD_POPUP_ALREADYREDEEMED_TITLE" }, Popups.Select(p => p.Title));
        Assert.Equal(new[] { true, false }, outcomes);
        Assert.Equal(50, Money);
    }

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
        Assert.False(AccountDataUtility.IsRefreshing);
        Assert.Equal(new[] { title }, Popups.Select(p => p.Title));
        Assert.Equal(new[] { false }, outcomes);
    }

    [Fact]
    public void A_class_code_joins_the_class_and_refreshes_the_player_data_with_it()
    {
        LogInAsGuest();
        var teacher = m_Server.Server.Repository.FindAccountByName(PlayerSaveData.Username)!;
        string code = "K" + Guid.NewGuid().ToString("N")[..8].ToUpperInvariant();
        m_Server.Server.Repository.CreateClass("Groep 4a", code, teacher.Id);
        m_Codes.Redeem(code);
        m_Client.StepUntil(() => !m_Codes.IsRedeemingCode);
        Assert.True(AccountDataUtility.IsRefreshing);
        WaitUntilIdle();
        Assert.Equal("Groep 4a", NimbrelPlayerSaveData.PlayerClassName);
        Assert.Equal(new[] { "UI_OVERWORLD_USERCODE_POPUP_CLASS_JOINED_TITLE" }, Popups.Select(p => p.Title));
    }

    [Fact]
    public void The_events_login_reward_is_paid_once_across_two_logins_and_its_key_is_set_after_the_redemption()
    {
        LogInAsGuest();
        using var log = Log.Capture();
        string name = PlayerSaveData.Username;
        var manager = new GameObject("Promo").AddComponent<PromoEventsManager>();
        var load = manager.StartRoutine(manager.LoadPromoEventsRoutine());
        m_Client.StepUntil(() => !load.IsRunning);
        Assert.True(m_Client.Host.StepUntil(() => KeyValues.GetInt("Event_Login_Reward_1") == 1, maxRealSeconds: 15),
            "the key was not set; popups: " + string.Join(", ", Popups.Select(p => p.Title)) + "; redeeming " + m_Codes.IsRedeemingCode + ", refreshing " + AccountDataUtility.IsRefreshing + string.Join("\n", log.Entries.Select(e => e.Text)));
        WaitUntilIdle();
        Assert.Equal(new[] { "EVENT_PWWEEK_LOGIN_TITLE", "UI_OVERWORLD_REWARD_POPUP_REDEEM_TITLE" }, Popups.Select(p => p.Title));
        Assert.Equal(25, Money);
        m_Client.StepUntil(() => !SaveGameManager.IsBackingUp);

        // The next login on a new device restores the backup with the key: nothing is shown or redeemed again.
        var token = PlayerSaveData.OAuthToken;
        m_Client.Dispose();
        Directory.Delete(m_Data, recursive: true);
        NewDevice();
        bool loaded = false;
        SaveGameManager.LoadEvent += () => loaded = true;
        m_Client.Manager.Login(name, token, false, null);
        SaveGameManager.LoadFromDatabase();
        m_Client.StepUntil(() => loaded);
        Assert.Equal(1, KeyValues.GetInt("Event_Login_Reward_1"));
        Popups.Clear();
        manager = new GameObject("Promo").AddComponent<PromoEventsManager>();
        load = manager.StartRoutine(manager.LoadPromoEventsRoutine());
        m_Client.StepUntil(() => !load.IsRunning);
        m_Client.Host.Step(10);
        Assert.Empty(Popups);
        Assert.False(m_Codes.IsRedeemingCode);
    }
}

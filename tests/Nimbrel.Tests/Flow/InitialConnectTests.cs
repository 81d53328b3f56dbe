/*
 * Tests how the reply to the first server contact becomes a tenant, a content address, a language
 * and a localization type, and what the splash screen shows when the reply is unusable. Rig places
 * a database manager, a splash screen and the connect step in the world, and the host is stepped
 * before anything is checked. Most checks then call the step's callback by hand with a parsed
 * reply, so no request is needed. Language and player name are static state, so the tests that
 * change them restore them in a finally block.
 */
using Engine.Runtime;
using Nimbrel.Flow;
using Protocol.Json;
using Quillon.Localization;
using Quillon.SaveGame;
using Quillon.WebAPI;

namespace Nimbrel.Tests.Flow;

public class InitialConnectTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each row of a theory also starts in a
    /// world of its own.
    /// </summary>
    public InitialConnectTests() => World.CreateNew();

    private static WebAPI.WebCommunicationResult Reply(string text) => new(text, 200) { json = JsonNode.Parse(text) };

    private static (InitialConnectToNimbrel Step, SplashScreenUI Splash) Rig()
    {
        new GameObject("DB").AddComponent<DatabaseManager>();
        var splash = SplashScreenUI.Create();
        var step = new GameObject("connect").AddComponent<InitialConnectToNimbrel>();
        return (step, splash);
    }

    /// <summary>
    /// The last two rows carry a normal error list and a language, so only the absent region list
    /// or the empty region id can make them unusable.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"errors\":[0],\"languages\":{\"nl\":{}}}")]
    [InlineData("{\"errors\":[0],\"regions\":[{\"id\":\"\"}],\"languages\":{\"nl\":{}}}")]
    public void Unusable_replies_select_nothing_and_offer_a_retry_on_the_splash(string reply)
    {
        var host = new HeadlessHost();
        var (step, splash) = Rig();
        host.Step();
        step.InitialConnectDataCallback(new WebAPI.WebCommunicationResult(reply, 200) { json = JsonNode.Parse(reply) });
        Assert.True(step.m_WaitingForServerToRespond);
        Assert.True(step.IsWaitingForRetry);
        Assert.True(splash.IsRetryButtonShown);
    }

    [Fact]
    public void The_first_region_decides_the_tenant_and_the_language_falls_back_to_the_parent_or_english()
    {
        var before = OptionsSaveData.Language;
        try { FirstRegionDecides(); }
        finally { OptionsSaveData.SetLanguage(before); }
    }

    private static void FirstRegionDecides()
    {
        var host = new HeadlessHost();
        var (step, _) = Rig();
        host.Step();
        OptionsSaveData.SetLanguage(Language.en_GB);
        // The reply offers only "en", so en_GB falls back to its parent language. A
        // get_wip_localization of 2 selects the latest WIP texts, and 0 in the second reply
        // selects published ones only.
        step.InitialConnectDataCallback(Reply("{\"errors\":[0],\"regions\":[{\"id\":\"utrecht\",\"addressables_url\":\"content://u\"},{\"id\":\"gelderland\"}],\"languages\":{\"en\":{}},\"get_wip_localization\":2}"));
        Assert.Equal("utrecht", ServerSelectionSettings.GetTenantID());
        Assert.Equal("content://u", ServerSelectionSettings.s_CurrentAssetCatalogURL);
        Assert.Equal(Language.en, OptionsSaveData.Language);
        Assert.Equal(LocalizationData.LocalizationType.LatestWIPData, LocalizationManager.s_CurrentLocalizationType);
        Assert.False(step.m_WaitingForServerToRespond);

        // The first reply left the language at en, so it is set to en_GB again. With only "nl"
        // offered, neither en_GB nor its parent is in the list, and English is still the result.
        OptionsSaveData.SetLanguage(Language.en_GB);
        step.InitialConnectDataCallback(Reply("{\"errors\":[0],\"regions\":[{\"id\":\"utrecht\"}],\"languages\":{\"nl\":{}},\"get_wip_localization\":0}"));
        Assert.Equal(Language.en, OptionsSaveData.Language);
        Assert.Equal(LocalizationData.LocalizationType.OnlyPublishedData, LocalizationManager.s_CurrentLocalizationType);
    }

    [Fact]
    public void The_welcome_line_waits_for_the_texts_when_the_save_names_the_player_first()
    {
        var host = new HeadlessHost();
        LocalizationManager.Initialize(LocalizationData.FromSettings());
        var (_, splash) = Rig();
        host.Step();
        try
        {
            PlayerSaveData.SetUsername("Robin");
            Assert.Equal("", splash.WelcomeText);
            // The load is a routine that advances with the host's steps, so the welcome line is
            // refreshed only after them.
            splash.StartRoutine(LocalizationManager.LoadFromCacheOrBakedJSON());
            host.Step(3);
            splash.UpdateWelcomeText();
            Assert.Equal(LocalizationManager.GetText("UI_SPLASHSCREEN_WELCOME_BACK"), splash.WelcomeText);
            // The equality above would also hold if both sides gave the same placeholder for an
            // unread text; this rules that out.
            Assert.DoesNotContain("DATA NOT READ", splash.WelcomeText, StringComparison.Ordinal);
        }
        finally { PlayerSaveData.Reset(); }
    }
}

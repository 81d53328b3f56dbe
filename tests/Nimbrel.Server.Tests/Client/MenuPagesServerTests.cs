/*
 * Tests the code redeem page and account deletion through the menu, against a server the tests of
 * the class share. Rig builds the client, log capture, event system, redeem manager, loading
 * spinner and menu pages; a test then logs in as a guest, opens a page and clicks or types on it.
 * Replies from the server are awaited by stepping the client until a popup or event has come. The
 * popup list, the spinner and the manager's reload count show the outcome.
 */
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Flow;
using Nimbrel.Progression;
using Nimbrel.Server.Tests.Accounts;
using Nimbrel.UI;
using Quillon.Popup;
using Quillon.SaveGame;

namespace Nimbrel.Server.Tests.Client;

/// <summary>The redeem page and the delete-account button against a real local server, driven by pointer and text input.</summary>
public sealed class MenuPagesServerTests : IClassFixture<ServerFixture>
{
    /// <summary>
    /// These must equal the codes the redeem page uses when no environment variable replaces them;
    /// a change there has to be made here too.
    /// </summary>
    private const string CheatCode = "quarzelbimfotrun", LogoutCode = "vextrapi";
    private readonly ServerFixture m_Server;

    public MenuPagesServerTests(ServerFixture server) => m_Server = server;

    /// <summary>
    /// Eight random hex digits keep names apart on the server that the tests share.
    /// </summary>
    private static string Unique(string prefix) => prefix + Guid.NewGuid().ToString("N")[..8];

    private sealed class Rig : IDisposable
    {
        public readonly ClientHarness Client;
        public readonly MenuPages Pages;
        public readonly UILoadingOverlayUIController Spinner;
        public readonly CapturingLogSink Log;

        public Rig(string address)
        {
            Client = new ClientHarness(address);
            Log = Engine.Runtime.Log.Capture();
            new GameObject("EventSystem").AddComponent<UIEventSystem>();
            new GameObject("Codes").AddComponent<UserCodeRedeemManager>();
            Spinner = StartupScenes.CreateLoadingOverlay();
            Pages = MenuPages.Create(new GameObject("Menu").Transform);
            Client.Host.Step(2);
        }

        public void LogInAsGuest()
        {
            // The handler is attached before the request goes out, so the event cannot be missed,
            // and the host is stepped until it has fired.
            bool loggedIn = false;
            Client.Manager.LoginSuccessEvent += _ => loggedIn = true;
            Client.Manager.RegisterDummyAccount(Unique("Gast"), reloadGame: false);
            Client.StepUntil(() => loggedIn);
        }

        public void Click(VisualElement e)
        {
            UIPanel.Instance.Layout();
            Assert.True(e.IsDisplayedInHierarchy, e.Name + " is not shown");
            UIPanel.Instance.Click(e);
            Client.Host.Step(2);
        }

        /// <summary>
        /// The click gives the field the focus that the injected text goes to, and the old text is
        /// emptied first so that codes do not run together. The final check also proves that a
        /// trailing blank survives, which the near-miss codes depend on.
        /// </summary>
        public void TypeCode(string code)
        {
            var page = Pages.RedeemPage!;
            var field = page.PageRoot!.Q<TextField>("TF_Code")!;
            Click(field);
            field.Value = "";
            UIPanel.Instance.InjectText(code);
            Client.Host.Step(1);
            Assert.Equal(code, page.TypedText);
        }

        public void Submit() => Click(Pages.RedeemPage!.PageRoot!.Q<Button>("BU_Submit")!);

        public void Dispose()
        {
            Log.Dispose();
            Client.Dispose();
        }
    }

    [Fact]
    public void The_exact_hidden_codes_switch_cheats_and_log_out_and_anything_else_is_redeemed_as_a_code_without_either_code_in_the_log()
    {
        using var rig = new Rig(m_Server.Server.Address);
        rig.LogInAsGuest();
        rig.Pages.Open(MenuPages.RedeemCode);
        rig.Client.Host.Step(2);

        // The second submit follows without typing again: the code is still in the field and
        // switches cheats back off.
        rig.TypeCode(CheatCode);
        rig.Submit();
        Assert.True(OptionsSaveData.CheatsEnabled);
        rig.Submit();
        Assert.False(OptionsSaveData.CheatsEnabled);

        // One letter upper case, or a blank behind it: an ordinary code, which the server does not know.
        foreach (string almost in new[] { "Quarzelbimfotrun", CheatCode + " ", LogoutCode + " " })
        {
            // Emptied each round, so that the wait and Single below concern this attempt and not
            // the one before.
            rig.Client.Popups.Clear();
            rig.TypeCode(almost);
            rig.Submit();
            rig.Client.StepUntil(() => rig.Client.Popups.Count > 0);
            Assert.Equal("UI_OVERWORLD_REWARD_POPUP_DOESNTEXIST_TITLE", rig.Client.Popups.Single().Title);
            rig.Client.Host.Step(2);
            Assert.False(rig.Spinner.IsActivated);
        }
        Assert.False(OptionsSaveData.CheatsEnabled);
        Assert.True(rig.Client.Manager.IsLoggedIn);

        rig.TypeCode(LogoutCode);
        rig.Submit();
        Assert.False(rig.Client.Manager.IsLoggedIn);
        Assert.Equal(1, rig.Client.Manager.Reloads);
        rig.Client.Host.Step(5);
        Assert.True(rig.Spinner.IsActivated, "the spinner stays up until the reload takes it away");

        // Compared without regard to case, so the capitalised near miss counts as a leak as well.
        Assert.DoesNotContain(rig.Log.Entries, e => e.Text.Contains(CheatCode, StringComparison.OrdinalIgnoreCase)
                                                    || e.Text.Contains(LogoutCode, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// The first call is accepted and raises the spinner's count; the second is refused at once.
    /// Had the refused call raised the count too, the single completion would leave it at 1 with
    /// the spinner still up. One outcome, false for the unknown code, and one popup show that the
    /// refused call reported nothing.
    /// </summary>
    [Fact]
    public void A_second_code_while_one_is_on_its_way_is_refused_and_the_spinner_counts_the_redemption_once()
    {
        using var rig = new Rig(m_Server.Server.Address);
        rig.LogInAsGuest();
        var codes = UserCodeRedeemManager.Instance!;
        var outcomes = new List<bool>();
        UserCodeRedeemManager.OnCodeScannedEvent += outcomes.Add;
        Assert.True(codes.Redeem("AAA-BBB"));
        Assert.False(codes.Redeem("CCC-DDD"));
        Assert.True(rig.Spinner.IsActivated);
        rig.Client.StepUntil(() => !codes.IsRedeemingCode);
        rig.Client.Host.Step(2);
        Assert.False(rig.Spinner.IsActivated);
        Assert.Equal(0, rig.Spinner.m_RotationCount);
        Assert.Equal(new[] { false }, outcomes);
        Assert.Single(rig.Client.Popups);
    }

    [Fact]
    public void A_hidden_code_from_the_environment_replaces_the_default()
    {
        string variable = Protocol.Platform.Settings.EnvironmentVariableName(UserCodeRedeemUIController.s_SettingsName, UserCodeRedeemUIController.s_CheatCodeKey);
        // Set before the rig builds the page, so the page finds the value. The variable belongs to
        // the whole process, so the finally block removes it again, or later tests would see this
        // code instead of the default.
        Environment.SetEnvironmentVariable(variable, "pluimvee");
        try
        {
            using var rig = new Rig(m_Server.Server.Address);
            rig.LogInAsGuest();
            rig.Pages.Open(MenuPages.RedeemCode);
            rig.Client.Host.Step(2);
            rig.TypeCode("pluimvee");
            rig.Submit();
            Assert.True(OptionsSaveData.CheatsEnabled);

            // The default is now an ordinary unknown code. Had it still worked, it would have
            // switched cheats off again.
            rig.TypeCode(CheatCode);
            rig.Submit();
            rig.Client.StepUntil(() => rig.Client.Popups.Count > 0);
            Assert.Equal("UI_OVERWORLD_REWARD_POPUP_DOESNTEXIST_TITLE", rig.Client.Popups.Single().Title);
            Assert.True(OptionsSaveData.CheatsEnabled);
        }
        finally { Environment.SetEnvironmentVariable(variable, null); }
    }

    [Fact]
    public void Deleting_the_account_with_a_wrong_password_keeps_it_and_with_the_right_one_deletes_it_logs_out_and_reloads()
    {
        using var rig = new Rig(m_Server.Server.Address);
        var m = rig.Client.Manager;
        rig.LogInAsGuest();
        // A guest has no password the test could enter, so the account is claimed first under a
        // known one.
        bool claimed = false;
        m.LoginSuccessEvent += _ => claimed = true;
        string name = Unique("Sam");
        m.ClaimDummyAccount(name, "Geheim123", "Geheim123", "Delft", name + "@voorbeeld.nl", receiveNewsLetter: false, reloadGame: false);
        rig.Client.StepUntil(() => claimed);
        rig.Client.Host.Step(2);
        rig.Pages.Open(MenuPages.Options);
        rig.Client.Host.Step(2);
        var delete = rig.Pages.OptionsPage!.PageRoot!.Q<Button>("BU_DeleteAccount")!;

        rig.Client.Popups.Clear();
        // Stops the harness from confirming popups itself, so the test can answer with a password
        // of its choice. The list then grows in a fixed order: question at 0, wrong password at 1,
        // second question at 2, success at 3.
        rig.Client.PressOk = false;
        rig.Click(delete);
        var ask = rig.Client.Popups.Single();
        Assert.Equal("UI_OPTIONS_DELETEACCOUNT_POPUP_TITLE", ask.Title);
        Assert.True(ask.CustomData.OfType<PopupSystem.TextFieldPopupData>().Single().IsPasswordField);
        ask.PressOk("fout");
        rig.Client.StepUntil(() => rig.Client.Popups.Count == 2);
        Assert.Equal("UI_OPTIONS_DELETEACCOUNT_WRONG_TITLE", rig.Client.Popups[1].Title);
        Assert.True(m.IsLoggedIn);
        Assert.Equal(0, m.Reloads);
        Assert.False(rig.Spinner.IsActivated);

        rig.Click(delete);
        rig.Client.Popups[2].PressOk("Geheim123");
        rig.Client.StepUntil(() => rig.Client.Popups.Count == 4);
        var done = rig.Client.Popups[3];
        Assert.Equal("UI_OPTIONS_DELETEACCOUNT_SUCCESS_TITLE", done.Title);
        Assert.True(m.IsLoggedIn, "the logout waits for the OK");
        done.PressOk();
        Assert.False(m.IsLoggedIn);
        Assert.Equal(1, m.Reloads);

        // The account is gone: its password no longer logs in.
        bool? failed = null;
        // Stays null until one of the two events arrives, so the wait ends on either result and a
        // login that still works fails the assert instead of running into a timeout.
        m.PasswordLoginFailedEvent += _ => failed = true;
        m.PasswordLoginSuccessEvent += _ => failed = false;
        m.PasswordLogin(name, "Geheim123", reloadGame: false);
        rig.Client.StepUntil(() => failed is not null);
        Assert.True(failed);
    }
}

/*
 * Drives the account and menu pages as a player would, with clicks and typed text, against a local
 * server with demo data. Rig joins a ClientHarness with the pages: a test opens a menu through it,
 * fetches a page controller, and uses Click and Type, which step the client so that the page can
 * react. Work that needs the server is awaited with StepUntil on something visible, such as an
 * error text, a reload count or a row count. The server lives as long as the class fixture, so
 * what one test changes on an account is still there for the next.
 */
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Flow;
using Nimbrel.Server.Tests.Accounts;
using Nimbrel.UI;
using Protocol.Errors;
using Quillon.Core;
using Quillon.SaveGame;

namespace Nimbrel.Server.Tests.Client;

/// <summary>The title, login, recovery, profile and mailbox pages against the real local server with its demo seed.</summary>
public sealed class AccountPagesServerTests : IClassFixture<SeededServerFixture>
{
    private const string Student = "Speler Demo", StudentPassword = "Demo2026Speler";
    private readonly SeededServerFixture m_Server;

    public AccountPagesServerTests(SeededServerFixture server) => m_Server = server;

    /// <summary>
    /// Owns the client and disposes it. Menu and Pages stay null until their open method has run,
    /// so Screen may be called only after OpenAccountMenu.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly ClientHarness Client;
        public AccountMenuDirector? Menu;
        public MenuPages? Pages;

        public Rig(string address)
        {
            Client = new ClientHarness(address);
            new GameObject("EventSystem").AddComponent<UIEventSystem>();
        }

        /// <summary>
        /// Single throws if the menu holds no controller of this type or more than one.
        /// </summary>
        public T Screen<T>() where T : UIController => Menu!.m_MenuController!.Controllers.OfType<T>().Single();

        public void OpenAccountMenu()
        {
            Menu = AccountMenuPages.Create(new GameObject("SCN_AccountMenu").Transform);
            Client.Host.Step(3);
        }

        /// <summary>
        /// Each call builds a new set of pages and replaces Pages, so a controller fetched before
        /// the call belongs to the old set and has to be fetched again.
        /// </summary>
        public void OpenMenuPages(string page)
        {
            Pages = MenuPages.Create(new GameObject("Menu").Transform);
            Pages.Open(page);
            Client.Host.Step(3);
        }

        /// <summary>
        /// Brings the element into view and renews the layout before clicking. The assertion stops
        /// a test from passing by pressing something a player could not see. The two steps
        /// afterwards give the page time to respond.
        /// </summary>
        public void Click(VisualElement e)
        {
            if (e.GetFirstAncestorOfType<ScrollView>() is { } scroll) scroll.ScrollTo(e);
            UIPanel.Instance.Layout();
            Assert.True(e.IsDisplayedInHierarchy, e.Name + " is not shown");
            UIPanel.Instance.Click(e);
            Client.Host.Step(2);
        }

        /// <summary>
        /// Clicks the field and injects the text instead of assigning it, so the text takes the
        /// same way in as a player's typing. The old value is emptied first, so only the new text
        /// remains, and Blur ends the editing.
        /// </summary>
        public void Type(UIController page, string field, string text)
        {
            var input = page.PageRoot!.Q(field)!.Q<TextField>()!;
            Click(input);
            input.Value = "";
            UIPanel.Instance.InjectText(text);
            Client.Host.Step(1);
            input.Blur();
            Client.Host.Step(1);
        }

        /// <summary>
        /// Null means that the field is not marked as wrong. The class decides this, not the label,
        /// whose text is read only when the field has the "error" class.
        /// </summary>
        public static string? Error(UIController page, string field)
        {
            var f = page.PageRoot!.Q(field)!;
            return f.ClassListContains("error") ? f.Q<Label>("LA_Error")!.Text : null;
        }

        /// <summary>
        /// Waits for the success event alone; a refused login does not set done.
        /// </summary>
        public void LogIn(string name, string password)
        {
            bool done = false;
            Client.Manager.LoginSuccessEvent += _ => done = true;
            Client.Manager.PasswordLogin(name, password, reloadGame: false);
            Client.StepUntil(() => done);
        }

        public void Dispose() => Client.Dispose();
    }

    [Fact]
    public void The_seeded_student_logs_in_on_the_login_page_and_wrong_or_missing_fields_show_on_their_fields()
    {
        using var rig = new Rig(m_Server.Server.Address);
        rig.OpenAccountMenu();
        var title = rig.Screen<TitleScreenUIController>();
        Assert.True(title.IsActivated);
        rig.Click(title.PageRoot!.Q<Button>("BU_Login")!);
        var login = rig.Screen<LoginUIController>();
        Assert.True(login.IsActivated);

        // Both empty: the server answers 101 and 102, each on its own field.
        rig.Click(login.PageRoot!.Q<Button>("BU_LoginButton")!);
        // One reply carries both errors, so once the password field shows its text the user name
        // field can be read as well.
        rig.Client.StepUntil(() => Rig.Error(login, "TF_Password") != null);
        Assert.Equal(ErrorCodes.GetErrorDescription(WebAPIErrorCode.LoginFillInUsername), Rig.Error(login, "TF_Username"));
        Assert.Equal(ErrorCodes.GetErrorDescription(WebAPIErrorCode.LoginFillInPassword), Rig.Error(login, "TF_Password"));

        // 103 then 101 on the same field: the later text stays; a code outside the four marks nothing.
        login.OnLoginFailed(new List<WebAPIErrorCode> { WebAPIErrorCode.LoginInvalidUsername, WebAPIErrorCode.LoginFillInUsername, WebAPIErrorCode.ServerNotResponding });
        Assert.Equal(ErrorCodes.GetErrorDescription(WebAPIErrorCode.LoginFillInUsername), Rig.Error(login, "TF_Username"));

        rig.Type(login, "TF_Username", "Niemand Hier");
        rig.Type(login, "TF_Password", "Wat dan ook");
        rig.Click(login.PageRoot!.Q<Button>("BU_LoginButton")!);
        // The user name field already shows an error from the step before, so the wait compares
        // the exact text; waiting for just any error could end too early.
        rig.Client.StepUntil(() => Rig.Error(login, "TF_Username") == ErrorCodes.GetErrorDescription(WebAPIErrorCode.LoginInvalidUsername));

        rig.Type(login, "TF_Username", Student);
        rig.Type(login, "TF_Password", StudentPassword);
        rig.Click(login.PageRoot!.Q<Button>("BU_LoginButton")!);
        rig.Client.StepUntil(() => rig.Client.Manager.IsLoggedIn);
        Assert.Equal(Student, PlayerSaveData.Username);
    }

    [Fact]
    public void The_title_page_refuses_a_17th_character_sends_nothing_for_an_invalid_name_and_makes_a_guest_of_a_valid_one()
    {
        using var rig = new Rig(m_Server.Server.Address);
        rig.OpenAccountMenu();
        var title = rig.Screen<TitleScreenUIController>();
        // The page fills in a name of its own beginning with "speler", which is why the field is
        // emptied before the test types.
        Assert.StartsWith("speler", title.TypedName, StringComparison.Ordinal);

        var field = title.PageRoot!.Q("TF_Username")!.Q<TextField>()!;
        rig.Click(field);
        field.Value = "";
        // Seventeen letters arrive at once and one more follows separately, so the limit is tried
        // both on a block of text and on a single letter added to a full field.
        UIPanel.Instance.InjectText("Abcdefghijklmnopq");
        rig.Client.Host.Step(2);
        UIPanel.Instance.InjectText("r");
        rig.Client.Host.Step(2);
        Assert.Equal(TitleScreenUIController.MaxUsernameLength, title.TypedName.Length);

        rig.Type(title, "TF_Username", "x");
        rig.Click(title.PageRoot!.Q<Button>("BU_Guest")!);
        // Read straight after the click without waiting for a reply; no reload and no login may
        // have taken place either.
        Assert.NotNull(Rig.Error(title, "TF_Username"));
        Assert.Equal(0, rig.Client.Manager.Reloads);
        Assert.False(rig.Client.Manager.IsLoggedIn);

        // Four letters and eight hexadecimal digits make 12 characters. The random part avoids a
        // clash with names already on the server.
        string name = "Gast" + Guid.NewGuid().ToString("N")[..8];
        rig.Type(title, "TF_Username", name);
        rig.Click(title.PageRoot!.Q<Button>("BU_Guest")!);
        // The reload is the sign that the guest account exists and is logged in.
        rig.Client.StepUntil(() => rig.Client.Manager.Reloads > 0);
        Assert.Equal(name, PlayerSaveData.Username);
        Assert.True(NimbrelPlayerSaveData.s_IsFirstPlaySession);
    }

    [Fact]
    public void A_guest_claims_the_account_on_the_profile_page_and_then_changes_its_password()
    {
        using var rig = new Rig(m_Server.Server.Address);
        // Registered without a reload, so the later wait for Reloads above 0 is met by the claim
        // and not by this step.
        rig.Client.Manager.RegisterDummyAccount("Gast" + Guid.NewGuid().ToString("N")[..8], reloadGame: false);
        rig.Client.StepUntil(() => rig.Client.Manager.IsLoggedIn);
        rig.OpenMenuPages(ProfilePage.LayoutName);
        var claim = (ProfileUIController)rig.Pages!.m_Pages[ProfilePage.LayoutName];
        Assert.Equal(ProfileUIController.ProfileState.Unclaimed, claim.m_MenuType);

        string name = "Mila" + Guid.NewGuid().ToString("N")[..6];
        rig.Type(claim, "TF_Username", name);
        rig.Type(claim, "TF_Password", "Geheim12345");
        rig.Type(claim, "TF_Email", name + "@voorbeeld.nl");
        // The residence as a player picks it: typed, searched on the server, chosen from the list.
        var residence = claim.PageRoot!.Q("DD_Residence")!.Q<TextField>()!;
        rig.Click(residence);
        UIPanel.Instance.InjectText("Leid");
        // Each keystroke searched: the list is the last reply's once every reply is in.
        Button? Leiden() => claim.PageRoot!.Q("VE_DropdownContainer")!.Query<Button>("BU_Entry").FirstOrDefault(b => b.Q<Label>()?.Text == "Leiden");
        rig.Client.StepUntil(() => Leiden() != null);
        // The condition is never true, so this steps for the full half second and lets late search
        // replies rebuild the list. The button is then looked up again, because an earlier one may
        // have been replaced.
        rig.Client.Host.StepUntil(() => false, maxRealSeconds: 0.5);
        rig.Click(Leiden()!);
        // Checks that the click chose an entry from the list; typed text alone is not a selection.
        Assert.Equal("Leiden", claim.m_Residence!.SelectedContent?.m_Content);
        rig.Click(claim.PageRoot!.Q("TG_Terms")!.Q<Button>()!);
        rig.Click(claim.PageRoot!.Q("TG_Supervision")!.Q<Button>()!);
        rig.Click(claim.PageRoot!.Q<Button>("BU_Claim")!);
        rig.Client.StepUntil(() => rig.Client.Manager.Reloads > 0);
        Assert.Equal(name, PlayerSaveData.Username);
        // Read from the server's own data, so the claim is proved there and not just in the
        // client's copy.
        Assert.Equal("default", m_Server.Server.Repository.FindAccountByName(name)!.Type);

        // The reload builds the menu again: now the profile of a full account.
        rig.OpenMenuPages(ProfilePage.LayoutName);
        var profile = (ProfileUIController)rig.Pages!.m_Pages[ProfilePage.LayoutName];
        // The same page layout now opens in another state, because the account is no longer a
        // guest's.
        Assert.Equal(ProfileUIController.ProfileState.Verified, profile.m_MenuType);
        rig.Click(profile.PageRoot!.Q<Button>("BU_OpenChangePassword")!);
        rig.Type(profile, "TF_OldPassword", "Geheim12345");
        rig.Type(profile, "TF_NewPassword", "Nieuw67890");
        rig.Click(profile.PageRoot!.Q<Button>("BU_ChangePassword")!);
        // The popup with the success title is the sign that the server has accepted the new
        // password.
        rig.Client.StepUntil(() => rig.Client.Popups.Any(p => p.Title == Quillon.Localization.LocalizationManager.GetText("UI_PASSWORD_EDIT_SUCCESS_TITLE")));

        // The new password logs in; the old one is refused.
        using var other = new Rig(m_Server.Server.Address);
        var refused = new List<WebAPIErrorCode>();
        other.Client.Manager.LoginFailedEvent += codes => refused.AddRange(codes);
        other.Client.Manager.PasswordLogin(name, "Geheim12345", reloadGame: false);
        other.Client.StepUntil(() => refused.Count > 0);
        // Both the name and the old password are sent, and the error is about the password, so the
        // new name is known to the server.
        Assert.Equal(WebAPIErrorCode.LoginInvalidPassword, refused[0]);
        // LogIn returns only after a successful login, so reaching the end of the test is itself
        // the proof.
        other.LogIn(name, "Nieuw67890");
    }

    [Fact]
    public void The_seeded_students_mailbox_page_reads_and_deletes_and_both_stay_so_for_the_next_visit()
    {
        using var rig = new Rig(m_Server.Server.Address);
        // Reading and deleting change the shared server, and the test expects exactly three mails
        // at the start. It therefore needs an account whose mail no other test in this class
        // touches.
        rig.LogIn("Speelster Demo", "Demo2026Speelster");
        rig.OpenMenuPages(MailboxPage.LayoutName);
        var page = (MailBoxUIController)rig.Pages!.m_Pages[MailboxPage.LayoutName];
        rig.Client.StepUntil(() => page.Rows.Count == 3);
        // The first unread mail is read and the last row is deleted, so these two must be
        // different mails. Subjects must be unique too, as they are used below to find the mails
        // again.
        var unread = page.Rows.First(r => !r.Mail.IsRead);
        string subject = unread.Mail.Subject;
        rig.Click(unread.Row.Q<Button>("BU_Open")!);
        rig.Click(page.MailPopup!.Panel!.Q<Button>("BU_CloseButton")!);
        rig.Client.Host.StepSeconds(0.5f);
        // Noted before the deletion, since the row will be gone afterwards.
        string deleted = page.Rows[^1].Mail.Subject;
        rig.Click(page.Rows[^1].Row.Q<Button>("BU_Open")!);
        rig.Click(page.MailPopup!.Panel!.Q<Button>("BU_Delete")!);
        // The wait that follows looks at the server's data, not at the page: three mails less the
        // deleted one leave two, and the opened one must be marked as read.
        var account = m_Server.Server.Repository.FindAccountByName("Speelster Demo")!;
        // Both marks go without waiting for an answer, each on its own request.
        rig.Client.StepUntil(() => m_Server.Server.Repository.MailsOf(account.Id, "nl") is { Count: 2 } left
                                   && left.Single(m => m.Texts[0].Subject == subject).IsRead);

        // The next visit builds the page again from the server.
        rig.OpenMenuPages(MailboxPage.LayoutName);
        var again = (MailBoxUIController)rig.Pages!.m_Pages[MailboxPage.LayoutName];
        // Two rows on a newly built page show that the deletion came from the server and was not
        // merely hidden on the old page.
        rig.Client.StepUntil(() => again.Rows.Count == 2);
        Assert.DoesNotContain(again.Rows, r => r.Mail.Subject == deleted);
        Assert.True(again.Rows.Single(r => r.Mail.Subject == subject).Mail.IsRead);
    }
}

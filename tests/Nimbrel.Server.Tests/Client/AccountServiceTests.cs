/*
 * Tests the client's account manager without any pages: registering, claiming, logging in and out,
 * editing and deleting. Most tests call the manager, step the ClientHarness until an event or
 * callback has come, and then compare the events and the static PlayerSaveData with what is
 * expected. The token length and logout tests need no stepping, because their results are there as
 * soon as the call returns. The server is shared through the class fixture, so accounts get random
 * names.
 */
using Nimbrel.Server.Tests.Accounts;
using Protocol.Errors;
using Protocol.Routes.Framework;
using Quillon.SaveGame;
using Quillon.WebAPI;

namespace Nimbrel.Server.Tests.Client;

/// <summary>The account services against a real local server, driven by the headless main loop.</summary>
public sealed class AccountServiceTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture m_Server;

    public AccountServiceTests(ServerFixture server) => m_Server = server;

    /// <summary>
    /// Adds eight hexadecimal digits, so "Gast" becomes a name of 12 characters that does not clash
    /// on the shared server.
    /// </summary>
    private static string Unique(string prefix) => prefix + Guid.NewGuid().ToString("N")[..8];

    /// <summary>
    /// One long chain in which each stage uses the account as the stage before left it, so the
    /// stages cannot be reordered. The event list is cleared before each stage that checks it, and
    /// the comparisons cover the order of events as well as their presence.
    /// </summary>
    [Fact]
    public void Guest_registration_claim_logins_edits_and_deletion()
    {
        using var client = new ClientHarness(m_Server.Server.Address);
        var m = client.Manager;
        var events = new List<string>();
        m.RegistrationSuccessEvent += () => events.Add("registered");
        m.RegistrationFailedEvent += codes => events.Add("registration failed " + string.Join(",", codes));
        m.LoginSuccessEvent += isNew => events.Add("login " + isNew);
        m.LogoutSuccessEvent += lost => events.Add("logout " + lost);
        m.EditSuccessEvent += () => events.Add("edited");
        m.EditFailedEvent += codes => events.Add("edit failed " + string.Join(",", codes));
        m.PasswordLoginSuccessEvent += _ => events.Add("password login");
        m.OAuthLoginSuccessEvent += _ => events.Add("token login");

        string guest = Unique("Gast");
        m.RegisterDummyAccount(guest, reloadGame: true);
        // A registration is followed by a login, so two events are awaited.
        client.StepUntil(() => events.Count >= 2);
        Assert.Equal(new[] { "registered", "login True" }, events);
        Assert.True(m.IsLoggedIn);
        Assert.Equal(guest, PlayerSaveData.Username);
        Assert.Equal(60, PlayerSaveData.OAuthToken.Length);
        Assert.Equal("dummy", PlayerSaveData.UserType());
        Assert.Equal(1, m.Reloads);

        events.Clear();
        string name = Unique("Sam");
        m.ClaimDummyAccount(name, "Geheim123", "Geheim123", "Delft", name + "@voorbeeld.nl", receiveNewsLetter: true, reloadGame: false);
        client.StepUntil(() => events.Count >= 1);
        // The wait above can already end at "registered"; these steps let the logout and the login
        // that belong to it come in.
        client.Host.Step(2);
        // Another name under the same login: a new login, through a logout.
        Assert.Equal(new[] { "registered", "logout False", "login True" }, events);
        Assert.Equal(name, PlayerSaveData.Username);
        Assert.True(PlayerSaveData.PlayerData!["receive_newsletter"].AsBool);

        events.Clear();
        m.OAuthLogin();
        // "token login" is the last event of the chain, so once it is there the earlier ones are
        // in the list too.
        client.StepUntil(() => events.Contains("token login"));
        // The user name is the same as before, so the login reports False, where the claim under a
        // new name reported True.
        Assert.Equal(new[] { "logout False", "login False", "token login" }, events);

        events.Clear();
        string renamed = Unique("Noor");
        m.Edit(renamed, "Zwolle", name + "@voorbeeld.nl");
        client.StepUntil(() => events.Count >= 1);
        // Unlike the claim, a rename through Edit raises no logout or login.
        Assert.Equal(new[] { "edited" }, events);
        Assert.Equal(renamed, PlayerSaveData.Username);
        Assert.Equal("Zwolle", PlayerSaveData.PlayerData!["residence"].AsString);

        events.Clear();
        // A password change reports through the same events as Edit. The wrong current password
        // comes first, and the next call succeeds with the right one, so the failure has changed
        // nothing.
        m.ChangePassword(PlayerSaveData.PlayerData!["user_id"].AsString, "fout", "Nieuw12345");
        client.StepUntil(() => events.Count >= 1);
        Assert.Equal(new[] { "edit failed " + WebAPIErrorCode.LoginInvalidPassword }, events);
        events.Clear();
        m.ChangePassword(PlayerSaveData.PlayerData!["user_id"].AsString, "Geheim123", "Nieuw12345");
        client.StepUntil(() => events.Count >= 1);
        Assert.Equal(new[] { "edited" }, events);

        events.Clear();
        // Uses both the new name and the new password, which proves that the server kept the two
        // changes.
        m.PasswordLogin(renamed, "Nieuw12345", reloadGame: false);
        client.StepUntil(() => events.Contains("password login"));
        Assert.True(m.IsLoggedIn);

        WebAPI.WebCommunicationResult? deleted = null;
        m.DeleteAccount("Nieuw12345", r => deleted = r);
        client.StepUntil(() => deleted is not null);
        Assert.False(deleted!.HasErrors);

        // Null means that neither callback has run yet. The account has just been deleted, so the
        // refresh must end in the failure callback.
        bool? refreshed = null;
        m.RefreshUserData(() => refreshed = true, () => refreshed = false);
        client.StepUntil(() => refreshed is not null);
        Assert.False(refreshed);
        // The flag must be cleared after a failure as well, not just after a success.
        Assert.False(m.IsRefreshingUserData);
        Assert.Empty(client.Popups);
    }

    [Fact]
    public void A_tenant_subdomain_of_localhost_reaches_the_local_server()
    {
        var uri = new Uri(m_Server.Server.Address);
        // Keeps the port of the running server and changes only the host name.
        using var client = new ClientHarness("http://klas7.localhost:" + uri.Port);
        WebAPI.WebCommunicationResult? result = null;
        client.Manager.PostToWebAPI(APIEndPoints.Ping, null, r => result = r);
        client.StepUntil(() => result is not null);
        Assert.False(result!.HasErrors);
        Assert.Equal(200, result.responseCode);
    }

    [Fact]
    public void A_failed_password_login_raises_both_failure_events_in_order()
    {
        using var client = new ClientHarness(m_Server.Server.Address);
        var seen = new List<(string, List<WebAPIErrorCode>)>();
        client.Manager.LoginFailedEvent += c => seen.Add(("login", c));
        client.Manager.PasswordLoginFailedEvent += c => seen.Add(("password", c));
        client.Manager.PasswordLogin(Unique("Niemand"), "Geheim123", reloadGame: false);
        client.StepUntil(() => seen.Count == 2);
        Assert.Equal(new[] { "login", "password" }, seen.Select(s => s.Item1));
        // Both events pass the same list object, so a handler that changed it would change what
        // the next handler sees.
        Assert.Same(seen[0].Item2, seen[1].Item2);
        Assert.Equal(new[] { WebAPIErrorCode.LoginInvalidUsername }, seen[0].Item2);
        Assert.False(client.Manager.IsLoggedIn);
    }

    /// <summary>
    /// 59 is one short of the required length, and 0 stands for having no token.
    /// </summary>
    [Theory]
    [InlineData(59)]
    [InlineData(0)]
    public void A_token_that_is_not_60_letters_fails_without_a_request(int length)
    {
        using var client = new ClientHarness("http://127.0.0.1:9");
        PlayerSaveData.SetUsername("Kim");
        PlayerSaveData.SetOAuthToken(new string('A', length));
        List<WebAPIErrorCode>? failed = null;
        client.Manager.OAuthLoginFailedEvent += c => failed = c;
        client.Manager.OAuthLogin();
        // Checked without a single step, so the event has to be raised inside OAuthLogin itself.
        // The client does not point at the fixture's server either.
        Assert.Equal(new[] { WebAPIErrorCode.ServerNotResponding }, failed);
        Assert.Empty(client.Popups);
    }

    [Fact]
    public void A_rejected_token_fails_the_token_login_with_not_logged_in()
    {
        using var client = new ClientHarness(m_Server.Server.Address);
        PlayerSaveData.SetUsername("Kim");
        // Sixty letters pass the client's length check, so the token reaches the server and is
        // refused there. That gives NotLoggedIn instead of ServerNotResponding.
        PlayerSaveData.SetOAuthToken(new string('A', 60));
        List<WebAPIErrorCode>? failed = null;
        client.Manager.OAuthLoginFailedEvent += c => failed = c;
        client.Manager.OAuthLogin();
        client.StepUntil(() => failed is not null);
        Assert.Equal(new[] { WebAPIErrorCode.NotLoggedIn }, failed);
        Assert.Empty(client.Popups);
    }

    [Fact]
    public void Logout_keeps_or_clears_the_account_data()
    {
        using var client = new ClientHarness(m_Server.Server.Address);
        var data = Protocol.Json.JsonNode.NewObject();
        data["type"] = "default";
        client.Manager.Login("Kim", new string('T', 60), false, data);
        client.Manager.Logout(lostConnection: true, reloadGame: false);
        // A lost connection empties only the token; the name and the account type stay.
        Assert.Equal(("Kim", "", "default"), (PlayerSaveData.Username, PlayerSaveData.OAuthToken, PlayerSaveData.UserType()));
        client.Manager.Login("Kim", new string('T', 60), false, data);
        client.Manager.Logout(lostConnection: false, reloadGame: true);
        // An ordinary logout empties the name as well. UserType answers "default" even without
        // player data, so the null check that follows is what shows the data is gone.
        Assert.Equal(("", "", "default"), (PlayerSaveData.Username, PlayerSaveData.OAuthToken, PlayerSaveData.UserType()));
        Assert.Null(PlayerSaveData.PlayerData);
        // Only the second logout asked for a reload, hence one.
        Assert.Equal(1, client.Manager.Reloads);
    }
}

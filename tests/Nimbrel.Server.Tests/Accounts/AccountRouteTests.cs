/*
 * Exercises the account routes over HTTP against one running server, from guest registration and
 * login to profile edits, password changes and deletion. CallAsync seals a request, asserts HTTP
 * 200 and returns the deciphered reply, so a refusal shows only in the errors array, where a lone
 * 0 means success and 3 answers a token that does not fit. The tests share the fixture's server
 * and database, so the accounts they create get names with a random part. The last tests go below
 * CallAsync and send malformed data, hand-made envelopes and plain HEAD requests.
 */
using System.Net;
using Protocol.Cipher;
using Protocol.Envelope;
using Protocol.Errors;
using Protocol.Json;
using static Nimbrel.Server.Tests.Accounts.ServerFixture;

namespace Nimbrel.Server.Tests.Accounts;

public sealed class AccountRouteTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture m_Server;

    public AccountRouteTests(ServerFixture server) => m_Server = server;

    /// <summary>
    /// Appends eight hex digits, so "Kim" becomes an 11-character name. User names must be unique
    /// in the shared database, and a fixed name would be refused the second time it was registered.
    /// </summary>
    private static string Unique(string prefix) => prefix + Guid.NewGuid().ToString("N")[..8];

    /// <summary>
    /// Registers a full account and returns its name with the token from the registration reply.
    /// The default password is the one later logins repeat literally, so changing it here breaks
    /// them. The mail address is built from the name and is therefore just as distinct.
    /// </summary>
    private async Task<(string Name, string Token)> RegisterAsync(string password = "Geheim123")
    {
        string name = Unique("Kim");
        var reply = await m_Server.CallAsync("register", null, ("username", name), ("password", password),
            ("password_confirm", password), ("residence", "Utrecht"), ("email", name + "@voorbeeld.nl"));
        Assert.Equal(new[] { 0 }, Errors(reply));
        return (name, reply["token"].AsString);
    }

    [Fact]
    public async Task Guest_is_registered_claimed_and_then_logs_in_by_password()
    {
        string guest = Unique("Gast");
        var registered = await m_Server.CallAsync("registerdummy", null, ("username", guest));
        Assert.Equal(new[] { 0 }, Errors(registered));
        Assert.Equal("dummy", registered["type"].AsString);
        string token = registered["token"].AsString;
        Assert.Equal(60, token.Length);
        Assert.All(token, c => Assert.True(char.IsAsciiLetter(c)));

        string claimedName = Unique("Sam");
        var claimed = await m_Server.CallAsync("claimdummyaccount", token, ("username", claimedName), ("password", "Geheim123"),
            ("password_confirm", "Geheim123"), ("residence", "Delft"), ("email", claimedName + "@voorbeeld.nl"), ("receive_newsletter", "1"));
        Assert.Equal(new[] { 0 }, Errors(claimed));
        Assert.Equal(claimedName, claimed["username"].AsString);
        Assert.Equal("default", claimed["type"].AsString);
        Assert.True(claimed["receive_newsletter"].AsBool);
        Assert.False(claimed["verified"].AsBool);

        // Logging in with the name in capitals shows that the lookup ignores case, while the reply
        // must still carry the name as it was claimed. The login also has to issue a token of its
        // own rather than hand back the guest's.
        var login = await m_Server.CallAsync("login", null, ("username", claimedName.ToUpperInvariant()), ("password", "Geheim123"));
        Assert.Equal(new[] { 0 }, Errors(login));
        Assert.Equal(claimedName, login["username"].AsString);
        Assert.NotEqual(token, login["token"].AsString);
        foreach (string key in new[] { "user_id", "is_teacher", "verified", "email", "xp", "datetimenow", "residence" })
            Assert.True(login.ContainsKey(key), key);

        // The claim cannot be repeated with the same token: the account is no longer of type
        // dummy, so even fresh, valid fields are refused.
        var again = await m_Server.CallAsync("claimdummyaccount", token, ("username", Unique("X")), ("password", "Geheim123"),
            ("password_confirm", "Geheim123"), ("residence", "Delft"), ("email", Unique("x") + "@voorbeeld.nl"));
        Assert.Equal(new[] { (int)WebAPIErrorCode.RegisterFailedUnknownReason }, Errors(again));
    }

    /// <summary>
    /// A wrong password and an empty one have separate error codes, and neither reply may contain a
    /// token.
    /// </summary>
    [Theory]
    [InlineData("Geheim123", "fout", (int)WebAPIErrorCode.LoginInvalidPassword)]
    [InlineData("Geheim123", "", (int)WebAPIErrorCode.LoginFillInPassword)]
    public async Task Wrong_or_missing_password_is_refused(string password, string typed, int expected)
    {
        var (name, _) = await RegisterAsync(password);
        var reply = await m_Server.CallAsync("login", null, ("username", name), ("password", typed));
        Assert.Equal(new[] { expected }, Errors(reply));
        Assert.False(reply.ContainsKey("token"));
    }

    /// <summary>
    /// A valid token is not enough by itself: the name sent along must belong to the same account.
    /// The second account really exists, so error 3 comes from the mismatch and not from an unknown
    /// name.
    /// </summary>
    [Fact]
    public async Task Token_login_needs_the_tokens_own_name()
    {
        var (name, token) = await RegisterAsync();
        var (other, _) = await RegisterAsync();
        Assert.Equal(new[] { 0 }, Errors(await m_Server.CallAsync("oauthlogin", token, ("username", name))));
        Assert.Equal(new[] { 3 }, Errors(await m_Server.CallAsync("oauthlogin", token, ("username", other))));
        Assert.Equal(new[] { 3 }, Errors(await m_Server.CallAsync("getuserdetails", token, ("username", other))));
    }

    /// <summary>
    /// An empty string is not the same as null here: CallAsync still posts it to the token path
    /// with a bare "Bearer " header. The HTTP 200 in the test's name is asserted inside CallAsync.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("short")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA")]
    [InlineData("' OR 1=1 --AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA")]
    public async Task Bad_tokens_get_http_200_with_error_3(string token)
    {
        var reply = await m_Server.CallAsync("getuserdetails", token, ("username", "Kim"));
        Assert.Equal(new[] { 3 }, Errors(reply));
    }

    [Fact]
    public async Task Token_routes_without_a_token_are_refused()
    {
        // The account exists, so the refusal is due to the missing token; with null, CallAsync
        // uses the plain path and sends no Authorization header.
        var (name, _) = await RegisterAsync();
        Assert.Equal(new[] { 3 }, Errors(await m_Server.CallAsync("getuserdetails", null, ("username", name))));
    }

    [Fact]
    public async Task Profile_and_password_edits_apply_to_the_tokens_account_only()
    {
        var (name, token) = await RegisterAsync();
        var (victim, victimToken) = await RegisterAsync();
        string renamed = Unique("Noor");
        // No account id is sent, so the token alone decides whose profile changes. From here on
        // the account answers to the new name, which the final login uses.
        var edited = await m_Server.CallAsync("edituserprofile", token, ("username", renamed), ("residence", "Zwolle"), ("email", renamed + "@voorbeeld.nl"));
        Assert.Equal(new[] { 0 }, Errors(edited));
        Assert.Equal(renamed, edited["username"].AsString);
        Assert.Equal("Zwolle", edited["residence"].AsString);

        // Taking the other user's name is refused as a duplicate, not applied to the other account.
        var steal = await m_Server.CallAsync("edituserprofile", token, ("username", victim), ("residence", "Zwolle"), ("email", ""));
        Assert.Equal(new[] { (int)WebAPIErrorCode.RegisterUniqueUsername }, Errors(steal));

        // The victim's id is read with the victim's own token and then sent with the other one.
        // Both accounts have the password Geheim123, so the old password is right either way and
        // only the foreign id can cause error 3. The login after it proves that the victim's
        // password still works.
        string victimId = (await m_Server.CallAsync("getuserdetails", victimToken, ("username", victim)))["user_id"].AsString;
        var foreign = await m_Server.CallAsync("editpassword", token, ("user_id", victimId), ("old_password", "Geheim123"), ("password", "Nieuw12345"));
        Assert.Equal(new[] { 3 }, Errors(foreign));
        Assert.Equal(new[] { 0 }, Errors(await m_Server.CallAsync("login", null, ("username", victim), ("password", "Geheim123"))));

        string ownId = edited["user_id"].AsString;
        // Three attempts run in a fixed order: a wrong old password, a new password without a
        // capital or digit, then a valid change. The last one still gives Geheim123 as the old
        // password, so it succeeds only if the two refused attempts changed nothing.
        Assert.Equal(new[] { (int)WebAPIErrorCode.LoginInvalidPassword },
            Errors(await m_Server.CallAsync("editpassword", token, ("user_id", ownId), ("old_password", "fout"), ("password", "Nieuw12345"))));
        Assert.Equal(new[] { (int)WebAPIErrorCode.RegisterPasswordRequirementFailed },
            Errors(await m_Server.CallAsync("editpassword", token, ("user_id", ownId), ("old_password", "Geheim123"), ("password", "zonderhoofdletter"))));
        Assert.Equal(new[] { 0 },
            Errors(await m_Server.CallAsync("editpassword", token, ("user_id", ownId), ("old_password", "Geheim123"), ("password", "Nieuw12345"))));
        Assert.Equal(new[] { 0 }, Errors(await m_Server.CallAsync("login", null, ("username", renamed), ("password", "Nieuw12345"))));
    }

    /// <summary>
    /// One account holds two tokens, from registration and from a login, and both are used
    /// successfully before the change. The token that makes the change survives it, while the other
    /// gets error 3 on its next call.
    /// </summary>
    [Fact]
    public async Task A_new_password_ends_the_accounts_other_tokens_at_once()
    {
        var (name, token) = await RegisterAsync();
        string other = (await m_Server.CallAsync("login", null, ("username", name), ("password", "Geheim123")))["token"].AsString;
        string id = (await m_Server.CallAsync("getuserdetails", other, ("username", name)))["user_id"].AsString;
        Assert.Equal(new[] { 0 }, Errors(await m_Server.CallAsync("getuserdetails", token, ("username", name))));

        Assert.Equal(new[] { 0 },
            Errors(await m_Server.CallAsync("editpassword", token, ("user_id", id), ("old_password", "Geheim123"), ("password", "Nieuw12345"))));
        Assert.Equal(new[] { 3 }, Errors(await m_Server.CallAsync("getuserdetails", other, ("username", name))));
        Assert.Equal(new[] { 0 }, Errors(await m_Server.CallAsync("getuserdetails", token, ("username", name))));
    }

    /// <summary>
    /// The refused attempt must leave both account and token intact, or the second deletion could
    /// not succeed. Afterwards the login fails on the user name and not on the password, which
    /// shows that the account itself is gone.
    /// </summary>
    [Fact]
    public async Task Deleting_needs_the_password_and_ends_the_token()
    {
        var (name, token) = await RegisterAsync();
        Assert.Equal(new[] { (int)WebAPIErrorCode.LoginInvalidPassword }, Errors(await m_Server.CallAsync("delete_account", token, ("password", "fout"))));
        Assert.Equal(new[] { 0 }, Errors(await m_Server.CallAsync("delete_account", token, ("password", "Geheim123"))));
        Assert.Equal(new[] { 3 }, Errors(await m_Server.CallAsync("getuserdetails", token, ("username", name))));
        Assert.Equal(new[] { (int)WebAPIErrorCode.LoginInvalidUsername }, Errors(await m_Server.CallAsync("login", null, ("username", name), ("password", "Geheim123"))));
    }

    [Theory]
    [InlineData("Robert'); DROP TABLE accounts;--")]
    [InlineData("a\" OR \"1\"=\"1")]
    public async Task Injection_looking_names_are_refused_by_the_rules_or_stored_literally(string name)
    {
        // Such names break the user-name pattern; the server says so instead of running them.
        var reply = await m_Server.CallAsync("registerdummy", null, ("username", name));
        Assert.NotEqual(new[] { 0 }, Errors(reply));
        var login = await m_Server.CallAsync("login", null, ("username", "x' OR '1'='1"), ("password", "x' OR '1'='1"));
        Assert.Equal(new[] { (int)WebAPIErrorCode.LoginInvalidUsername }, Errors(login));
        // A normal registration and login at the end show that the accounts table still exists and
        // works after the odd names were sent.
        var (legit, _) = await RegisterAsync();
        Assert.Equal(new[] { 0 }, Errors(await m_Server.CallAsync("login", null, ("username", legit), ("password", "Geheim123"))));
    }

    [Fact]
    public async Task Names_with_sql_text_that_pass_the_rules_are_stored_literally()
    {
        // The name has 13 characters, nine fixed and four random. Looking it up in the repository
        // must return it unchanged, and looking up only "x OR 1.1" must find nothing, so neither a
        // prefix nor the SQL text within it may match.
        string name = "x OR 1.1 " + Guid.NewGuid().ToString("N")[..4];
        var reply = await m_Server.CallAsync("registerdummy", null, ("username", name));
        Assert.Equal(new[] { 0 }, Errors(reply));
        Assert.Equal(name, m_Server.Server.Repository.FindAccountByName(name)!.Username);
        Assert.Null(m_Server.Server.Repository.FindAccountByName("x OR 1.1"));
    }

    [Fact]
    public async Task Registration_reports_every_invalid_field()
    {
        // All five fields are invalid at once: a short name, a weak password, a differing
        // confirmation, no residence and a malformed mail address. The comparison is exact, so the
        // codes must also arrive in this order.
        var reply = await m_Server.CallAsync("register", null, ("username", "ab"), ("password", "kort"), ("password_confirm", "anders"),
            ("residence", ""), ("email", "geen-adres"));
        Assert.Equal(new[] { 205, 209, 210, 212, 215 }, Errors(reply));
        var (name, _) = await RegisterAsync();
        // Only the letter case of the name differs, and the mail address is new, so the single
        // code 213 comes from the name. Uniqueness therefore ignores case, just as login does.
        var dup = await m_Server.CallAsync("register", null, ("username", name.ToLowerInvariant()), ("password", "Geheim123"),
            ("password_confirm", "Geheim123"), ("residence", "Utrecht"), ("email", Unique("y") + "@voorbeeld.nl"));
        Assert.Equal(new[] { 213 }, Errors(dup));
    }

    /// <summary>
    /// The cases fail at successive layers: no form field, empty or undecodable text, too few
    /// bytes, broken JSON, an array instead of an object, an unknown route, a body value of the
    /// wrong type and one of 5000 characters. The last is a ping sealed with the reply keys, which
    /// must not pass as a request.
    /// </summary>
    public static TheoryData<string?> MalformedData => new()
    {
        null,
        "",
        "not base64 at all!",
        Convert.ToBase64String(new byte[15]),
        PayloadCipher.Encrypt("{\"route\":\"login\"", PayloadCipher.RequestKeySet),
        PayloadCipher.Encrypt("[1,2,3]", PayloadCipher.RequestKeySet),
        PayloadCipher.Encrypt("{\"route\":\"nosuchroute\"}", PayloadCipher.RequestKeySet),
        PayloadCipher.Encrypt("{\"route\":\"login\",\"body\":{\"username\":{\"a\":1}}}", PayloadCipher.RequestKeySet),
        PayloadCipher.Encrypt("{\"route\":\"login\",\"body\":{\"username\":\"" + new string('a', 5000) + "\"}}", PayloadCipher.RequestKeySet),
        PayloadCipher.Encrypt("{\"route\":\"ping\"}", PayloadCipher.ReplyKeySet),
    };

    [Theory]
    [MemberData(nameof(MalformedData))]
    public async Task Malformed_requests_are_answered_with_invalid_data(string? data)
    {
        // PostRawAsync sends the data as it stands. Its reply is null when the answer cannot be
        // opened, so the null check proves that even these errors come back enciphered.
        var (status, reply) = await m_Server.PostRawAsync("/api/call", data);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.NotNull(reply);
        Assert.Equal(new[] { (int)WebAPIErrorCode.InvalidData }, Errors(reply!));
    }

    [Theory]
    [InlineData("/call")]
    [InlineData("/api/call")]
    [InlineData("//api/call")]
    public async Task Enciphered_ping_answers_on_every_path(string path)
    {
        // Built by hand because the fixture's Envelope would add a body; a ping has to be answered
        // without one.
        var envelope = JsonNode.NewObject();
        envelope["route"] = "ping";
        envelope["zout"] = new string('Z', 60);
        var (status, reply) = await m_Server.PostRawAsync(path, WebEnvelope.Seal(envelope, PayloadCipher.RequestKeySet));
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(new[] { 0 }, Errors(reply!));
    }

    [Theory]
    [InlineData("/api/ping", HttpStatusCode.OK)]
    [InlineData("/generate_204", HttpStatusCode.NoContent)]
    public async Task Probes_answer_head(string path, HttpStatusCode expected)
    {
        // Sent without an envelope, as a HEAD reply has no body to decipher and only the status
        // counts.
        using var response = await m_Server.Http.SendAsync(new HttpRequestMessage(HttpMethod.Head, m_Server.Server.Address + path));
        Assert.Equal(expected, response.StatusCode);
    }
}

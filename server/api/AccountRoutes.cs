/*
 * Answers the account calls: registering, guest accounts and claiming them, login, profile and
 * password changes, deletion and research data. AddTo binds each endpoint to its handler; public
 * handlers work from the body's fields, token handlers from c.Account, which they take to be
 * present. Registering, claiming and profile edits collect all field errors first and ask the
 * repository about uniqueness only when there are none. The store's own result still has the last
 * word, since another request may take a name between lookup and write; StoreError turns that into
 * the code the lookup would have given. Successful logins and profile changes end in
 * PlayerDataReply.
 */
using System.Globalization;
using Nimbrel.Server.Security;
using Nimbrel.Server.Storage;
using Protocol.Envelope;
using Protocol.Errors;
using Protocol.Json;
using Protocol.Routes.Framework;
using Protocol.Validation;

namespace Nimbrel.Server.Api;

/// <summary>
/// The framework's account routes. The bearer token alone names the account on token routes; names and
/// ids in the body are checked against it, never used to pick an account.
/// </summary>
public static class AccountRoutes
{
    /// <summary>
    /// Given by RegisterDummy and demanded by ClaimDummyAccount, which replaces it with
    /// DefaultType, so a claimed account cannot be claimed again.
    /// </summary>
    public const string GuestType = "dummy";
    public const string DefaultType = "default";

    public static void AddTo(RouteTable table)
    {
        table.Add(APIEndPoints.Ping, RouteAccess.Public, _ => WebEnvelope.Reply());
        table.Add(APIEndPoints.Register, RouteAccess.Public, Register);
        table.Add(APIEndPoints.RegisterDummy, RouteAccess.Public, RegisterDummy);
        table.Add(APIEndPoints.Login, RouteAccess.Public, Login);
        table.Add(APIEndPoints.CheckUsername, RouteAccess.Public, CheckUsername);
        table.Add(APIEndPoints.RecoverPassword, RouteAccess.Public, RecoverPassword);
        // There are no web sessions on the local server, so a web login never finds one.
        table.Add(APIEndPoints.GetWebUserDetails, RouteAccess.Public, _ => WebEnvelope.Reply(WebAPIErrorCode.NotLoggedIn));
        table.Add(APIEndPoints.ClaimDummyAccount, RouteAccess.Token, ClaimDummyAccount);
        // Shares its handler with GetUserDetails, so a change to UserDetails changes both replies.
        table.Add(APIEndPoints.OauthLogin, RouteAccess.Token, UserDetails);
        table.Add(APIEndPoints.GetUserDetails, RouteAccess.Token, UserDetails);
        table.Add(APIEndPoints.EditUserProfile, RouteAccess.Token, EditUserProfile);
        table.Add(APIEndPoints.EditPassword, RouteAccess.Token, EditPassword);
        table.Add(APIEndPoints.DeleteAccount, RouteAccess.Token, DeleteAccount);
        // Answers with plain success and does nothing else.
        table.Add(APIEndPoints.ResendVerificationEmail, RouteAccess.Token, _ => WebEnvelope.Reply());
        table.Add(APIEndPoints.SetResearchData, RouteAccess.Token, SetResearchData);
    }

    private static JsonNode Register(RouteContext c)
    {
        var errors = new List<WebAPIErrorCode>();
        string username = c.Field("username"), password = c.Field("password"), email = c.Field("email"), residence = c.Field("residence");
        // Each check adds its own code, so a form with a blank residence and a wrong confirmation
        // gets both errors in one reply.
        CheckUsernameRules(username, errors);
        CheckNewPassword(password, c.Field("password_confirm"), errors);
        CheckEmail(email, required: true, errors);
        if (residence.Trim().Length == 0) errors.Add(WebAPIErrorCode.RegisterInvalidResidence);
        // The lookups run only on clean fields and one after the other: a taken name hides a taken
        // address until the next try. The 0 given to EmailInUse stands where other handlers pass
        // the account whose own address must not count; here there is none yet.
        if (errors.Count == 0 && c.Repository.FindAccountByName(username) is not null) errors.Add(WebAPIErrorCode.RegisterUniqueUsername);
        if (errors.Count == 0 && c.Repository.EmailInUse(email, 0)) errors.Add(WebAPIErrorCode.RegisterUniqueEmail);
        if (errors.Count > 0) return WebEnvelope.Reply(errors.ToArray());

        var account = new AccountRecord
        {
            Username = username,
            PasswordHash = c.Services.Hasher.Hash(password),
            Email = email,
            Residence = residence,
            Type = DefaultType,
        };
        return CreateAndLogIn(c, account);
    }

    /// <summary>
    /// A guest needs only a valid, free name. PasswordHash stays unset, which EditPassword and
    /// DeleteAccount read as "no password to check".
    /// </summary>
    private static JsonNode RegisterDummy(RouteContext c)
    {
        var errors = new List<WebAPIErrorCode>();
        string username = c.Field("username");
        CheckUsernameRules(username, errors);
        if (errors.Count == 0 && c.Repository.FindAccountByName(username) is not null) errors.Add(WebAPIErrorCode.RegisterUniqueUsername);
        if (errors.Count > 0) return WebEnvelope.Reply(errors.ToArray());
        return CreateAndLogIn(c, new AccountRecord { Username = username, Type = GuestType });
    }

    private static JsonNode CreateAndLogIn(RouteContext c, AccountRecord account)
    {
        var result = c.Repository.CreateAccount(account, out long id);
        if (result != StoreResult.Ok) return WebEnvelope.Reply(StoreError(result));
        c.Services.Log.LogInformation("Account {Id} created ({Type})", id, account.Type);
        // The account is read back because the record passed in carries no id, and the reply needs
        // one. Either step fails if the account was deleted right after it was created.
        if (IssueToken(c, id) is not { } token || c.Repository.FindAccountById(id) is not { } created)
            return WebEnvelope.Reply(WebAPIErrorCode.RegisterFailedUnknownReason);
        return PlayerDataReply(c, created, token);
    }

    private static JsonNode Login(RouteContext c)
    {
        string username = c.Field("username"), password = c.Field("password");
        var errors = new List<WebAPIErrorCode>();
        // Both fields are tested before any lookup, so two empty fields give two codes at once.
        if (username.Length == 0) errors.Add(WebAPIErrorCode.LoginFillInUsername);
        if (password.Length == 0) errors.Add(WebAPIErrorCode.LoginFillInPassword);
        if (errors.Count > 0) return WebEnvelope.Reply(errors.ToArray());

        var account = c.Repository.FindAccountByName(username);
        if (account is null) return WebEnvelope.Reply(WebAPIErrorCode.LoginInvalidUsername);
        if (!PasswordHasher.Verify(password, account.PasswordHash)) return WebEnvelope.Reply(WebAPIErrorCode.LoginInvalidPassword);
        // Deleted since it was found: as if the name had never been.
        if (IssueToken(c, account.Id) is not { } token) return WebEnvelope.Reply(WebAPIErrorCode.LoginInvalidUsername);
        // Logging in adds a token and asks for none to be revoked; EditPassword is the handler
        // that does that.
        return PlayerDataReply(c, account, token);
    }

    /// <summary>
    /// Applies the same rule and lookup as Register but reserves nothing: a name reported free may
    /// be taken a moment later, which is why Register checks again.
    /// </summary>
    private static JsonNode CheckUsername(RouteContext c)
    {
        var errors = new List<WebAPIErrorCode>();
        string username = c.Field("username");
        CheckUsernameRules(username, errors);
        if (errors.Count == 0 && c.Repository.FindAccountByName(username) is not null) errors.Add(WebAPIErrorCode.RegisterUniqueUsername);
        return WebEnvelope.Reply(errors.ToArray());
    }

    // The local server sends no mail; the answer is the same whether the name exists or not.
    private static JsonNode RecoverPassword(RouteContext c) =>
        c.Field("username").Length == 0 ? WebEnvelope.Reply(WebAPIErrorCode.LoginFillInUsername) : WebEnvelope.Reply();

    private static JsonNode ClaimDummyAccount(RouteContext c)
    {
        var account = c.Account!;
        // Tested before the fields, so an ordinary account gets this one code whatever the form
        // holds.
        if (account.Type != GuestType) return WebEnvelope.Reply(WebAPIErrorCode.RegisterFailedUnknownReason);
        var errors = new List<WebAPIErrorCode>();
        string username = c.Field("username"), password = c.Field("password"), email = c.Field("email"), residence = c.Field("residence");
        CheckUsernameRules(username, errors);
        CheckNewPassword(password, c.Field("password_confirm"), errors);
        CheckEmail(email, required: true, errors);
        if (residence.Trim().Length == 0) errors.Add(WebAPIErrorCode.RegisterInvalidResidence);
        // The guest's own name does not count as taken, so it may be kept when claiming.
        if (errors.Count == 0 && NameTakenByOther(c, username, account.Id)) errors.Add(WebAPIErrorCode.RegisterUniqueUsername);
        if (errors.Count == 0 && c.Repository.EmailInUse(email, account.Id)) errors.Add(WebAPIErrorCode.RegisterUniqueEmail);
        if (errors.Count > 0) return WebEnvelope.Reply(errors.ToArray());

        // Copying the guest's record keeps its id, xp and class, so progress survives the claim. A
        // missing "receive_newsletter" means no here, whereas EditUserProfile keeps the old
        // choice.
        var claimed = account with
        {
            Username = username,
            PasswordHash = c.Services.Hasher.Hash(password),
            Email = email,
            Residence = residence,
            Type = DefaultType,
            Verified = false,
            ReceiveNewsletter = c.Field("receive_newsletter") == "1",
        };
        var result = c.Repository.UpdateAccount(claimed);
        if (result != StoreResult.Ok) return WebEnvelope.Reply(StoreError(result));
        // No new token is issued: the id is unchanged, so the client goes on with the one it sent.
        return PlayerDataReply(c, claimed, c.Token!);
    }

    /// <summary>"oauthlogin" and "getuserdetails": the body's name must be the token's account.</summary>
    private static JsonNode UserDetails(RouteContext c)
    {
        // Letter case is ignored, so "anna" matches "Anna". A client still using the name from
        // before a rename is refused even though its token is accepted.
        if (!SameName(c.Field("username"), c.Account!.Username)) return Refuse(c, "user name does not match the token");
        return PlayerDataReply(c, c.Account, c.Token!);
    }

    private static JsonNode EditUserProfile(RouteContext c)
    {
        var account = c.Account!;
        var errors = new List<WebAPIErrorCode>();
        string username = c.Field("username"), email = c.Field("email"), residence = c.Field("residence");
        CheckUsernameRules(username, errors);
        // Unlike registering and claiming, an edit lets an empty address past the format check, so
        // an account without one is not stopped here. Residence has no check in this handler and
        // is stored as sent.
        if (email.Length > 0) CheckEmail(email, required: false, errors);
        if (errors.Count == 0 && NameTakenByOther(c, username, account.Id)) errors.Add(WebAPIErrorCode.RegisterUniqueUsername);
        if (errors.Count == 0 && c.Repository.EmailInUse(email, account.Id)) errors.Add(WebAPIErrorCode.RegisterUniqueEmail);
        if (errors.Count > 0) return WebEnvelope.Reply(errors.ToArray());

        // A change of letter case alone keeps the address verified. Any other change clears
        // Verified, and returning to the old address later does not bring it back.
        bool emailChanged = !string.Equals(email, account.Email, StringComparison.OrdinalIgnoreCase);
        // An absent "receive_newsletter" keeps the stored choice; when present, "1" turns it on
        // and anything else turns it off.
        var edited = account with
        {
            Username = username,
            Email = email,
            Residence = residence,
            Verified = account.Verified && !emailChanged,
            ReceiveNewsletter = c.HasField("receive_newsletter") ? c.Field("receive_newsletter") == "1" : account.ReceiveNewsletter,
        };
        var result = c.Repository.UpdateAccount(edited);
        if (result != StoreResult.Ok) return WebEnvelope.Reply(StoreError(result));
        return PlayerDataReply(c, edited, c.Token!);
    }

    private static JsonNode EditPassword(RouteContext c)
    {
        var account = c.Account!;
        string userId = c.Field("user_id");
        // The field may hold the id or the name: for account 42 called "Anna", both "42" and
        // "anna" pass. The id is formatted with the invariant culture, as in PlayerDataReply, so
        // the two texts agree.
        if (userId != account.Id.ToString(CultureInfo.InvariantCulture) && !SameName(userId, account.Username))
            return Refuse(c, "user id does not match the token");
        // An account without a password has no old one to prove, so a guest can set its first
        // password here; its type stays the guest type.
        if (account.PasswordHash is not null && !PasswordHasher.Verify(c.Field("old_password"), account.PasswordHash))
            return WebEnvelope.Reply(WebAPIErrorCode.LoginInvalidPassword);
        string password = c.Field("password");
        if (!InputValidation.s_PasswordValidationRules.IsValidInput(password, out WebAPIErrorCode code, out _))
            return WebEnvelope.Reply(code);
        // The pattern binds the result to "failed" only when it is not Ok. Tokens are revoked
        // after the store has taken the new hash, so a failed update logs nobody out; the caller's
        // token hash is passed along so that its own session goes on.
        if (c.Repository.UpdateAccount(account with { PasswordHash = c.Services.Hasher.Hash(password) }) is not StoreResult.Ok and var failed)
            return WebEnvelope.Reply(StoreError(failed));
        // Other devices must log in again with the new password.
        c.Repository.RevokeTokens(account.Id, c.TokenHash);
        return WebEnvelope.Reply();
    }

    private static JsonNode DeleteAccount(RouteContext c)
    {
        var account = c.Account!;
        // A guest has no password; its token is its only credential.
        if (account.PasswordHash is not null && !PasswordHasher.Verify(c.Field("password"), account.PasswordHash))
            return WebEnvelope.Reply(WebAPIErrorCode.LoginInvalidPassword);
        // Returning on failure before the log line keeps the log to deletions the store confirmed.
        if (c.Repository.DeleteAccount(account.Id) is not StoreResult.Ok and var failed) return WebEnvelope.Reply(StoreError(failed));
        c.Services.Log.LogInformation("Account {Id} deleted", account.Id);
        return WebEnvelope.Reply();
    }

    private static JsonNode SetResearchData(RouteContext c)
    {
        // The whole body is written out as JSON text rather than field by field, so a new key from
        // the client needs no change here.
        StoreResult result = c.Repository.SetResearchData(c.Account!.Id, JsonWriter.Write(c.Body));
        return result == StoreResult.Ok ? WebEnvelope.Reply() : WebEnvelope.Reply(StoreError(result));
    }

    /// <summary>The login reply: "errors" [0], the account's name and token, and the player data keys.</summary>
    public static JsonNode PlayerDataReply(RouteContext c, AccountRecord a, string token)
    {
        // The account is a parameter because the public handlers have only just created or found
        // it. It must carry its stored id, which the user_id, class and reward entries depend on.
        // After an edit, callers pass the changed record, so the reply shows the new values
        // without another read.
        var reply = WebEnvelope.Reply();
        reply["username"] = a.Username;
        reply["token"] = token;
        // Sent as text, unlike the numeric class_id below; EditPassword compares the client's
        // user_id with this same form.
        reply["user_id"] = a.Id.ToString(CultureInfo.InvariantCulture);
        reply["type"] = a.Type;
        reply["is_teacher"] = a.IsTeacher;
        reply["verified"] = a.Verified;
        reply["email"] = a.Email;
        reply["residence"] = a.Residence;
        reply["receive_newsletter"] = a.ReceiveNewsletter;
        reply["xp"] = a.Xp;
        // The server's time is UTC, the same clock the save routes stamp with.
        reply["datetimenow"] = c.Services.Clock.GetUtcNow().UtcDateTime.ToString(SaveRoutes.TimestampFormat, CultureInfo.InvariantCulture);
        // A scheduled code leaves the list once the account redeemed it.
        reply["scheduled_rewards"] = c.Services.Codes.ScheduledRewardsOf(c.Repository, a);
        // The "class" key is left out both for an account in no class and when its class can no
        // longer be found, so a reader must test for it.
        if (a.ClassId is long classId && c.Repository.FindClass(classId) is { } joined)
        {
            var cls = JsonNode.NewObject();
            cls["class_id"] = joined.Id;
            cls["name"] = joined.Name;
            cls["user_count"] = c.Repository.MembersOfClass(joined.Id).Count;
            reply["class"] = cls;
        }
        // A teacher without classes gets an empty array, anyone else no "classes" key at all.
        if (a.IsTeacher)
        {
            var classes = JsonNode.NewArray();
            foreach (var own in c.Repository.ClassesOfTeacher(a.Id))
            {
                // One read serves both the count and the list, so user_count equals the length of
                // class_users. It is a query for each class, so the reply's cost grows with the
                // number of classes.
                var members = c.Repository.MembersOfClass(own.Id);
                var cls = JsonNode.NewObject();
                cls["class_id"] = own.Id;
                cls["name"] = own.Name;
                cls["class_code"] = own.ClassCode;
                cls["user_count"] = members.Count;
                var users = JsonNode.NewArray();
                foreach (var m in members)
                {
                    var u = JsonNode.NewObject();
                    u["username"] = m.Username;
                    u["xp"] = m.Xp;
                    // Members without a portrait address get no "avatar" key rather than an empty
                    // one.
                    if (MemberPortraits.AddressOf(c, m.Id) is { } avatar) u["avatar"] = avatar;
                    users.Add(u);
                }
                cls["class_users"] = users;
                classes.Add(cls);
            }
            reply["classes"] = classes;
        }
        return reply;
    }

    /// <summary>A new token of the account; none when the account was deleted meanwhile.</summary>
    private static string? IssueToken(RouteContext c, long accountId)
    {
        // The store receives only the hash, so the plain token exists just in this return value
        // and must go out with the reply.
        string token = AccessTokens.Create();
        return c.Repository.AddToken(accountId, AccessTokens.HashOf(token)) == StoreResult.Ok ? token : null;
    }

    /// <summary>
    /// For a body that names another account than the token does; a wrong password gets
    /// LoginInvalidPassword instead. The client sees only NotLoggedIn, and the reason goes to the
    /// log.
    /// </summary>
    private static JsonNode Refuse(RouteContext c, string reason)
    {
        c.Services.Log.LogWarning("Refused \"{Route}\": {Reason}", c.Route, reason);
        return WebEnvelope.Reply(WebAPIErrorCode.NotLoggedIn);
    }

    private static bool SameName(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Finding the account itself is no conflict, so a profile saved with its name unchanged
    /// passes.
    /// </summary>
    private static bool NameTakenByOther(RouteContext c, string username, long accountId) =>
        c.Repository.FindAccountByName(username) is { } other && other.Id != accountId;

    /// <summary>
    /// Callers test for Ok first; an Ok passed in would come out as the unknown failure, like any
    /// result without a line of its own.
    /// </summary>
    private static WebAPIErrorCode StoreError(StoreResult r) => r switch
    {
        StoreResult.UsernameTaken => WebAPIErrorCode.RegisterUniqueUsername,
        StoreResult.EmailTaken => WebAPIErrorCode.RegisterUniqueEmail,
        // The token's account was deleted while the request ran.
        StoreResult.AccountGone => WebAPIErrorCode.NotLoggedIn,
        _ => WebAPIErrorCode.RegisterFailedUnknownReason,
    };

    /// <summary>
    /// Adds at most one code per name, the one the rules report.
    /// </summary>
    private static void CheckUsernameRules(string username, List<WebAPIErrorCode> errors)
    {
        if (!InputValidation.s_UsernameValidationRules.IsValidInput(username, out WebAPIErrorCode code, out _)) errors.Add(code);
    }

    /// <summary>
    /// The two fields are judged separately, so a password that breaks the rules and is also
    /// confirmed wrongly yields two codes. An empty confirmation counts as missing, not as a
    /// mismatch, and the comparison is case-sensitive.
    /// </summary>
    private static void CheckNewPassword(string password, string confirm, List<WebAPIErrorCode> errors)
    {
        if (!InputValidation.s_PasswordValidationRules.IsValidInput(password, out WebAPIErrorCode code, out _)) errors.Add(code);
        if (confirm.Length == 0) errors.Add(WebAPIErrorCode.RegisterFillinPasswordConfirm);
        else if (confirm != password) errors.Add(WebAPIErrorCode.RegisterInvalidPasswordConfirm);
    }

    /// <summary>
    /// "required" matters only for an empty address, which is then an error or accepted; anything
    /// else must pass the format check.
    /// </summary>
    private static void CheckEmail(string email, bool required, List<WebAPIErrorCode> errors)
    {
        if (email.Length == 0)
        {
            if (required) errors.Add(WebAPIErrorCode.RegisterFillInEmail);
            return;
        }
        if (!InputValidation.IsValidEmail(email)) errors.Add(WebAPIErrorCode.RegisterInvalidEmail);
    }
}

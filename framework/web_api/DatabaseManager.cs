/*
 * Sends the game's account requests to the backend and keeps the login state that their replies
 * change. An account operation builds its fields with Body and hands them to a sender, which
 * starts a WebAPI routine on this object. The reply passes through WebCallback, where an empty one
 * raises a popup first, and then reaches a handler such as OnRegister or ParseLoginData.
 * Successful logins end in Login, which fills PlayerSaveData before it raises LoginSuccessEvent.
 * The operations share m_ReloadGame, so the latest write decides whether a finished operation
 * restarts the game. Save refreshes run through SaveGameManager's load events, subscribed for one
 * run at a time.
 */
using Engine.Runtime;
using Protocol.Errors;
using Protocol.Json;
using Protocol.Routes.Framework;
using Quillon.General;
using Quillon.Localization;
using Quillon.Popup;
using Quillon.SaveGame;

namespace Quillon.WebAPI;

/// <summary>
/// The scene singleton through which every backend call goes, and the owner of the login state: account
/// registration, password and token logins, logout, profile and password edits, recovery, deletion and the
/// refreshes. Outcomes are published as events; transport failures are shown by popup first.
/// </summary>
public class DatabaseManager : Singleton<DatabaseManager>
{
    public const string GlobalSceneKey = "GlobalScene";
    /// <summary>
    /// OAuthLogin compares the stored token with this length exactly, so a token of 59 or 61
    /// characters is refused without a request.
    /// </summary>
    public const int OAuthTokenLength = 60;

    public delegate void RegistrationSuccessDelegate();
    public delegate void RegistrationFailedDelegate(List<WebAPIErrorCode> errorCodes);
    public delegate void LoginSuccessDelegate(bool isNewAccount);
    public delegate void LoginFailedDelegate(List<WebAPIErrorCode> errorCodes);
    public delegate void LogoutDelegate(bool lostConnection);
    public delegate void EditSuccessDelegate();
    public delegate void EditFailedDelegate(List<WebAPIErrorCode> errorCodes);

    /// <summary>
    /// Tells the handler of a later reply whether to call LoadGlobalScene. Logout overwrites it
    /// too, so a handler that may log an account out copies it first.
    /// </summary>
    protected bool m_ReloadGame = true;
    /// <summary>
    /// Set by Login and cleared by Logout; credentials found in PlayerSaveData do not make it true
    /// by themselves.
    /// </summary>
    private bool m_IsLoggedIn;
    private bool m_Refreshing;
    /// <summary>
    /// Held from the sending of the user data request until ParseUserData has its reply, so two of
    /// them never overlap.
    /// </summary>
    private bool m_RefreshingUserData;
    /// <summary>
    /// The load events carry no arguments, so the callbacks of the save refresh under way wait here
    /// for RefreshDone or RefreshFailed.
    /// </summary>
    private Action? m_OnRefreshComplete;
    private Action? m_OnRefreshFailed;

    public event RegistrationSuccessDelegate? RegistrationSuccessEvent;
    public event RegistrationFailedDelegate? RegistrationFailedEvent;
    /// <summary>
    /// Besides Login, a successful RefreshUserData raises this with false, so listeners must cope
    /// with hearing it again while already logged in.
    /// </summary>
    public event LoginSuccessDelegate? LoginSuccessEvent;
    public event LoginFailedDelegate? LoginFailedEvent;
    /// <summary>
    /// The events for one kind of login follow the general one: ParseLoginData raises
    /// LoginSuccessEvent or LoginFailedEvent first, then the matching event here.
    /// </summary>
    public event LoginSuccessDelegate? PasswordLoginSuccessEvent;
    public event LoginFailedDelegate? PasswordLoginFailedEvent;
    public event LoginSuccessDelegate? OAuthLoginSuccessEvent;
    public event LoginFailedDelegate? OAuthLoginFailedEvent;
    public event LoginSuccessDelegate? WebLoginSuccessEvent;
    public event LoginFailedDelegate? WebLoginFailedEvent;
    public event LogoutDelegate? LogoutSuccessEvent;
#pragma warning disable CS0067 // declared for listeners; a logout cannot fail
    public event LogoutDelegate? LogoutFailedEvent;
#pragma warning restore CS0067
    /// <summary>
    /// Profile edits and password changes share these two events, so a listener cannot tell from
    /// the event alone which one finished.
    /// </summary>
    public event EditSuccessDelegate? EditSuccessEvent;
    public event EditFailedDelegate? EditFailedEvent;

    public bool IsLoggedIn => m_IsLoggedIn;
    public bool IsRefreshingData => m_Refreshing;
    public bool IsRefreshingUserData => m_RefreshingUserData;

    // ---- senders ----

    public void PostToWeb(string route, IEnumerable<KeyValuePair<string, string>>? body, WebAPI.WebCommunicationDelegate? callback) =>
        StartRoutine(WebAPI.PostRoutine(route, false, body, null, r => WebCallback(r, callback)));

    /// <summary>
    /// The true picks the API address and the null token picks the plain call path, so the request
    /// goes to the server address plus "api/call".
    /// </summary>
    public void PostToWebAPI(string route, IEnumerable<KeyValuePair<string, string>>? body, WebAPI.WebCommunicationDelegate? callback) =>
        StartRoutine(WebAPI.PostRoutine(route, true, body, null, r => WebCallback(r, callback)));

    /// <summary>
    /// The token is read when the call is made, so a login or logout while the request runs does
    /// not alter it. Without a stored token PostRoutine falls back to the plain call path and sends
    /// no Authorization header.
    /// </summary>
    public void PostToWebWithOAuth(string route, IEnumerable<KeyValuePair<string, string>>? body, WebAPI.WebCommunicationDelegate? callback) =>
        StartRoutine(WebAPI.PostRoutine(route, false, body, PlayerSaveData.OAuthToken, r => WebCallbackWithOAuth(r, callback)));

    public void PostToWebAPIWithOAuth(string route, IEnumerable<KeyValuePair<string, string>>? body, WebAPI.WebCommunicationDelegate? callback) =>
        StartRoutine(WebAPI.PostRoutine(route, true, body, PlayerSaveData.OAuthToken, r => WebCallbackWithOAuth(r, callback)));

    /// <summary>Copies the outcome into the caller's blank result; wait on the returned routine. No popup.</summary>
    public Routine PostToWebAPIWithOAuthRoutine(string route, IEnumerable<KeyValuePair<string, string>>? body, WebAPI.WebCommunicationResult result) =>
        StartRoutine(WebAPI.PostRoutine(route, true, body, PlayerSaveData.OAuthToken, r => result.CopyFrom(r)));

    public void GetFromWeb(string route, IEnumerable<KeyValuePair<string, string>>? body, WebAPI.WebCommunicationDelegate? callback) =>
        StartRoutine(WebAPI.GetRoutine(route, false, body, null, r => WebCallback(r, callback)));

    public void GetFromWebAPI(string route, IEnumerable<KeyValuePair<string, string>>? body, WebAPI.WebCommunicationDelegate? callback) =>
        StartRoutine(WebAPI.GetRoutine(route, true, body, null, r => WebCallback(r, callback)));

    /// <summary>
    /// Redirects are followed here even with a token, whereas the token POSTs refuse them and can
    /// therefore hand a 302 to HandleError.
    /// </summary>
    public void GetFromWebWithOAuth(string route, IEnumerable<KeyValuePair<string, string>>? body, WebAPI.WebCommunicationDelegate? callback) =>
        StartRoutine(WebAPI.GetRoutine(route, false, body, PlayerSaveData.OAuthToken, r => WebCallbackWithOAuth(r, callback)));

    public void GetFromWebAPIWithOAuth(string route, IEnumerable<KeyValuePair<string, string>>? body, WebAPI.WebCommunicationDelegate? callback) =>
        StartRoutine(WebAPI.GetRoutine(route, true, body, PlayerSaveData.OAuthToken, r => WebCallbackWithOAuth(r, callback)));

    // ---- account operations ----

    public void Register(string username, string password, string confirmPassword, string residence, string email, bool reloadGame)
    {
        // Must be set before sending, because OnRegister reads it when the reply arrives.
        m_ReloadGame = reloadGame;
        PostToWebAPI(APIEndPoints.Register, Body(("username", username), ("password", password), ("password_confirm", confirmPassword),
            ("residence", residence), ("email", email)), OnRegister);
    }

    public void RegisterDummyAccount(string username, bool reloadGame)
    {
        m_ReloadGame = reloadGame;
        PostToWebAPI(APIEndPoints.RegisterDummy, Body(("username", username)), OnRegister);
    }

    public void ClaimDummyAccount(string username, string password, string confirmPassword, string residence, string email,
        bool receiveNewsLetter, bool reloadGame)
    {
        m_ReloadGame = reloadGame;
        // Sent with the token of the account being claimed; OnRegister then compares the name in
        // the reply with the stored one to decide whether a new login is needed.
        PostToWebAPIWithOAuth(APIEndPoints.ClaimDummyAccount, Body(("username", username), ("password", password),
            ("password_confirm", confirmPassword), ("residence", residence), ("email", email),
            ("receive_newsletter", receiveNewsLetter ? "1" : "0")), OnRegister);
    }

    public void PasswordLogin(string username, string password, bool reloadGame)
    {
        m_ReloadGame = reloadGame;
        PostToWebAPI(APIEndPoints.Login, Body(("username", username), ("password", password)), OnPasswordLogin);
    }

    public void OAuthLogin()
    {
        m_ReloadGame = false;
        string token = PlayerSaveData.OAuthToken;
        if (string.IsNullOrEmpty(PlayerSaveData.Username) || string.IsNullOrEmpty(token) || token.Length != OAuthTokenLength)
        {
            // A blank response is classified as ServerNotResponding, so both failure events are
            // raised before this method returns. It bypasses WebCallback, so no popup appears.
            ParseLoginData(new WebAPI.WebCommunicationResult("", 0), OAuthLoginSuccessEvent, OAuthLoginFailedEvent);
            return;
        }
        // The events are read inside the lambda, when the reply comes, so listeners added while
        // the request runs are called too.
        PostToWebAPIWithOAuth(APIEndPoints.OauthLogin, Body(("username", PlayerSaveData.Username)),
            r => ParseLoginData(r, OAuthLoginSuccessEvent, OAuthLoginFailedEvent));
    }

    /// <summary>
    /// With a null body the envelope carries no "body" at all, and so no language either.
    /// </summary>
    public void WebLogin() =>
        PostToWeb(APIEndPoints.GetWebUserDetails, null, r => ParseLoginData(r, WebLoginSuccessEvent, WebLoginFailedEvent));

    public void Edit(string newUsername, string newResidence, string newEmail, bool? receiveNewsLetter = null)
    {
        var body = Body(("username", newUsername), ("residence", newResidence), ("email", newEmail));
        // Null leaves the field out of the request, which differs from false, sent as "0".
        if (receiveNewsLetter is bool b) body.Add(new("receive_newsletter", b ? "1" : "0"));
        PostToWebAPIWithOAuth(APIEndPoints.EditUserProfile, body, OnEditUserProfile);
    }

    public void ChangePassword(string username, string oldPassword, string newPassword) =>
        PostToWebAPIWithOAuth(APIEndPoints.EditPassword, Body(("user_id", username), ("old_password", oldPassword), ("password", newPassword)),
            OnChangePassword);

    public void RecoverPassword(string username, WebAPI.WebCommunicationDelegate? callback)
    {
        m_ReloadGame = false;
        PostToWebAPI(APIEndPoints.RecoverPassword, Body(("username", username)), callback);
    }

    public void DeleteAccount(string password, WebAPI.WebCommunicationDelegate? callback)
    {
        m_ReloadGame = false;
        // The result goes straight to the callback and raises no event. The login state stays as
        // it is, except on a 302, where HandleError logs out.
        PostToWebAPIWithOAuth(APIEndPoints.DeleteAccount, Body(("password", password)), callback);
    }

    public void RefreshUserData(Action? onComplete, Action? onFailed)
    {
        if (m_RefreshingUserData)
        {
            // The second caller fails at once, while the request already running keeps its own
            // callbacks.
            onFailed?.Invoke();
            return;
        }
        m_RefreshingUserData = true;
        // On an empty reply ParseUserData runs as the popup's callback, so the refreshing flag
        // stays set until then.
        PostToWebAPIWithOAuth(APIEndPoints.GetUserDetails, Body(("username", PlayerSaveData.Username)), r => ParseUserData(r, onComplete, onFailed));
    }

    public void RefreshSaveGame(Action? onComplete, Action? onFailed)
    {
        // A refresh needs a logged-in account and no other save refresh in progress.
        if (m_Refreshing || !m_IsLoggedIn)
        {
            if (onFailed is not null) onFailed();
            else ShowRefreshFailedPopup();
            Log.Error("Already refreshing, cannot refresh twice at the same time");
            return;
        }
        // Callbacks, flag and subscriptions are all in place before the load starts, so an event
        // raised during LoadFromDatabase finds them ready.
        m_OnRefreshComplete = onComplete;
        m_OnRefreshFailed = onFailed;
        m_Refreshing = true;
        // Removing a handler that is not subscribed does nothing, so remove-then-add leaves
        // exactly one subscription and the callbacks run once per refresh.
        SaveGameManager.LoadEvent -= RefreshDone;
        SaveGameManager.LoadFailedEvent -= RefreshFailed;
        SaveGameManager.LoadEvent += RefreshDone;
        SaveGameManager.LoadFailedEvent += RefreshFailed;
        SaveGameManager.LoadFromDatabase();
    }

    public bool IsLoggedInPopup()
    {
        if (!m_IsLoggedIn)
            PopupSystem.ShowPopup(LocalizationManager.GetText("LEVELEDITOR_POPUP_LOGIN_TITLE"),
                LocalizationManager.GetText("LEVELEDITOR_POPUP_LOGIN_TEXT"), PopupSystem.PopupType.Ok);
        return m_IsLoggedIn;
    }

    /// <summary>Restarts the game; the game's subclass reloads its own start-up scene.</summary>
    public virtual void LoadGlobalScene() => SceneManager.Current.LoadSceneAsync(GlobalSceneKey, LoadSceneMode.Single);

    // ---- login state ----

    public void Login(string username, string OAuthToken, bool isNewAccount, JsonNode? playerData)
    {
        // Has to come before the new credentials are stored, because this logout resets
        // PlayerSaveData. It also sets m_ReloadGame to false.
        if (m_IsLoggedIn) Logout(false, false);
        // Not logged in but with stored credentials (a refused token, the server away): keep them.
        else KeptAccounts.KeepStoredAccount(username);
        PlayerSaveData.SetUsername(username);
        PlayerSaveData.SetOAuthToken(OAuthToken);
        PlayerSaveData.SetPlayerData(playerData);
        PlayerSaveData.Serialize();
        // Set after the data is stored and before the event, so listeners find IsLoggedIn true and
        // the new account in PlayerSaveData.
        m_IsLoggedIn = true;
        LoginSuccessEvent?.Invoke(isNewAccount);
    }

    public void Logout(bool lostConnection, bool reloadGame)
    {
        m_ReloadGame = reloadGame;
        m_IsLoggedIn = false;
        if (lostConnection)
        {
            // A lost connection drops the token alone; username and player data stay stored. A
            // deliberate logout resets PlayerSaveData instead.
            PlayerSaveData.SetOAuthToken("");
            PlayerSaveData.Serialize();
        }
        else
        {
            PlayerSaveData.Reset();
        }
        SaveGameManager.SaveToFile();
        LogoutSuccessEvent?.Invoke(lostConnection);
        // Runs after the event, so listeners act before the scene is replaced. The field is read
        // again here, so a listener that starts an operation can change the outcome.
        if (m_ReloadGame) LoadGlobalScene();
    }

    // ---- transport failures ----

    public void WebCallback(WebAPI.WebCommunicationResult result, WebAPI.WebCommunicationDelegate? callback)
    {
        // Deliver leaves the response empty for a failed request or an empty body. A reply that
        // carries error codes is not empty and goes to the callback without a popup.
        if (string.IsNullOrEmpty(result.response))
        {
            // The callback is postponed to the popup's Ok, and then still receives the result,
            // whose error code is ServerNotResponding.
            HandleError(result, () => callback?.Invoke(result));
            return;
        }
        callback?.Invoke(result);
    }

    public void WebCallbackWithOAuth(WebAPI.WebCommunicationResult result, WebAPI.WebCommunicationDelegate? callback) =>
        WebCallback(result, callback);

    public void HandleError(WebAPI.WebCommunicationResult result, Action? okCallback)
    {
        string title, text;
        switch (result.responseCode)
        {
            // Token POSTs do not follow redirects, so a redirect arrives as this status and is
            // taken to mean that the session is gone.
            case 302:
                Logout(false, false);
                (title, text) = ("UI_POPUP_NOT_LOGGEDIN_TITLE", "UI_POPUP_NOT_LOGGEDIN_TEXT");
                break;
            case 503:
                (title, text) = ("UI_POPUP_NIMBREL_OFFLINE_TITLE", "UI_POPUP_NIMBREL_OFFLINE_TEXT");
                break;
            // Also covers a successful status with nothing in it: a 200 with an empty body ends up
            // here.
            default:
                (title, text) = ("UI_POPUP_CONNECT_SERVER_FAILED_TITLE", "UI_POPUP_CONNECT_SERVER_FAILED_DESC");
                break;
        }
        PopupSystem.ShowPopup(LocalizationManager.GetText(title), LocalizationManager.GetText(text), PopupSystem.PopupType.Ok, okCallback);
    }

    // ---- replies ----

    private void OnRegister(WebAPI.WebCommunicationResult result)
    {
        if (result.HasErrors)
        {
            RegistrationFailedEvent?.Invoke(result.errorCodes);
            return;
        }
        // Not null at this point, since a reply that yields no JSON is classified with an error
        // and has already returned.
        JsonNode json = result.json!;
        if (!json.ContainsKey("username") || !json.ContainsKey("token"))
        {
            RegistrationFailedEvent?.Invoke(new List<WebAPIErrorCode> { WebAPIErrorCode.RegisterFailedUnknownReason });
            return;
        }
        // Raised before Login, so listeners still see the previous login state and stored account.
        RegistrationSuccessEvent?.Invoke();
        string username = json["username"].AsString;
        // A claim under a new name logs the old name out first, and that logout clears the reload asked for.
        bool reload = m_ReloadGame;
        // Three cases: nobody logged in, so Login runs; a claim that keeps its name, so the
        // session goes on and Login is skipped; a claim from "guest1" to "anna", so Login logs
        // "guest1" out and stores "anna".
        if (!m_IsLoggedIn || PlayerSaveData.Username != username) Login(username, json["token"].AsString, true, json);
        if (reload) LoadGlobalScene();
    }

    private void ParseLoginData(WebAPI.WebCommunicationResult result, LoginSuccessDelegate? successEvent, LoginFailedDelegate? failedEvent)
    {
        // A failed login leaves the current login state and stored account untouched.
        if (result.HasErrors)
        {
            LoginFailedEvent?.Invoke(result.errorCodes);
            failedEvent?.Invoke(result.errorCodes);
            return;
        }
        Login(result.json!["username"].AsString, result.json["token"].AsString, false, result.json);
        successEvent?.Invoke(false);
    }

    private void OnPasswordLogin(WebAPI.WebCommunicationResult result)
    {
        // Logging in over another account logs that one out, which must not cancel the reload asked for.
        bool reload = m_ReloadGame;
        ParseLoginData(result, PasswordLoginSuccessEvent, PasswordLoginFailedEvent);
        m_ReloadGame = reload;
        // The reload waits for a save load to report its outcome, and loading or failing both
        // count. Removing first keeps one subscription after repeated logins.
        SaveGameManager.LoadEvent -= OnSaveLoad;
        SaveGameManager.LoadFailedEvent -= OnSaveLoad;
        SaveGameManager.LoadEvent += OnSaveLoad;
        SaveGameManager.LoadFailedEvent += OnSaveLoad;
    }

    private void OnSaveLoad()
    {
        // Unsubscribing from both events makes this run once per password login, whichever outcome
        // comes first.
        SaveGameManager.LoadEvent -= OnSaveLoad;
        SaveGameManager.LoadFailedEvent -= OnSaveLoad;
        if (m_ReloadGame) LoadGlobalScene();
    }

    private void OnEditUserProfile(WebAPI.WebCommunicationResult result)
    {
        if (result.HasErrors)
        {
            EditFailedEvent?.Invoke(result.errorCodes);
            return;
        }
        EditSuccessEvent?.Invoke();
        StoreAccountData(result.json!);
    }

    private void OnChangePassword(WebAPI.WebCommunicationResult result)
    {
        if (result.HasErrors) EditFailedEvent?.Invoke(result.errorCodes);
        else EditSuccessEvent?.Invoke();
    }

    private void ParseUserData(WebAPI.WebCommunicationResult result, Action? onComplete, Action? onFailed)
    {
        JsonNode? json = WebAPI.ConvertToJSON(result.response);
        // The Missing node stands in for absent JSON so that the checks below need no separate
        // null path.
        JsonNode errors = json is null ? JsonNode.Missing : json["errors"];
        // Cleared before the callbacks, so either of them may start another refresh.
        m_RefreshingUserData = false;
        // The first entry alone decides: errors [0] succeeds, while [7], an empty array or no
        // array at all fails.
        if (json is not null && errors.IsArray && errors.Count > 0 && errors[0].IsNumber && errors[0].AsDouble == 0)
        {
            StoreAccountData(json);
            onComplete?.Invoke();
            LoginSuccessEvent?.Invoke(false);
            return;
        }
        onFailed?.Invoke();
    }

    /// <summary>
    /// Needs username and token at the top level of the reply. It replaces the stored account
    /// without touching m_IsLoggedIn or raising events.
    /// </summary>
    private static void StoreAccountData(JsonNode json)
    {
        PlayerSaveData.SetUsername(json["username"].AsString);
        PlayerSaveData.SetOAuthToken(json["token"].AsString);
        PlayerSaveData.SetPlayerData(json);
        PlayerSaveData.Serialize();
    }

    private void RefreshDone()
    {
        // Handlers and flag are released before the callback, so a callback that calls
        // RefreshSaveGame again is accepted and keeps its new subscriptions.
        SaveGameManager.LoadEvent -= RefreshDone;
        SaveGameManager.LoadFailedEvent -= RefreshFailed;
        m_Refreshing = false;
        m_OnRefreshComplete?.Invoke();
    }

    private void RefreshFailed()
    {
        SaveGameManager.LoadEvent -= RefreshDone;
        SaveGameManager.LoadFailedEvent -= RefreshFailed;
        m_Refreshing = false;
        if (m_OnRefreshFailed is not null) m_OnRefreshFailed();
        else ShowRefreshFailedPopup();
    }

    private static void ShowRefreshFailedPopup() =>
        PopupSystem.ShowPopup(LocalizationManager.GetText("UI_POPUP_REFRESH_FAILED_TITLE"),
            LocalizationManager.GetText("UI_POPUP_REFRESH_FAILED_TEXT"), PopupSystem.PopupType.Ok);

    /// <summary>
    /// A null value becomes empty text, so the field is still sent. The result is a real list
    /// because Edit appends to it.
    /// </summary>
    private static List<KeyValuePair<string, string>> Body(params (string Key, string Value)[] pairs) =>
        pairs.Select(p => new KeyValuePair<string, string>(p.Key, p.Value ?? "")).ToList();

    protected override void OnDestroyed()
    {
        // The load events would otherwise keep a reference to this object and call into it after
        // its destruction.
        SaveGameManager.LoadEvent -= OnSaveLoad;
        SaveGameManager.LoadFailedEvent -= OnSaveLoad;
        SaveGameManager.LoadEvent -= RefreshDone;
        SaveGameManager.LoadFailedEvent -= RefreshFailed;
        base.OnDestroyed();
    }
}

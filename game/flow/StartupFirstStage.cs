/*
 * Holds the start-up until the backend is reachable, has answered the initial connect and accepts
 * the app's version. InternetConnectionTest.Execute waits for a successful probe of the game's
 * server. InitialConnectToNimbrel.Execute then posts the first request, and its callback selects
 * the tenant, asset address, localization mode and language and keeps the reply in s_ConnectData.
 * CheckForMinimumVersion has to come after that, since it hands the stored reply to
 * MinVersionChecker and, when the app is too old, waits on ForceGameUpdateUI. Failures lead to a
 * popup or splash button whose click starts another attempt, while the waiting routine keeps
 * polling.
 */
using System.Collections;
using System.Globalization;
using Engine.Json;
using Engine.Platform;
using Engine.Platform.Http;
using Engine.Runtime;
using Quillon.Localization;
using Quillon.Popup;
using Quillon.SaveGame;
using Quillon.WebAPI;

namespace Nimbrel.Flow;

/// <summary>A start-up step: the caller waits on the routine that <see cref="Execute"/> returns.</summary>
public abstract class InitializeElement : Component
{
    /// <summary>
    /// The routine must not end before the step's condition holds, because the caller takes its end
    /// as success. Both steps here poll their own fields once per frame, and callbacks or other
    /// routines change those fields.
    /// </summary>
    public abstract IEnumerator Execute();
}

/// <summary>
/// Default means not probed yet. It is neither Up nor Down: Execute goes on waiting, but no popup
/// is shown for it.
/// </summary>
public enum ServerStatus { Default = 0, Up = 1, Down = 2 }

/// <summary>
/// Probes a public no-content endpoint and the game's own server; the start-up waits, with a retry popup, until
/// the own server answers. The game does not start offline.
/// </summary>
public sealed class InternetConnectionTest : InitializeElement
{
    /// <summary>
    /// Applies to each probe. The two probes run one after the other, so a full check can take
    /// about 10 seconds.
    /// </summary>
    public const float ProbeTimeoutSeconds = 5f;

    public ServerStatus m_NimbrelWebsiteStatus = ServerStatus.Default;
    public ServerStatus m_PublicProbeStatus = ServerStatus.Default;
    public string m_NoConnectionPopupTitleLID = "UI_POPUP_NIMBRELWEBSITEISDOWN_TITLE";
    public string m_NoInternetConnectionPopupTextLID = "UI_POPUP_CONNECT_SERVER_FAILED_DESC";
    public string m_NoNimbrelConnectionPopupTextLID = "UI_POPUP_NIMBRELWEBSITEISDOWN_TEXT";
    public string m_NoNimbrelConnectionPopupRetryButtonLID = "UI_POPUP_RETRY";

    private bool m_PopupShown;
    /// <summary>
    /// True while the probes run, so that a Retry click cannot start a second check beside the
    /// first.
    /// </summary>
    private bool m_Checking;

    public ServerStatus CurrentServerStatus => m_NimbrelWebsiteStatus;

    /// <summary>Whether the connection popup is up, and which message it shows.</summary>
    public bool IsPopupShown => m_PopupShown;

    /// <summary>
    /// A public probe that is not Down puts the blame on the game's own server; otherwise the popup
    /// shows the no-internet text.
    /// </summary>
    public bool ShowsServerDownMessage => m_PopupShown && m_PublicProbeStatus != ServerStatus.Down;

    public override IEnumerator Execute()
    {
        // Probes once. The loop after it only watches the status, so after a failure it is the
        // check started by the Retry button that can end the wait.
        yield return CheckForInternetConnection();
        while (m_NimbrelWebsiteStatus != ServerStatus.Up) yield return null;
    }

    public IEnumerator CheckForInternetConnection()
    {
        m_Checking = true;
        yield return CheckInternetStatus();
        // The own server is not probed when the public endpoint is unreachable, but it is still
        // marked Down, so that an Up from an earlier check does not let Execute finish.
        if (m_PublicProbeStatus != ServerStatus.Down) yield return CheckNimbrelWebsiteStatus();
        else m_NimbrelWebsiteStatus = ServerStatus.Down;
        // Cleared before the popup appears, because OnButtonRetryClicked ignores a click while a
        // check is running.
        m_Checking = false;
        UpdatePopupUI();
    }

    /// <summary>The public no-content endpoint is a setting; empty when none is set.</summary>
    public static string PublicProbeAddress() => Settings.Get(Servers.SettingsName).GetText("probes.public", "");

    public IEnumerator CheckInternetStatus()
    {
        string address = PublicProbeAddress();
        if (address.Length == 0)
        {
            // Without a public endpoint only the own server's probe can tell: its failure means the server is away,
            // not the internet.
            m_PublicProbeStatus = ServerStatus.Up;
            yield break;
        }
        var op = Probe(address);
        yield return op;
        // No response at all, such as after a timeout, fails this pattern just as an unsuccessful
        // one does, so both count as Down.
        m_PublicProbeStatus = op.Response is { IsSuccess: true } ? ServerStatus.Up : ServerStatus.Down;
    }

    public IEnumerator CheckNimbrelWebsiteStatus()
    {
        // The address follows the current server and tenant; before a tenant is selected, the bare
        // host is probed.
        var op = Probe(ServerSelectionSettings.GetServerAdress() + "/api/ping");
        yield return op;
        m_NimbrelWebsiteStatus = op.Response is { IsSuccess: true } ? ServerStatus.Up : ServerStatus.Down;
    }

    /// <summary>
    /// HEAD asks for the status without a body. Redirects are not followed, so the answer judged is
    /// that of the address itself and not of a page it points to.
    /// </summary>
    private HttpOperation Probe(string address)
        => HttpService.Send(new HttpRequest(HttpVerb.Head, address) { Timeout = TimeSpan.FromSeconds(ProbeTimeoutSeconds), FollowRedirects = false }, this);

    public void UpdatePopupUI()
    {
        // Compares with Down rather than with "not Up", so a status still at Default raises no
        // popup.
        bool down = m_PublicProbeStatus == ServerStatus.Down || m_NimbrelWebsiteStatus == ServerStatus.Down;
        if (!down)
        {
            m_PopupShown = false;
            return;
        }
        m_PopupShown = true;
        // The title is the same in both cases and the text differs. Public Up with own server Down
        // gives the server-down text; public Down gives the no-internet text, whatever the own
        // server's status.
        string text = m_PublicProbeStatus != ServerStatus.Down ? m_NoNimbrelConnectionPopupTextLID : m_NoInternetConnectionPopupTextLID;
        PopupSystem.ShowPopup(LocalizationManager.GetText(m_NoConnectionPopupTitleLID), LocalizationManager.GetText(text),
            PopupSystem.PopupType.Ok, OnButtonRetryClicked, null, null,
            new PopupSystem.YesNoPopupData(m_NoNimbrelConnectionPopupRetryButtonLID, m_NoNimbrelConnectionPopupRetryButtonLID));
    }

    public void OnButtonRetryClicked()
    {
        m_PopupShown = false;
        // A new check ends in UpdatePopupUI, which brings the popup back if the connection is
        // still down. Nothing starts on an inactive component.
        if (!m_Checking && IsActiveAndEnabled) StartRoutine(CheckForInternetConnection());
    }
}

/// <summary>The app version rule of the minimum-version gate.</summary>
public static class MinVersionChecker
{
    /// <summary>
    /// Compared as whole strings with Application.PlatformId, case included.
    /// </summary>
    public static readonly string[] m_PlatformsExemptFromMinVersionRequirement = { "WebGLPlayer", "WindowsEditor" };

    /// <summary>
    /// Returns true for an exempt platform without looking at the data. Elsewhere the app must be
    /// at or above the server's minimum, and a missing minimum counts as a failure, not as "no
    /// requirement".
    /// </summary>
    public static bool Check(JsonNode? data)
    {
        if (m_PlatformsExemptFromMinVersionRequirement.Contains(Application.PlatformId))
        {
            Log.Info("Platform " + Application.PlatformId + " is exempt from the minimum version requirement.");
            return true;
        }
        string minimum = "";
        // Null data is turned into a missing node, so it takes the same path as a reply without
        // the key and ends in Fail.
        var node = data?["minimum_version_required"] ?? JsonNode.Missing;
        if (node.IsMissing) Log.Warning("Missing JSON key 'minimum_version_required' in the 'result' that came from the server.");
        else minimum = node.AsString;
        if (string.IsNullOrEmpty(minimum))
        {
            Log.Warning("The string 'minimumVersionRequiredAsString' was null or empty.");
            return Fail(Application.Version, "");
        }
        if (!TryParseVersion(minimum, out var min, out string error))
        {
            Log.Warning("Minimum Version Setting in Admin panel is not a version Number:" + error);
            // An unreadable minimum such as "abc" is replaced by 1.0.0 instead of blocking
            // everyone: app 1.2.0 passes, app 0.9.0 does not.
            min = new Version(1, 0, 0);
        }
        // Parts are compared as numbers, so 1.10.0 satisfies a minimum of 1.9.0, which a text
        // comparison would get wrong. An app version that cannot be parsed falls through to Fail.
        if (TryParseVersion(Application.Version, out var app, out _) && app >= min) return true;
        return Fail(Application.Version, minimum);
    }

    private static bool Fail(string app, string minimum)
    {
        Log.Warning("You need to update your game! (Or set your version back to an acceptable one, change accepted ones in the .env file)");
        Log.Warning("Your app version: " + app + ", Minimum required app version is: " + minimum);
        return false;
    }

    /// <summary>Two to four dot-separated non-negative whole numbers; left-out parts count below 0.</summary>
    public static bool TryParseVersion(string text, out Version version, out string error)
    {
        // Out parameters need a value on the failing path too; callers should go by the return
        // value, not by this 0.0.
        version = new Version(0, 0);
        error = "";
        try
        {
            // Left-out parts are stored as -1, so app "1.2" is lower than a minimum of "1.2.0". A
            // single number such as "1" throws and is reported as false, as are null, letters and
            // parts too large for an int.
            version = Version.Parse(text);
            return true;
        }
        catch (Exception e) when (e is FormatException or ArgumentException or OverflowException)
        {
            error = e.Message;
            return false;
        }
    }
}

/// <summary>The screen that asks the player to update; in development it can be skipped.</summary>
public sealed class ForceGameUpdateUI : Component
{
    /// <summary>
    /// Read at each Show, so a change takes effect the next time the screen appears.
    /// </summary>
    public bool m_ForceSkipUpdateButtonToBeVisible;
    private Action? m_SkipCallback;

    /// <summary>
    /// Pressing the update button leaves this true; skipping is what clears it.
    /// </summary>
    public bool IsShown { get; private set; }

    public bool IsSkipButtonVisible { get; private set; }

    public void Show(Action skipCallback)
    {
        IsShown = true;
        // Kept for two uses: the skip button invokes it, and OnButtonClickToUpdateNow passes it to
        // Show again.
        m_SkipCallback = skipCallback;
        IsSkipButtonVisible = m_ForceSkipUpdateButtonToBeVisible;
        // Without the skip button the popup has a single choice and no cancel handler, so the
        // player cannot get past the gate from here.
        PopupSystem.ShowPopup(LocalizationManager.GetText("UI_POPUP_FORCEUPDATE_TITLE"), LocalizationManager.GetText("UI_POPUP_FORCEUPDATE_TEXT"),
            IsSkipButtonVisible ? PopupSystem.PopupType.OkCancel : PopupSystem.PopupType.Ok, OnButtonClickToUpdateNow,
            IsSkipButtonVisible ? OnButtonClickToSkipUpdate : null);
    }

    public void OnButtonClickToSkipUpdate()
    {
        // Cleared before the callback runs, so the screen already counts as closed when the
        // start-up goes on.
        IsShown = false;
        m_SkipCallback?.Invoke();
    }

    public const string StoreLinkSetting = "store_link";

    /// <summary>The setting that lets a built game skip the update (development and test builds).</summary>
    public const string SkipButtonSetting = "update_skip_button";

    /// <summary>Opens the app's store page (a setting); the gate stays, so the screen comes back.</summary>
    public void OnButtonClickToUpdateNow()
    {
        UrlOpener.Open(Settings.Get(Servers.SettingsName).GetText(StoreLinkSetting, ""));
        if (IsShown && m_SkipCallback != null) Show(m_SkipCallback);
    }
}

/// <summary>Raised when the global scene cannot be loaded.</summary>
public sealed class AssetCatalogDownloadFailedException : Exception
{
    public AssetCatalogDownloadFailedException() { }
    public AssetCatalogDownloadFailedException(string message) : base(message) { }
}

/// <summary>The first backend request: regions, languages, the localization mode and the minimum version.</summary>
public sealed class InitialConnectToNimbrel : InitializeElement
{
    /// <summary>
    /// Apart from EnvironmentDefault, SetLocalizationType casts these to
    /// LocalizationData.LocalizationType by number, so the values must stay in step with that enum.
    /// </summary>
    public enum LocalizationType
    {
        /// <summary>
        /// Leaves the choice to the server's "get_wip_localization" value.
        /// </summary>
        EnvironmentDefault = 100,
        OnlyPublishedData = 0,
        LatestWIPData = 1,
        DebugDataOnlyPublished = 10,
        DebugDataLatestWIP = 11,
    }

    private static readonly WorldStatic<JsonNode?> s_ConnectDataSlot = StaticManagers.Field<JsonNode?>(() => default!);
    /// <summary>
    /// Null until a reply has passed the checks in InitialConnectDataCallback;
    /// CheckForMinimumVersion reads it from here.
    /// </summary>
    public static JsonNode? s_ConnectData { get => s_ConnectDataSlot.Value; set => s_ConnectDataSlot.Value = value; }

    public LocalizationType m_BuildLocalizationType = LocalizationType.EnvironmentDefault;
    public LocalizationType m_EditorLocalizationType = LocalizationType.EnvironmentDefault;
    public ForceGameUpdateUI? m_ForceGameUpdateUI;
    public bool m_SatisfiesMinVersionRequirement;
    /// <summary>
    /// Cleared as the last step of a successful callback. A rejected reply leaves it true, which
    /// keeps Execute waiting.
    /// </summary>
    public bool m_WaitingForServerToRespond = true;
    public bool m_PlayerSkippedForceGameUpdateUI;
    public string m_TenantID = "";
    public List<Language> m_SupportedLanguages = new();

    public const string ConnectFailedTextID = "UI_SPLASHSCREEN_INITIALCONNECT_FAILED";

    private bool m_RequestFailed;

    /// <summary>True while a reply could not be used and the splash offers a retry.</summary>
    public bool IsWaitingForRetry => m_RequestFailed;

    /// <summary>
    /// Both conditions are needed: a tenant remembered on the device can make the first true before
    /// any reply has arrived. There is no time limit here; after a failure, the splash's Retry
    /// button sends again.
    /// </summary>
    public override IEnumerator Execute()
    {
        Send();
        while (!(ServerSelectionSettings.TenantSelectedAndWebInitialized && !m_WaitingForServerToRespond)) yield return null;
    }

    private void Send()
    {
        // Cleared first so that IsWaitingForRetry is false while the new request is under way.
        m_RequestFailed = false;
        // Looked up on every attempt, so a Retry can succeed once the service exists.
        var db = DatabaseManager.Instance;
        if (db == null)
        {
            Log.Error("No account service to send the initial connect with.");
            OfferRetry();
            return;
        }
        db.PostToWebAPI(APIEndPoints.InitialConnect, null, InitialConnectDataCallback);
    }

    /// <summary>
    /// Checks the whole reply before changing any state, so a rejected one leaves tenant, language
    /// and stored data as they were.
    /// </summary>
    public void InitialConnectDataCallback(WebAPI.WebCommunicationResult result)
    {
        var data = ParseConnectData(result);
        if (data == null || !data["regions"].IsArray || data["regions"].Count == 0 || !data["languages"].IsObject)
        {
            Log.Error("Initial connect data does not contain regions or languages");
            OfferRetry();
            return;
        }
        // The first region in the list decides the tenant: with ids "north" and "south" in that
        // order, "north" is selected.
        string tenant = data["regions"][0]["id"].AsString;
        if (!Servers.IsValidTenant(tenant))
        {
            // A reply that selects no usable tenant would leave the start-up waiting for ever.
            Log.Error("Initial connect data names no usable tenant.");
            OfferRetry();
            return;
        }
        m_TenantID = tenant;
        // Points the web and localization layers at the tenant's own host and makes
        // TenantSelectedAndWebInitialized true, one of the two conditions Execute waits for.
        ServerSelectionSettings.SetServerAddress(tenant);
        foreach (var region in data["regions"])
        {
            if (region["id"].AsString != tenant) continue;
            Log.Info(region.ToString());
            ServerSelectionSettings.SetAssetCatalogUrl(region["addressables_url"].AsString);
            break;
        }
        s_ConnectData = data;
        SetLocalizationType(data);
        MakeSureCurrentLanguageIsSupported(data["languages"]);
        // Has to stay last: it releases Execute, and the steps that follow rely on the data,
        // language and addresses set above.
        m_WaitingForServerToRespond = false;
    }

    /// <summary>The splash's connect-failed state; its Retry posts the initial connect again.</summary>
    private void OfferRetry()
    {
        // Set even when there is no splash to show the button on, so IsWaitingForRetry still
        // reports the failure.
        m_RequestFailed = true;
        var splash = SplashScreenUI.Instance;
        if (splash == null) return;
        splash.ShowConnectionLocalizedText(ConnectFailedTextID);
        splash.ShowButton(LocalizationManager.GetText(SplashScreenUI.RetryTextID), Send);
    }

    public static JsonNode? ParseConnectData(WebAPI.WebCommunicationResult result)
    {
        if (string.IsNullOrEmpty(result.response))
        {
            Log.Warning("'result' received from the server was either null or an empty string.");
            return null;
        }
        // Uses the JSON already parsed with the result if there is any, and parses the text
        // otherwise. A null return makes the callback offer a retry.
        var data = result.json ?? JsonNode.Parse(result.response);
        if (data == null) Log.Warning("data parsed from 'result' was null.");
        return data;
    }

    public void SetLocalizationType(JsonNode data)
    {
        var setting = m_BuildLocalizationType;
        if (setting != LocalizationType.EnvironmentDefault)
        {
            Log.Info("Setting localization type to " + setting);
            // A mode set on the component wins over the server's wish, which is then not read.
            LocalizationManager.s_CurrentLocalizationType = (LocalizationData.LocalizationType)(int)setting;
            return;
        }
        var wip = data["get_wip_localization"];
        if (!wip.IsMissing)
        {
            // 0 means published data only; any other number selects the work-in-progress data.
            LocalizationManager.s_CurrentLocalizationType = wip.AsInt == 0 ? LocalizationData.LocalizationType.OnlyPublishedData : LocalizationData.LocalizationType.LatestWIPData;
            return;
        }
        Log.Error("Server version is outdated so we can't set the currentlocalizationtype to the environment default. Using OnlyPublishedData instead");
        LocalizationManager.s_CurrentLocalizationType = LocalizationData.LocalizationType.OnlyPublishedData;
    }

    public void MakeSureCurrentLanguageIsSupported(JsonNode languages)
    {
        // Emptied first so that a later reply replaces the list instead of adding to it.
        m_SupportedLanguages.Clear();
        foreach (string name in languages.Keys)
        {
            var language = LanguageUtilities.GetLanguageFromString(name);
            if (language == Language.none) Log.Error("Language gotten from server " + name + " is not supported");
            m_SupportedLanguages.Add(language);
        }
        var current = OptionsSaveData.Language;
        if (m_SupportedLanguages.Contains(current)) return;
        var parent = LanguageUtilities.GetParentLanguage(current);
        // Tries the parent of the player's language before giving up on it; if the server does not
        // offer that either, the game switches to Language.en.
        OptionsSaveData.SetLanguage(m_SupportedLanguages.Contains(parent) ? parent : Language.en);
    }

    /// <summary>
    /// Run it after Execute has finished, since without s_ConnectData the check fails on platforms
    /// that are not exempt. An update skipped earlier lets the routine end at once, even though
    /// m_SatisfiesMinVersionRequirement stays false.
    /// </summary>
    public IEnumerator CheckForMinimumVersion()
    {
        m_SatisfiesMinVersionRequirement = MinVersionChecker.Check(s_ConnectData);
        if (m_SatisfiesMinVersionRequirement || m_PlayerSkippedForceGameUpdateUI) yield break;
        if (m_ForceGameUpdateUI == null) m_ForceGameUpdateUI = GameObject.AddComponent<ForceGameUpdateUI>();
        // The loop below ends only when this callback sets the skipped flag; opening the store
        // page does not release it.
        m_ForceGameUpdateUI.Show(CallbackToSkipForceGameUpdateUI);
        while (!m_PlayerSkippedForceGameUpdateUI) yield return null;
    }

    public void CallbackToSkipForceGameUpdateUI() => m_PlayerSkippedForceGameUpdateUI = true;
}

/*
 * Posts the initial connect request and turns its reply into start-up state: server address, asset
 * catalog URL, localization mode and a supported language. Execute sends the request and waits,
 * while InitialConnectDataCallback validates the reply and either applies it or offers a retry on
 * the splash. The accepted reply is kept in s_ConnectData, which CheckForMinimumVersion reads, so
 * that check belongs after Execute has finished.
 */
using System.Collections;
using Protocol.Json;
using Protocol.Platform;
using Protocol.Routes.Game;
using Quillon.Localization;
using Quillon.SaveGame;
using Quillon.WebAPI;

namespace Nimbrel.Flow;

/// <summary>The first backend request: regions, languages, the localization mode and the minimum version.</summary>
public sealed class InitialConnectToNimbrel : InitializeElement
{
    public enum LocalizationType
    {
        /// <summary>
        /// Leaves the choice to the server's flag; the other values force a mode and are cast by
        /// number to LocalizationData.LocalizationType, so the numbers in both enums must stay in
        /// step.
        /// </summary>
        EnvironmentDefault = 100,
        OnlyPublishedData = 0,
        LatestWIPData = 1,
        DebugDataOnlyPublished = 10,
        DebugDataLatestWIP = 11,
    }

    private sealed class State
    {
        public JsonNode? ConnectData;
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());
    public static JsonNode? s_ConnectData { get => s_State.Value.ConnectData; set => s_State.Value.ConnectData = value; }

    public LocalizationType m_BuildLocalizationType = LocalizationType.EnvironmentDefault;
    public LocalizationType m_EditorLocalizationType = LocalizationType.EnvironmentDefault;
    public ForceGameUpdateUI? m_ForceGameUpdateUI;
    public bool m_SatisfiesMinVersionRequirement;
    /// <summary>
    /// Starts true and is cleared only by a usable reply; a failed attempt leaves it set, which
    /// keeps Execute waiting through retries.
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
    /// Ends once a tenant is selected with the web side initialized and a reply has been applied. A
    /// failure does not end it: the loop keeps yielding until a retry succeeds.
    /// </summary>
    public override IEnumerator Execute()
    {
        Send();
        while (!(ServerSelectionSettings.TenantSelectedAndWebInitialized && !m_WaitingForServerToRespond)) yield return null;
    }

    private void Send()
    {
        // Clears the failure mark of the previous attempt, since the splash's Retry button calls
        // this method again.
        m_RequestFailed = false;
        var db = DatabaseManager.Instance;
        if (db == null)
        {
            Log.Error("No account service to send the initial connect with.");
            OfferRetry();
            return;
        }
        db.PostToWebAPI(APIEndPoints.InitialConnect, null, InitialConnectDataCallback);
    }

    public void InitialConnectDataCallback(WebAPI.WebCommunicationResult result)
    {
        var data = ParseConnectData(result);
        // Regions must be a non-empty array because its first entry is read next, and languages
        // must be an object because its keys are the language names. Anything else is rejected
        // before any state changes.
        if (data == null || !data["regions"].IsArray || data["regions"].Count == 0 || !data["languages"].IsObject)
        {
            Log.Error("Initial connect data does not contain regions or languages");
            OfferRetry();
            return;
        }
        // The first region in the reply decides the tenant, so the order of the server's list
        // matters.
        string tenant = data["regions"][0]["id"].AsString;
        if (!Servers.IsValidTenant(tenant))
        {
            // A reply that selects no usable tenant would leave the start-up waiting for ever.
            Log.Error("Initial connect data names no usable tenant.");
            OfferRetry();
            return;
        }
        m_TenantID = tenant;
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
        // Lowered last, so Execute continues only after the address, connect data, localization
        // mode and language are in place.
        m_WaitingForServerToRespond = false;
    }

    /// <summary>The splash's connect-failed state; its Retry posts the initial connect again.</summary>
    private void OfferRetry()
    {
        m_RequestFailed = true;
        var splash = SplashScreenUI.Instance;
        // Without a splash there is no button to press, so only the failure mark is left for
        // IsWaitingForRetry.
        if (splash == null) return;
        splash.ShowConnectionLocalizedText(ConnectFailedTextID);
        splash.ShowButton(LocalizationManager.GetText(SplashScreenUI.RetryTextID), Send);
    }

    /// <summary>
    /// Returns null for an empty response, and otherwise prefers the JSON already parsed in the
    /// result over parsing the text again. The caller treats null as a failed connect.
    /// </summary>
    public static JsonNode? ParseConnectData(WebAPI.WebCommunicationResult result)
    {
        if (string.IsNullOrEmpty(result.response))
        {
            Log.Warning("'result' received from the server was either null or an empty string.");
            return null;
        }
        var data = result.json ?? JsonNode.Parse(result.response);
        if (data == null) Log.Warning("data parsed from 'result' was null.");
        return data;
    }

    /// <summary>
    /// A forced build setting wins over the server. Otherwise get_wip_localization decides: 0 gives
    /// OnlyPublishedData, any other number such as 1 gives LatestWIPData, and a missing field falls
    /// back to OnlyPublishedData.
    /// </summary>
    public void SetLocalizationType(JsonNode data)
    {
        var setting = m_BuildLocalizationType;
        if (setting != LocalizationType.EnvironmentDefault)
        {
            Log.Info("Setting localization type to " + setting);
            LocalizationManager.s_CurrentLocalizationType = (LocalizationData.LocalizationType)(int)setting;
            return;
        }
        var wip = data["get_wip_localization"];
        if (!wip.IsMissing)
        {
            LocalizationManager.s_CurrentLocalizationType = wip.AsInt == 0 ? LocalizationData.LocalizationType.OnlyPublishedData : LocalizationData.LocalizationType.LatestWIPData;
            return;
        }
        Log.Error("Server version is outdated so we can't set the currentlocalizationtype to the environment default. Using OnlyPublishedData instead");
        LocalizationManager.s_CurrentLocalizationType = LocalizationData.LocalizationType.OnlyPublishedData;
    }

    /// <summary>
    /// Keeps the player's language if the server lists it, else switches to its parent language if
    /// that is listed, else to English. The English fallback is not checked against the list.
    /// </summary>
    public void MakeSureCurrentLanguageIsSupported(JsonNode languages)
    {
        // Emptied first so that a repeated call does not pile up entries from an earlier reply.
        m_SupportedLanguages.Clear();
        foreach (string name in languages.Keys)
        {
            var language = LanguageUtilities.GetLanguageFromString(name);
            if (language == Language.none) Log.Error("Language gotten from server " + LogText.Cut(name) + " is not supported");
            m_SupportedLanguages.Add(language);
        }
        var current = OptionsSaveData.Language;
        if (m_SupportedLanguages.Contains(current)) return;
        var parent = LanguageUtilities.GetParentLanguage(current);
        OptionsSaveData.SetLanguage(m_SupportedLanguages.Contains(parent) ? parent : Language.en);
    }

    /// <summary>
    /// Passes at once when the version suffices or the player has already skipped. Otherwise it
    /// holds the start-up chain until the skip callback runs; choosing to update does not release
    /// it.
    /// </summary>
    public IEnumerator CheckForMinimumVersion()
    {
        m_SatisfiesMinVersionRequirement = MinVersionChecker.Check(s_ConnectData);
        if (m_SatisfiesMinVersionRequirement || m_PlayerSkippedForceGameUpdateUI) yield break;
        // Creates the update screen on this object when none was assigned, and keeps it for later
        // calls.
        if (m_ForceGameUpdateUI == null) m_ForceGameUpdateUI = GameObject.AddComponent<ForceGameUpdateUI>();
        m_ForceGameUpdateUI.Show(CallbackToSkipForceGameUpdateUI);
        while (!m_PlayerSkippedForceGameUpdateUI) yield return null;
    }

    public void CallbackToSkipForceGameUpdateUI() => m_PlayerSkippedForceGameUpdateUI = true;
}

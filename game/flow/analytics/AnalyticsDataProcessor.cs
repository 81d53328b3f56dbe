/*
 * Measures how the player spends a run and reports it through AnalyticsDataSender. OnUpdate adds
 * up the time in focus, and each change of game mode closes a slice of that clock into the bucket
 * of the activity just left. Pause, focus and quit notices from Application, along with login and
 * cheat events, become analytics events here. At quit the last slice is closed before the totals
 * go out, so the mode-change handler and the quit handler share the same clock, slice start and
 * buckets.
 */
using Nimbrel.Flow;
using Protocol.Json;
using Quillon.SaveGame;
using Quillon.WebAPI;

namespace Nimbrel.AnalyticsDataProcessing;

/// <summary>
/// The run-level analytics: the game start, time spent per activity, pauses and focus loss, the quit, cheats
/// switched, competitions the player takes part in. The other processors hang below it.
/// </summary>
public sealed class AnalyticsDataProcessor : Component
{
    /// <summary>Longer slices are taken for an idle game left running and are not counted.</summary>
    public const float MaxSliceSeconds = 2700f;
    public const string MenuActivityName = "Menu";

    public string BuildServer { get; private set; } = "";
    /// <summary>
    /// The last mode that was not None, kept when the player returns to the menu. After Campaign
    /// and then None this is still Campaign while m_Activity is None, so events can tell both what
    /// was played last and where the player is now.
    /// </summary>
    public GameMode m_GameplayMode = GameMode.None;
    public GameMode m_Activity = GameMode.None;
    /// <summary>
    /// A reading of totalPlayDuration, not of a wall clock, so time out of focus never enters a
    /// slice.
    /// </summary>
    public float m_ActivityStartTime;
    public float m_TimeInMenu;
    public float m_TimeInCampaign;
    public float m_TimeInClassQuest;
    public float m_TimeInLevelEditor;
    public float m_TimeInCustomLevel;
    public bool m_HasSendCompetitionData;
    public float lastPauseTime;
    public bool gameIsOutOfFocus;
    public float totalPlayDuration;

    private DatabaseManager? m_Accounts;
    private bool m_QuitSent;

    public bool IsInitialized { get; private set; }

    protected override void OnCreated()
    {
        Application.PauseChanged += OnApplicationPause;
        Application.FocusChanged += OnApplicationFocus;
        Application.Quitting += OnApplicationQuit;
    }

    /// <summary>Initialises every processor on this object and below it.</summary>
    public void Initialize()
    {
        IsInitialized = true;
        // The true argument presumably matters for inactive children; each processor found is
        // initialized in the order the search returns it.
        foreach (var processor in GetComponentsInChildren<IAnalyticsDataProcessor>(true)) processor.Initialize();
    }

    /// <summary>Records the environment and sends the game-start event.</summary>
    public void SetBuildServer(string buildServer)
    {
        BuildServer = buildServer;
        AnalyticsDataSender.GameStartEvent(buildServer, ServerSelectionSettings.GetTenantID(), ServerSelectionSettings.GetServerAdress());
    }

    protected override void OnStarted()
    {
        // The instance is kept so that OnDestroyed unsubscribes from the same object, even if
        // DatabaseManager.Instance has changed or gone by then.
        m_Accounts = DatabaseManager.Instance;
        if (m_Accounts != null) m_Accounts.LoginSuccessEvent += OnLoggedIn;
        OptionsSaveData.CheatsEnabledEvent += OnCheatsEnabled;
        if (NimbrelPlayerSaveData.IsTeacher()) AnalyticsDataSender.StartAsTeacherEvent();
    }

    protected override void OnDestroyed()
    {
        if (m_Accounts != null) m_Accounts.LoginSuccessEvent -= OnLoggedIn;
        m_Accounts = null;
        OptionsSaveData.CheatsEnabledEvent -= OnCheatsEnabled;
        Application.PauseChanged -= OnApplicationPause;
        Application.FocusChanged -= OnApplicationFocus;
        Application.Quitting -= OnApplicationQuit;
    }

    protected override void OnUpdate()
    {
        // Unscaled time goes on counting when the game's time scale is zero, so an in-game pause
        // is still play time; only lost focus or an application pause stops it.
        if (!gameIsOutOfFocus) totalPlayDuration += Time.UnscaledDeltaTime;
    }

    /// <summary>Bound to the game-mode-changed event; the number is the new <see cref="GameMode"/>.</summary>
    public void OnEventGameModeChanged(int gameModeValue)
    {
        var mode = (GameMode)gameModeValue;
        // A repeated notice of the same mode neither splits the slice nor sends a second start
        // event.
        if (mode == m_Activity) return;
        // Must come before m_Activity changes, because the slice is booked to the activity held
        // there. Swapped, the menu time before a campaign would count as campaign time.
        UpdateTimeSpentInCurrentActivity();
        m_Activity = mode;
        if (mode != GameMode.None) m_GameplayMode = mode;
        AnalyticsDataSender.StartGameModeEvent(ActivityName(mode));
    }

    public void OnCheatsEnabled(bool state) => AnalyticsDataSender.EnableCheatsEvent(state);

    public void OnLoggedIn(bool isNewAccount)
    {
        // Later logins in the same run, for example after switching accounts, send no competition
        // events again.
        if (m_HasSendCompetitionData) return;
        m_HasSendCompetitionData = true;
        if (!PlayerSaveData.HasPlayerDataEntry("player_events")) return;
        var entry = PlayerSaveData.PlayerData!["player_events"];
        // The entry may be a JSON list or a string holding one; the string form is parsed first so
        // both reach the loop as a list.
        var events = entry.IsString ? JsonNode.Parse(entry.AsString) : entry;
        // A damaged entry must not stop the login; it only costs the competition events.
        if (events == null || !events.IsArray)
        {
            Log.Warning("The player's events are not a JSON list; no competition events are sent.", this);
            return;
        }
        foreach (var competition in events) AnalyticsDataSender.GameStartInCompetitionEvent(competition.AsString);
    }

    public static string ActivityName(GameMode mode) => mode == GameMode.None ? MenuActivityName : mode.ToString();

    /// <summary>Closes the running time slice into the current activity's bucket.</summary>
    public void UpdateTimeSpentInCurrentActivity()
    {
        float slice = totalPlayDuration - m_ActivityStartTime;
        // Moved before the length check, so a dropped slice is not carried into the next one. A
        // slice of exactly 2700 seconds still counts; one of 2701 is lost whole.
        m_ActivityStartTime = totalPlayDuration;
        if (slice > MaxSliceSeconds) return;
        switch (m_Activity)
        {
            case GameMode.None: m_TimeInMenu += slice; break;
            case GameMode.Campaign: m_TimeInCampaign += slice; break;
            case GameMode.ClassQuest: m_TimeInClassQuest += slice; break;
            case GameMode.LevelEditor: m_TimeInLevelEditor += slice; break;
            case GameMode.CustomLevel: m_TimeInCustomLevel += slice; break;
            default: Log.Warning("Cannot spend time in unknown game mode: " + m_Activity, this); break;
        }
    }

    private void OnApplicationPause(bool paused) => SendApplicationPauseEvent(paused, "pause");

    /// <summary>
    /// Losing focus is treated as a pause, hence the negation; the reason text tells the two apart
    /// in the event.
    /// </summary>
    private void OnApplicationFocus(bool focused) => SendApplicationPauseEvent(!focused, "unfocus");

    private void OnApplicationQuit() => SendApplicationQuitAnalytics();

    public void SendApplicationPauseEvent(bool pause, string reason)
    {
        // Notices that arrive before the game clock has moved are ignored, and they leave
        // gameIsOutOfFocus untouched.
        if (Time.GameTime <= 0) return;
        gameIsOutOfFocus = pause;
        if (!pause)
        {
            // Measured on the real-time clock, which does not depend on game time: paused at 100
            // and resumed at 130.7 is reported as 30.
            AnalyticsDataSender.GameUnPauseEvent(Whole((float)Time.RealTime - lastPauseTime));
            return;
        }
        lastPauseTime = (float)Time.RealTime;
        AnalyticsDataSender.GamePauseEvent(m_GameplayMode.ToString(), ActivityName(m_Activity), reason, Whole((float)Time.GameTime), Whole(totalPlayDuration));
    }

    public void SendApplicationQuitAnalytics()
    {
        // The quit notice and the world's teardown may both reach here.
        if (m_QuitSent) return;
        m_QuitSent = true;
        // Closes the open slice first; without it the time since the last mode change would be
        // missing from the totals below.
        UpdateTimeSpentInCurrentActivity();
        AnalyticsDataSender.GameStopEvent(m_GameplayMode.ToString(), ActivityName(m_Activity));
        AnalyticsDataSender.GameTimeSpendEvent(Whole((float)Time.GameTime), Whole(totalPlayDuration), Whole(m_TimeInMenu), Whole(m_TimeInCampaign),
            Whole(m_TimeInClassQuest), Whole(m_TimeInLevelEditor), Whole(m_TimeInCustomLevel));
    }

    /// <summary>
    /// The cast cuts off the fraction and does not round, so 59.9 seconds become 59.
    /// </summary>
    private static int Whole(float seconds) => (int)seconds;
}

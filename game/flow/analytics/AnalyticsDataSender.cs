/*
 * Turns calls from the rest of the game into analytics events and passes them to the analytics
 * service. The static event methods build named parameters and meet in SendAnalyticsEvent, which
 * checks for a live component, the run's limit and the sending rules, then delivers the event or
 * caches it. The component starts the service when it is started itself, flushes the cache on
 * success and tries again after a delay on failure. Run state such as the cache, the counter and
 * the current level lives in a per-world State, so the static methods work without holding the
 * component.
 */
using System.Collections;
using Engine.Platform;
using Quillon.Popup;
using Quillon.SaveGame;

namespace Nimbrel.Flow;

/// <summary>
/// The one way every subsystem reports what players do: builds typed events, applies the run's limit and the
/// sending rules, caches events until the service is ready.
/// </summary>
public sealed class AnalyticsDataSender : Component
{
    /// <summary>
    /// Moves from None to Initializing and then to Success or Failed; a retry takes Failed back to
    /// Initializing. Only Success lets events go straight out, the other values send them to the
    /// cache.
    /// </summary>
    public enum InitializationStatus { None = 0, Initializing = 1, Success = 2, Failed = 3 }

    /// <summary>
    /// InvalidRewardClaimEvent sends the member's name, not its number, so renaming a member
    /// changes the reported data.
    /// </summary>
    public enum InvalidUsercodeReason { AlreadyClaimed = 0, InvalidCode = 1, WrongFormat = 2, Expired = 3, CompetitionEnded = 4, CompetitionUserNotVerified = 5 }

    /// <summary>
    /// Events carry these names as text, and one UIClickEvent overload even uses them as parameter
    /// keys. Renaming a member therefore changes the reported data, while changing its number does
    /// not.
    /// </summary>
    public enum UIElement
    {
        NONE = -1, AnywhereOnScreen = 0, ButtonConfirm = 1, ButtonClose = 2, ButtonContinue = 3, ButtonPlay = 4, TextField = 5,
        PanelReward = 50, PanelClassquestReward = 51, ClaimAccount = 52,
        MenuMain = 100, MenuPlay = 101, MenuLevels = 102, MenuQuests = 103, MenuLevelMaker = 104,
        ButtonClassquest = 150, ButtonLevelEditor = 151, ButtonMissions = 152, ButtonRewards = 153, ButtonAccount = 154,
        ButtonOptions = 155, ButtonShop = 156, ButtonAvatarCustomizer = 157, ButtonStory = 158, ButtonQuickPlay = 159, ButtonEventLevel = 160,
    }

    public const string FirstPlaySessionKey = "FirstPlaySessionOnDevice";
    public const float RetryDelaySeconds = 60f;

    private sealed class State
    {
        public IAnalyticsService Service = new LocalAnalyticsRecorder();
        public AnalyticsEventDelegate? EventRaised;
        public Action<AnalyticsEvent>? EventSent;
        /// <summary>
        /// Holds events that already passed every check, oldest first, until the service reaches
        /// Success.
        /// </summary>
        public List<AnalyticsEvent> CachedEvents = new();
        public bool HasSendGameStartEvent;
        public InitializationStatus ServiceStatus = InitializationStatus.None;
        /// <summary>
        /// Counts events accepted for sending, cached ones included, so the limit also bounds how
        /// far the cache can grow while the service is down.
        /// </summary>
        public int SendEventsCount;
        /// <summary>
        /// Set by the campaign and class-quest start events and read by the later level, question
        /// and puzzle events. Until then those events report this text as their level.
        /// </summary>
        public string LevelName = "NULL";
        /// <summary>
        /// The index of the last sector loaded, reported by the fail and quit events; -1 means that
        /// no sector has been loaded yet.
        /// </summary>
        public int CheckpointID = -1;
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());

    /// <summary>The analytics client; the local recording client unless a test sets another.</summary>
    public static IAnalyticsService Service { get => s_State.Value.Service; set => s_State.Value.Service = value; }

    public delegate void AnalyticsEventDelegate(string eventName, IReadOnlyDictionary<string, string> fields);

    /// <summary>Raised for every event a subsystem raises, before the sending rules (tests and tools read it).</summary>
    public static event AnalyticsEventDelegate? EventRaised { add => s_State.Value.EventRaised += value; remove => s_State.Value.EventRaised -= value; }

    /// <summary>Raised for every event handed to the service.</summary>
    public static event Action<AnalyticsEvent>? EventSent { add => s_State.Value.EventSent += value; remove => s_State.Value.EventSent -= value; }

    /// <summary>
    /// Compared with the number already accepted, using "greater than". With 400, an event that
    /// finds the counter at 400 still passes and raises it to 401; the next one is dropped.
    /// </summary>
    public int m_EventsLimit = 400;
    public bool m_SendOnAcceptance;
    public bool m_SendOnTesting;
    // The live instance is kept across manager resets, as a singleton's is.
    private static readonly WorldLocal<Box<AnalyticsDataSender>> s_Live = new(() => new Box<AnalyticsDataSender>());
    /// <summary>
    /// A property over the per-world box, so the static methods read like they use a plain field
    /// while each world keeps its own instance.
    /// </summary>
    private static AnalyticsDataSender? s_Instance { get => s_Live.Value.Value; set => s_Live.Value.Value = value; }
    private static List<AnalyticsEvent> s_CachedEvents => s_State.Value.CachedEvents;
    private static bool s_HasSendGameStartEvent { get => s_State.Value.HasSendGameStartEvent; set => s_State.Value.HasSendGameStartEvent = value; }
    private static InitializationStatus s_ServiceStatus { get => s_State.Value.ServiceStatus; set => s_State.Value.ServiceStatus = value; }
    private static int s_SendEventsCount { get => s_State.Value.SendEventsCount; set => s_State.Value.SendEventsCount = value; }
    private static string s_LevelName { get => s_State.Value.LevelName; set => s_State.Value.LevelName = value; }
    private static int s_CheckpointID { get => s_State.Value.CheckpointID; set => s_State.Value.CheckpointID = value; }
    public string m_BuildServer = "";
    /// <summary>
    /// Fixed in OnCreated for the whole run, because the stored preference behind it is overwritten
    /// right after it is read.
    /// </summary>
    public bool m_IsFirstPlaySessionOnDevice;

    /// <summary>
    /// Checks that the component is still alive, so a destroyed sender reads as null and callers
    /// need only a null test.
    /// </summary>
    public static AnalyticsDataSender? Instance => IsAlive(s_Instance) ? s_Instance : null;
    public static InitializationStatus ServiceStatus => s_ServiceStatus;
    public static int SendEventsCount => s_SendEventsCount;
    public static int CachedEventCount => s_CachedEvents.Count;

    /// <summary>Back to the state of a fresh run (tests).</summary>
    public static void ResetRun()
    {
        // Puts the run's values back one by one. The chosen Service and the subscribers of
        // EventRaised and EventSent stay, so a test can set those up before or after the reset.
        s_CachedEvents.Clear();
        s_HasSendGameStartEvent = false;
        s_ServiceStatus = InitializationStatus.None;
        s_SendEventsCount = 0;
        s_LevelName = "NULL";
        s_CheckpointID = -1;
    }

    protected override void OnCreated()
    {
        // The first live sender wins. A second one destroys itself and returns before it can take
        // over the instance or touch the first-session preference.
        if (Instance != null && Instance != this)
        {
            Log.Warning("Instance is not null? AnalyticsDataSender is deleting itself");
            GameObject.Destroy(this);
            return;
        }
        s_Instance = this;
        // A missing key reads as 1, which marks the first session on this device. The 0 stored
        // next makes later runs read false, so the read has to come before the write.
        m_IsFirstPlaySessionOnDevice = Preferences.GetInt(FirstPlaySessionKey, 1) == 1;
        Preferences.SetInt(FirstPlaySessionKey, 0);
        // Saved at once so that the mark does not depend on the game closing normally.
        Preferences.Save();
    }

    protected override void OnDestroyed()
    {
        // The comparison keeps a duplicate that removed itself from clearing the reference to the
        // sender that stays.
        if (s_Instance == this) s_Instance = null;
    }

    protected override void OnStarted()
    {
        // Has to be set before the service starts, because InitializeAnalyticsService picks the
        // environment from it and CanSendEvent compares it. Lower case is needed for both, as they
        // test against "acceptance" and "testing".
        m_BuildServer = ServerSelectionSettings.s_CurrentServer.ToString().ToLowerInvariant();
        InitializeAnalyticsService();
    }

    /// <summary>
    /// Asked when an event is raised, not when the cache is flushed. Events cached before cheats
    /// were switched on are therefore still delivered later, while new ones are refused.
    /// </summary>
    public bool CanSendEvent()
    {
        if (OptionsSaveData.CheatsEnabled) return false;
        // The two test servers are silent unless their switch is on; a build server with another
        // name passes both checks.
        if (m_BuildServer == "acceptance" && !m_SendOnAcceptance) return false;
        if (m_BuildServer == "testing" && !m_SendOnTesting) return false;
        return true;
    }

    public void InitializeAnalyticsService()
    {
        s_ServiceStatus = InitializationStatus.Initializing;
        // Only the two test servers name an environment; for others the service gets an empty
        // string.
        string environment = m_BuildServer is "acceptance" or "testing" ? m_BuildServer : "";
        Task start;
        // An exception thrown directly by the call is wrapped in a failed task, so AwaitStart
        // handles it on the same path as a task that fails later, retry included.
        try { start = Service.InitializeAsync(environment); }
        catch (Exception e) { start = Task.FromException(e); }
        StartRoutine(AwaitStart(start));
    }

    private IEnumerator AwaitStart(Task start)
    {
        while (!start.IsCompleted) yield return null;
        // False for a cancelled task as well as a failed one, so both lead to the retry.
        if (start.IsCompletedSuccessfully)
        {
            // Set before the flush, so an event raised by a listener during the flush is delivered
            // directly and does not join the list being emptied.
            s_ServiceStatus = InitializationStatus.Success;
            if (s_CachedEvents.Count > 0) SendCachedEvents();
            yield break;
        }
        s_ServiceStatus = InitializationStatus.Failed;
        // GetBaseException unwraps the aggregate that a task puts around its error. A cancelled
        // task has no exception, which gives "unknown".
        string message = start.Exception?.GetBaseException().Message ?? "unknown";
        Log.Error("Analytics do not work: " + "Failed to initialize analytics, reason = " + message);
        // The popup appears only with cheats enabled; other players just get the log entry.
        if (OptionsSaveData.CheatsEnabled) PopupSystem.ShowPopup("Analytics initialization failed", "Failed to initialize analytics, reason = " + message);
        // Runs as a routine of its own, since this one ends here. Until the retry succeeds the
        // status is not Success, so accepted events keep collecting in the cache.
        StartRoutine(RetryServiceInitializationAfterDelay());
    }

    public IEnumerator RetryServiceInitializationAfterDelay()
    {
        yield return new WaitForSeconds(RetryDelaySeconds);
        // Leads back to AwaitStart, so a service that keeps failing is tried again about every 60
        // seconds, with no limit on attempts.
        InitializeAnalyticsService();
    }

    public static void SendCachedEvents()
    {
        while (s_CachedEvents.Count > 0)
        {
            var e = s_CachedEvents[0];
            // Removed before delivery, so an event whose delivery throws, or whose listener starts
            // another flush, is not sent a second time.
            s_CachedEvents.RemoveAt(0);
            Deliver(e);
        }
    }

    /// <summary>
    /// Both the direct path and the cache flush end here, so EventSent is raised for either, after
    /// the event has been sent.
    /// </summary>
    private static void Deliver(AnalyticsEvent e)
    {
        e.Send();
        s_State.Value.EventSent?.Invoke(e);
    }

    public static void SendAnalyticsEvent(AnalyticsEvent.AnalyticsEventType type, Dictionary<string, object?>? customParams = null)
    {
        // Comes before every check, so listeners also see events that are later refused for a
        // missing sender, type None, the limit or the rules. The event built here only supplies
        // the wire parameters.
        s_State.Value.EventRaised?.Invoke(type.ToString(), new AnalyticsEvent(type, customParams).WireParameters);
        var instance = Instance;
        if (instance == null)
        {
            Log.Warning("AnalyticsDataSender instance is null, cannot send analytic event of type " + type);
            return;
        }
        if (type == AnalyticsEvent.AnalyticsEventType.None)
        {
            Log.Warning("Could not add analytic event of type 'None'");
            return;
        }
        // GAMESTOP is exempt so that a run which used up its limit still reports its end. It must
        // still pass CanSendEvent below.
        if (type != AnalyticsEvent.AnalyticsEventType.GAMESTOP && s_SendEventsCount > instance.m_EventsLimit)
        {
            Log.Warning("Analytic event of type " + type + " is not sent, event limit has been exceeded!");
            return;
        }
        if (!instance.CanSendEvent()) return;
        // Refused events have already returned, so they do not use up the limit. Cached events are
        // counted here and not again when they are flushed.
        s_SendEventsCount++;
        var e = new AnalyticsEvent(type, customParams);
        if (s_ServiceStatus == InitializationStatus.Success) Deliver(e);
        else s_CachedEvents.Add(e);
    }

    /// <summary>
    /// ToDictionary throws on a repeated key, so each call must give its parameters different
    /// names.
    /// </summary>
    private static void Send(AnalyticsEvent.AnalyticsEventType type, params (string Key, object? Value)[] parameters)
        => SendAnalyticsEvent(type, parameters.ToDictionary(p => p.Key, p => p.Value));

    // ---- event operations ----

    public static void CampaignLevelStartEvent(string levelName, bool firstTime)
    {
        // Remembered for the later events of this level, whose callers do not pass a level name. A
        // null name is stored as an empty string.
        s_LevelName = levelName ?? "";
        Send(AnalyticsEvent.AnalyticsEventType.LEVELSTART, ("level_id", levelName), ("first_time", firstTime));
    }

    public static void LevelCompleteEvent(string levelName, bool firstTime)
        => Send(AnalyticsEvent.AnalyticsEventType.LEVELCOMPLETE, ("level_id", levelName), ("first_time", firstTime));

    /// <summary>A failed level with its reason; the first set flag wins.</summary>
    public static void LevelFailEvent(bool resetByDeath, bool resetByUI, bool resetByEndUI)
    {
        string reason = resetByDeath ? "Death" : resetByUI ? "Pause menu" : resetByEndUI ? "Victory menu" : "Unknown";
        // Level and checkpoint come from the shared run state, so the start and sector-loaded
        // events must have been raised first for these fields to describe the current attempt.
        Send(AnalyticsEvent.AnalyticsEventType.LEVELFAIL, ("level_id", s_LevelName), ("checkpoint_id", s_CheckpointID), ("reason", reason));
    }

    public static void LevelQuitEvent() => Send(AnalyticsEvent.AnalyticsEventType.LEVELQUIT, ("level_id", s_LevelName), ("checkpoint_id", s_CheckpointID));

    public static void LevelSectorLoadedEvent(int index)
    {
        // Stored so that a later fail or quit can report how far the player got.
        s_CheckpointID = index;
        Send(AnalyticsEvent.AnalyticsEventType.LEVELSECTORLOADED, ("level_id", s_LevelName), ("checkpoint_id", index));
    }

    public static void LevelSectorCompleteEvent(string levelName, int index, int attempts)
        => Send(AnalyticsEvent.AnalyticsEventType.LEVELSECTORCOMPLETE, ("level_id", levelName), ("checkpoint_id", index), ("attempts", attempts));

    /// <summary>
    /// The question events take only the question's data and add the remembered level themselves.
    /// </summary>
    public static void QuestionAnsweredCorrectEvent(string question, float time)
        => Send(AnalyticsEvent.AnalyticsEventType.QUESTIONANSWEREDCORRECT, ("level_id", s_LevelName), ("question", question), ("time", time));

    public static void QuestionAnsweredWrongEvent(string question, string answer, float time)
        => Send(AnalyticsEvent.AnalyticsEventType.QUESTIONANSWEREDINCORRECT, ("level_id", s_LevelName), ("question", question), ("answer", answer), ("time", time));

    public static void TerminalQuestionAnsweredEvent(string questionID, string answerID, bool isCorrect, float time)
        => Send(AnalyticsEvent.AnalyticsEventType.TERMINALQUESTIONANSWERED, ("level_id", s_LevelName), ("question_id", questionID), ("answer_id", answerID), ("is_correct", isCorrect), ("time", time));

    public static void ConversationQuestionAnsweredEvent(string questionID, string answerID, bool isCorrect, double time)
        => Send(AnalyticsEvent.AnalyticsEventType.CONVERSATIONQUESTIONANSWERED, ("level_id", s_LevelName), ("question_id", questionID), ("answer_id", answerID), ("is_correct", isCorrect), ("time", time));

    public static void ClassquestStartEvent(string id)
    {
        // A class quest uses the same slot as a campaign level, so questions answered during it
        // are reported with the quest id as their level_id.
        s_LevelName = id ?? "";
        Send(AnalyticsEvent.AnalyticsEventType.CLASSQUESTSTART, ("level_id", id));
    }

    public static void ClassquestCompleteEvent(string id) => Send(AnalyticsEvent.AnalyticsEventType.CLASSQUESTCOMPLETE, ("level_id", id));

    public static void CustomLevelStartEvent(string levelCode) => Send(AnalyticsEvent.AnalyticsEventType.CUSTOMLEVELSTART, ("level_code", levelCode));

    /// <summary>
    /// A quit is reported under the type CUSTOMLEVELSTOP, so look for that name in the data.
    /// </summary>
    public static void CustomLevelQuitEvent(string levelCode, int durationMS)
        => Send(AnalyticsEvent.AnalyticsEventType.CUSTOMLEVELSTOP, ("level_code", levelCode), ("durationMS", durationMS));

    public static void CustomLevelCompleteEvent(string levelCode, int durationMS, bool firstTime)
        => Send(AnalyticsEvent.AnalyticsEventType.CUSTOMLEVELCOMPLETE, ("level_code", levelCode), ("durationMS", durationMS), ("first_time", firstTime));

    public static void CustomLevelPublishEvent(string levelCode, bool publishSuccess, string failReason)
        => Send(AnalyticsEvent.AnalyticsEventType.CUSTOMLEVELPUBLISH, ("level_code", levelCode), ("success", publishSuccess), ("fail_reason", failReason));

    public static void CharacterCustomizationEvent(bool isMale, bool isFemale, string skinColor, string extraColor)
        => Send(AnalyticsEvent.AnalyticsEventType.CHARACTERCUSTOMIZATION, ("male", isMale), ("female", isFemale), ("skin_color", skinColor), ("extra_color", extraColor));

    public static void BuyItemEvent(string itemReferenceID) => Send(AnalyticsEvent.AnalyticsEventType.BUYITEM, ("item", itemReferenceID));

    public static void SellItemEvent(string itemReferenceID) => Send(AnalyticsEvent.AnalyticsEventType.SELLITEM, ("item", itemReferenceID));

    public static void GameStartInCompetitionEvent(string competition) => Send(AnalyticsEvent.AnalyticsEventType.GAMESTARTINCOMPETITION, ("competition", competition));

    /// <summary>Once per run.</summary>
    public static void GameStartEvent(string buildServer, string tenantID, string serverAddress)
    {
        // The mark is set before the sending rules are applied, so a refused event still counts as
        // the run's one game start.
        if (s_HasSendGameStartEvent) return;
        s_HasSendGameStartEvent = true;
        // Read at the moment of sending; a missing or empty residence is reported as "NONE".
        string residence = NimbrelPlayerSaveData.Residence;
        Send(AnalyticsEvent.AnalyticsEventType.GAMESTART,
            ("residence", string.IsNullOrEmpty(residence) ? "NONE" : residence), ("is_developer", false), ("server", buildServer),
            ("tenant", tenantID), ("server_address", serverAddress), ("is_teacher", NimbrelPlayerSaveData.IsTeacher()),
            ("first_time_user", Instance?.m_IsFirstPlaySessionOnDevice ?? false), ("version", "v" + Application.Version));
    }

    /// <summary>
    /// The two modes differ when the player is in the menu: after a campaign level the first is
    /// still Campaign and the second is Menu. Durations arrive as whole seconds.
    /// </summary>
    public static void GamePauseEvent(string lastGameplayActivity, string lastActivity, string reason, int totalDuration, int playDuration)
        => Send(AnalyticsEvent.AnalyticsEventType.GAMEPAUSE, ("last_gameplay_activity", lastGameplayActivity), ("last_activity", lastActivity), ("reason", reason),
            ("duration_total", totalDuration), ("duration_active_total", playDuration));

    public static void GameUnPauseEvent(int pauseDuration) => Send(AnalyticsEvent.AnalyticsEventType.GAMEUNPAUSE, ("duration_pause", pauseDuration));

    /// <summary>
    /// The counter is read while the parameters are built, before this event is counted itself:
    /// after 12 accepted events it reports 12, and the counter then goes to 13.
    /// </summary>
    public static void GameStopEvent(string lastGameplayActivity, string lastActivity)
        => Send(AnalyticsEvent.AnalyticsEventType.GAMESTOP, ("last_gameplay_activity", lastGameplayActivity), ("last_activity", lastActivity), ("events_count", s_SendEventsCount));

    /// <summary>
    /// The activity times can add up to less than duration_active_total, because overlong slices
    /// are dropped from the buckets but stay in the total. Unlike GAMESTOP, this event is subject
    /// to the limit.
    /// </summary>
    public static void GameTimeSpendEvent(int totalDuration, int playDuration, int timeInMenu, int timeInCampaign, int timeInClassQuest, int timeInLevelEditor, int timeInCustomLevel)
        => Send(AnalyticsEvent.AnalyticsEventType.GAMETIMESPEND, ("duration_total", totalDuration), ("duration_active_total", playDuration), ("duration_menu", timeInMenu),
            ("duration_campaign", timeInCampaign), ("duration_class_quest", timeInClassQuest), ("duration_level_editor", timeInLevelEditor), ("duration_custom_level", timeInCustomLevel));

    public static void PlayerVerifiedEvent(bool hasSeenSpecialMissions, bool hasSeenVerifyMission)
        => Send(AnalyticsEvent.AnalyticsEventType.PLAYERVERIFIEDACCOUNT, ("has_seen_special_missions", hasSeenSpecialMissions), ("has_seen_verification_mission", hasSeenVerifyMission));

    public static void EnableCheatsEvent(bool enable) => Send(AnalyticsEvent.AnalyticsEventType.ENABLECHEATS, ("enable", enable));

    public static void StartInEditorEvent() => Send(AnalyticsEvent.AnalyticsEventType.STARTINEDITOR);

    public static void StartAsTeacherEvent() => Send(AnalyticsEvent.AnalyticsEventType.STARTASTEACHER);

    /// <summary>
    /// The three puzzle events are tied together by puzzle_name and the remembered level, so the
    /// same name must be passed to each of them.
    /// </summary>
    public static void PuzzleStartedEvent(string puzzleName) => Send(AnalyticsEvent.AnalyticsEventType.PUZZLE_STARTED, ("level_id", s_LevelName), ("puzzle_name", puzzleName));

    public static void PuzzleStepEvent(string puzzleName, string description)
        => Send(AnalyticsEvent.AnalyticsEventType.PUZZLE_STEP, ("level_id", s_LevelName), ("puzzle_name", puzzleName), ("puzzle_step", description));

    public static void PuzzleFinishedEvent(string puzzleName) => Send(AnalyticsEvent.AnalyticsEventType.PUZZLE_FINISHED, ("level_id", s_LevelName), ("puzzle_name", puzzleName));

    public static void PositionReached(string locationDescription) => Send(AnalyticsEvent.AnalyticsEventType.REACHED_POSITION, ("level_id", s_LevelName), ("location", locationDescription));

    public static void StartGameModeEvent(string gameMode) => Send(AnalyticsEvent.AnalyticsEventType.STARTGAMEMODE, ("game_mode", gameMode));

    public static void ValidRewardClaimEvent(string reward) => Send(AnalyticsEvent.AnalyticsEventType.REWARDCLAIMED, ("reward", reward));

    public static void InvalidRewardClaimEvent(InvalidUsercodeReason reason) => Send(AnalyticsEvent.AnalyticsEventType.REWARDCLAIMEDINVALID, ("reason", reason.ToString()));

    /// <summary>
    /// Uses fixed keys and takes the menu as free text; the overload below uses the current
    /// element's name as the key instead.
    /// </summary>
    public static void UIClickEvent(string menuName, UIElement clickedElement)
        => Send(AnalyticsEvent.AnalyticsEventType.NAVIGATEUI, ("menu", menuName), ("clicked_element", clickedElement.ToString()));

    /// <summary>
    /// A click named after the current element: its value is the clicked element, with the level name when asked,
    /// and the first-play flag of the device when asked.
    /// </summary>
    public static void UIClickEvent(UIElement currentElement, UIElement clickedElement, bool includeCurrentLevelName, bool addFirstTimeUserBoolean)
    {
        string value = clickedElement.ToString();
        // From MenuLevels, a click on ButtonPlay before any level has started gives the key
        // "MenuLevels" with the value "ButtonPlay_NULL"; without the flag the value is just
        // "ButtonPlay".
        if (includeCurrentLevelName) value += "_" + s_LevelName;
        var p = new Dictionary<string, object?> { [currentElement.ToString()] = value };
        // Without a live sender the flag falls back to false, though only EventRaised listeners
        // would see that event.
        if (addFirstTimeUserBoolean) p["first_time_user"] = Instance?.m_IsFirstPlaySessionOnDevice ?? false;
        SendAnalyticsEvent(AnalyticsEvent.AnalyticsEventType.NAVIGATEUI, p);
    }

    public static void RegisterEvent(bool success, string? failReason = null)
    {
        var p = new Dictionary<string, object?> { ["success"] = success };
        // The reason is added only for a failure that has one; a reason passed along with a
        // success is ignored, and an empty one leaves the key out.
        if (!success && !string.IsNullOrEmpty(failReason)) p["fail_reason"] = failReason;
        SendAnalyticsEvent(AnalyticsEvent.AnalyticsEventType.REGISTER, p);
    }

    /// <summary>
    /// The popup is identified by its enum member name, sent under "name".
    /// </summary>
    public static void ShowPopUpEvent(UIElement popupElement) => Send(AnalyticsEvent.AnalyticsEventType.SHOWPOPUP, ("name", popupElement.ToString()));

    /// <summary>A page view: OPENMENU with the page name as "menu".</summary>
    public static void UIOpenMenuEvent(string menu) => Send(AnalyticsEvent.AnalyticsEventType.OPENMENU, ("menu", menu ?? ""));

    public static void CreateAccount(bool success) => Send(AnalyticsEvent.AnalyticsEventType.CREATEACCOUNT, ("success", success));

    public static void MissionClaimedEvent(string missionID) => Send(AnalyticsEvent.AnalyticsEventType.MISSIONCLAIMED, ("mission_id", missionID));

    /// <summary>The average frame rate of a polling interval with what the device is.</summary>
    public static void SendPerformanceDataEvent(float averageFPS)
        => Send(AnalyticsEvent.AnalyticsEventType.PERFORMANCE_DATA, ("average_fps", averageFPS), ("device_model", DeviceInfo.DeviceModel), ("device_type", DeviceInfo.DeviceType),
            ("operating_system", DeviceInfo.OperatingSystem), ("graphics_device_name", DeviceInfo.GraphicsDeviceName), ("graphics_device_version", DeviceInfo.GraphicsDeviceVersion),
            ("system_memory_size", DeviceInfo.SystemMemorySize), ("graphics_memory_size", DeviceInfo.GraphicsMemorySize), ("screen_width", DeviceInfo.ScreenWidth),
            ("screen_height", DeviceInfo.ScreenHeight), ("screen_dpi", DeviceInfo.ScreenDpi), ("network_type", DeviceInfo.NetworkType), ("locale", DeviceInfo.SystemLanguage));
}

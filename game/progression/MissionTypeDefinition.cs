/*
 * Carries a mission from its authored JSON through tracking and completion to a paid claim.
 * Initialize must come first: it makes the save record and joins its events, which the mission
 * passes on to its own listeners. StartTracking then lets SetProgress and AdvanceProgress through,
 * reaching the target leads to CompleteMission, and ClaimMission pays out and saves. A restore can
 * complete the mission too, through OnDeserializeComplete. The authored fields are shared between
 * worlds, while what changes in play sits in the RunState that State looks up for the current
 * world.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using Engine.Assets;
using Nimbrel.Flow;
using Protocol.Json;
using Quillon.Localization;
using Quillon.Popup;
using Quillon.SaveGame;

namespace Nimbrel.Progression;

/// <summary>
/// A task the player completes and then claims on the missions page for one completion of its tiered challenge.
/// The authored part is read-only; completed, claimed and progress live in a <see cref="MissionSaveData"/> made on the
/// first <see cref="Initialize"/>. Run-time state is kept per world, as definitions are shared.
/// </summary>
[DefinitionKind("missions")]
public partial class MissionTypeDefinition : Definition
{
    /// <summary>
    /// FromJson matches these names by exact case, so renaming a member breaks the definitions that
    /// use it.
    /// </summary>
    public enum Frequency { NEVERENDING = 0, DAILY = 1, WEEKLY = 2, MONTHLY = 3 }

    public delegate void MissionDelegate(MissionTypeDefinition mission, bool completed);
    public delegate void MissionProgressDelegate(MissionTypeDefinition mission, int progress);
    public delegate void MissionClaimedDelegate(MissionTypeDefinition mission, bool claimed);
    public delegate void VoidDelegate();

    /// <summary>Weekly periods end at the start of a Monday.</summary>
    public const DayOfWeek s_WeeklyResetDay = DayOfWeek.Monday;

    public int m_Priority;
    public string m_NameLocalizationID = "";
    public string m_DescriptionLocalizationID = "";
    public string m_MissionClaimButtonLocalizationID = "MISSIONS_BUTTON_CLAIM";
    public string m_MissionOpenButtonLocalizationID = "MISSIONS_BUTTON_OPEN";
    public string m_OKButtonLocalizationID = "MISSIONS_START_BUTTON";
    public string m_CancelButtonLocalizationID = "MISSIONS_CANCEL_BUTTON";
    public string m_MissionID = "Unique Mission ID";
    public ChallengeTypeDefinition? m_RequiredChallenge;
    public Frequency m_Frequency = Frequency.NEVERENDING;
    public bool m_IsOpenableMission;
    public string m_StartDate = "";
    public string m_EndDate = "";
    public int m_ProgressTarget = 2;
    public ChallengeTypeDefinition? m_TieredChallenge;
    public int m_Amount = 1;

    // ---- run-time state, one per world ----

    protected class RunState
    {
        /// <summary>
        /// Null until the first Initialize. It outlives OnDestroyed, so a later Initialize carries
        /// on with the same record.
        /// </summary>
        public MissionSaveData? Record;
        public bool IsTracking;
        public bool IsInitialized;
        public bool HasBeenDeserialized;
        public PreSaveHook? PreSave;
        public MissionDelegate? CompleteChanged;
        public MissionProgressDelegate? ProgressChanged;
        public MissionClaimedDelegate? ClaimedChanged;
        public VoidDelegate? DeserializeComplete;
        public SaveData.SaveDataDelegate? OnDeserialized;
        public MissionSaveData.BoolDelegate? OnCompleted;
        public MissionSaveData.ProgressDelegate? OnProgress;
        public MissionSaveData.BoolDelegate? OnClaimed;
    }

    private sealed class RunStates
    {
        /// <summary>
        /// Keys are held weakly and compared by reference, so a state lasts as long as its
        /// definition and the table does not keep that definition alive.
        /// </summary>
        public readonly ConditionalWeakTable<MissionTypeDefinition, RunState> Table = new();
        public TimeProvider DeviceClock = TimeProvider.System;
    }

    private static readonly WorldLocal<RunStates> s_RunStates = StaticManagers.Register(() => new RunStates());

    /// <summary>
    /// Made by CreateState on the first access in a world, so even a plain read such as IsTracking
    /// creates it.
    /// </summary>
    protected RunState State => s_RunStates.Value.Table.GetValue(this, m => m.CreateState());

    /// <summary>Kinds with fields of their own answer a subclass of <see cref="RunState"/>.</summary>
    protected virtual RunState CreateState() => new();

    /// <summary>The device's clock, which validity dates are measured by (tests give a fake one).</summary>
    public static TimeProvider DeviceClock
    {
        get => s_RunStates.Value.DeviceClock;
        set => s_RunStates.Value.DeviceClock = value ?? TimeProvider.System;
    }

    protected MissionSaveData? m_MissionSaveData => State.Record;

    /// <summary>
    /// The events write through to the run state, so a handler must be removed in the world it was
    /// added in; elsewhere the removal finds nothing.
    /// </summary>
    public event MissionDelegate? CompleteChangedEvent { add => State.CompleteChanged += value; remove => State.CompleteChanged -= value; }
    public event MissionProgressDelegate? ProgressChangedEvent { add => State.ProgressChanged += value; remove => State.ProgressChanged -= value; }
    public event MissionClaimedDelegate? ClaimedChangedDelegate { add => State.ClaimedChanged += value; remove => State.ClaimedChanged -= value; }
    public event VoidDelegate? DeserializeCompleteEvent { add => State.DeserializeComplete += value; remove => State.DeserializeComplete -= value; }

    // ---- accessors ----

    public string MissionID => m_MissionID;
    public Frequency MissionFrequency => m_Frequency;
    public int ProgressTarget => m_ProgressTarget;
    public bool IsOpenableMission => m_IsOpenableMission;
    public bool IsInitialized => State.IsInitialized;
    public bool IsTracking => State.IsTracking;
    public bool HasSaveData => State.Record != null;
    public bool HasBeenDeserialized => State.HasBeenDeserialized;
    /// <summary>
    /// Needs the record: before Initialize this throws, where IsCompleted logs an error and answers
    /// false. HasSaveData tells beforehand.
    /// </summary>
    public int Progress => State.Record!.Progress;

    /// <summary>The display order key: completed, unclaimed missions rise above every unfinished one.</summary>
    public int Priority => IsCompleted() && !IsClaimed() ? m_Priority + 999 : m_Priority;

    public int Points => m_TieredChallenge == null ? 0 : m_TieredChallenge.Experience * m_Amount;

    public Engine.UI.Sprite? RewardSprite => m_TieredChallenge?.Sprite;

    public string NameLocalized => LocalizationManager.GetText(m_NameLocalizationID);
    public string DescriptionLocalized => LocalizationManager.GetText(m_DescriptionLocalizationID);
    public string MissionClaimButtonLocalized => LocalizationManager.GetText(m_MissionClaimButtonLocalizationID);
    public string MissionOpenButtonLocalized => LocalizationManager.GetText(m_MissionOpenButtonLocalizationID);

    // ---- state queries ----

    public virtual bool IsCompleted()
    {
        // False can also mean that Initialize has not run yet; only the logged error tells the two
        // apart.
        var record = State.Record;
        if (record != null) return record.IsCompleted;
        Log.Error("Mission save data is null for mission " + Name);
        return false;
    }

    public virtual bool IsClaimed()
    {
        var record = State.Record;
        if (record != null) return record.Claimed;
        Log.Error("Mission save data is null for mission " + Name);
        return false;
    }

    /// <summary>On offer now: initialised, its required challenge done, and today (device date) within its dates.</summary>
    public virtual bool IsValid()
    {
        if (State.Record == null)
        {
            Log.Error("This mission was not initialized, please add it to the AllMissions list: " + Name);
            return false;
        }
        bool required = m_RequiredChallenge == null || m_RequiredChallenge.IsCompleted();
        // Only the calendar day counts, in the device's local zone, and both ends are included: a
        // start on the 5th and an end on the 7th give three days. An empty text leaves its side
        // open.
        DateTime today = DeviceClock.GetLocalNow().Date;
        bool started = m_StartDate.Length == 0 || (ParseDate(m_StartDate) is { } start && start <= today);
        // Before the start the answer is already no, so the end date is not parsed and a bad one
        // logs no warning.
        bool notEnded = !started || m_EndDate.Length == 0 || (ParseDate(m_EndDate) is { } end && end >= today);
        return required && started && notEnded;
    }

    // Authored dates are read in the device's culture; one that is no date closes the mission.
    private DateTime? ParseDate(string text)
    {
        // Dropping the time of day lets an end date authored with an hour still cover its whole
        // day.
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out var date)) return date.Date;
        Log.Warning("Mission " + Name + ": \"" + text + "\" is not a date.");
        return null;
    }

    // ---- the record ----

    /// <summary>Makes the record and hears its changes; true on the first call only.</summary>
    public virtual bool Initialize()
    {
        var state = State;
        if (state.IsInitialized) return false;
        state.Record ??= new MissionSaveData(m_MissionID, m_Frequency);
        state.OnDeserialized ??= OnDeserializeComplete;
        state.OnCompleted ??= OnMissionCompleted;
        state.OnProgress ??= OnMissionProgress;
        state.OnClaimed ??= OnMissionClaimed;
        var record = state.Record;
        // Removing first keeps each handler joined once, even if it is already on the record;
        // joined twice, it would pass every change on twice.
        record.DeserializeCompleteEvent -= state.OnDeserialized;
        record.DeserializeCompleteEvent += state.OnDeserialized;
        record.CompletedChangedEvent -= state.OnCompleted;
        record.CompletedChangedEvent += state.OnCompleted;
        record.ProgressChangedEvent -= state.OnProgress;
        record.ProgressChangedEvent += state.OnProgress;
        record.ClaimedChanged -= state.OnClaimed;
        record.ClaimedChanged += state.OnClaimed;
        state.IsInitialized = true;
        // Not read here: the restore at login reads it, after tracking started on the fresh record.
        return true;
    }

    /// <summary>
    /// Listeners hear of the restore before any completion it causes. Progress is checked against
    /// the current target, so a record restored with progress 5 completes if the target is now 3;
    /// CompleteMission leaves one that is already completed as it is. The success flag is not
    /// consulted.
    /// </summary>
    public virtual void OnDeserializeComplete(bool success)
    {
        State.DeserializeComplete?.Invoke();
        var record = State.Record;
        if (record != null && record.Progress >= m_ProgressTarget) CompleteMission();
    }

    private void OnMissionCompleted(bool completed) => State.CompleteChanged?.Invoke(this, completed);

    private void OnMissionProgress(int progress) => State.ProgressChanged?.Invoke(this, progress);

    private void OnMissionClaimed(bool claimed) => State.ClaimedChanged?.Invoke(this, claimed);

    public void Serialize() => State.Record?.Serialize();

    public void Deserialize()
    {
        State.Record?.Deserialize();
        // Tells that a restore was asked for, not that saved data was found.
        State.HasBeenDeserialized = true;
    }

    /// <summary>The world is done with this mission: it leaves its record and the save hook; the record is kept.</summary>
    public void OnDestroyed()
    {
        var state = State;
        var record = state.Record;
        if (record != null)
        {
            if (state.OnDeserialized != null) record.DeserializeCompleteEvent -= state.OnDeserialized;
            if (state.OnCompleted != null) record.CompletedChangedEvent -= state.OnCompleted;
            if (state.OnProgress != null) record.ProgressChangedEvent -= state.OnProgress;
            if (state.OnClaimed != null) record.ClaimedChanged -= state.OnClaimed;
        }
        State.PreSave?.Unsubscribe();
        state.IsInitialized = false;
    }

    // ---- tracking ----

    public virtual void StartTracking()
    {
        var state = State;
        // A completed mission does not start tracking, yet it still joins the save hook, so that
        // its record is written when the game saves. Initialize must have run: without a record
        // IsCompleted answers false, and tracking would start with nothing to write to.
        if (!IsCompleted()) state.IsTracking = true;
        (state.PreSave ??= new PreSaveHook(Serialize)).Subscribe();
    }

    public virtual void StopTracking()
    {
        State.IsTracking = false;
        State.PreSave?.Unsubscribe();
    }

    public virtual void ResetTracking()
    {
        // Writes to the record directly, so it works whether or not the mission is tracking. The
        // completed and claimed flags stay as they are.
        var record = State.Record;
        if (record == null || record.Progress == 0) return;
        record.SetProgress(0);
    }

    // ---- progress, completion, claim ----

    public void SetProgress(int newProgress)
    {
        // Calls are dropped while the mission is not tracking. The value goes in unclamped and
        // does not complete the mission here; AdvanceProgress takes care of both.
        var record = State.Record;
        if (!State.IsTracking || record == null) return;
        record.SetProgress(newProgress);
    }

    /// <summary>One step towards the target, never past it; completes at the target.</summary>
    protected void AdvanceProgress()
    {
        var record = State.Record;
        if (record == null) return;
        // From 1 of 2 the step gives Min(2, 2) = 2, and the mission completes. The record is read
        // back afterwards because SetProgress may have dropped the step: an untracked mission at 1
        // of 2 stays unfinished.
        SetProgress(Math.Min(record.Progress + 1, m_ProgressTarget));
        if (record.Progress >= m_ProgressTarget) CompleteMission();
    }

    public void CompleteMission()
    {
        // Asks neither for tracking nor for full progress, so a caller can complete a mission
        // outright, as the missions page does for openable ones.
        var record = State.Record;
        if (record == null)
        {
            Log.Warning("Trying to complete mission before mission is initialized, failing... :(");
            return;
        }
        if (record.IsCompleted) return;
        record.SetCompleted(true);
    }

    /// <summary>Pays a completed mission once: the daily-claim event, the claimed flag, the reward, a save, analytics.</summary>
    public void ClaimMission()
    {
        var record = State.Record;
        if (record == null)
        {
            Log.Warning("Trying to claim mission before mission is initialized, failing... :(");
            return;
        }
        // A claimed mission was paid already.
        if (record.Claimed) return;
        if (!record.IsCompleted)
        {
            Log.Warning("Trying to claim mission before mission is completed, failing... :(");
            return;
        }
        if (m_Frequency == Frequency.DAILY) EventTriggerManager.Instance?.RaiseEventOnDailyMissionClaim();
        // The flag goes up before the reward is paid, so a claim re-entered during the payment
        // stops at the Claimed check. The save comes after both, so that it covers the flag and
        // the reward.
        record.SetClaimed(true);
        AwardMissionRewards();
        SaveGameManager.SaveToFileAndDatabase();
        AnalyticsDataSender.MissionClaimedEvent(m_MissionID);
    }

    /// <summary>One completion of the tiered challenge (its items and XP) and a picture popup naming it.</summary>
    public void AwardMissionRewards()
    {
        // Without a tiered challenge there is no reward and no popup, but ClaimMission still goes
        // on to save. The challenge is serialized only after it is completed, so that what is
        // written includes this completion.
        var challenge = m_TieredChallenge;
        if (challenge == null) return;
        challenge.Initialize();
        challenge.CompleteChallenge();
        challenge.Serialize();
        PopupSystem.ShowSpritePopup(challenge.GetChallengeName(), challenge.GetChallengeDescription(),
            challenge.Sprite?.Texture as Engine.Platform.Image, () => { });
    }

    public void CheatProgress() => AdvanceProgress();

    public void CheatCompleteMission()
    {
        // Without tracking this is dropped, but CompleteMission still sets the flag.
        SetProgress(m_ProgressTarget);
        CompleteMission();
    }

    // ---- authored data ----

    protected override void FromJson(JsonNode json, DefinitionReader reader)
    {
        m_Priority = json["priority"].AsInt;
        m_NameLocalizationID = json["name_localization_id"].AsString;
        m_DescriptionLocalizationID = json["description_localization_id"].AsString;
        m_MissionClaimButtonLocalizationID = Text(json, "mission_claim_button_localization_id", m_MissionClaimButtonLocalizationID);
        m_MissionOpenButtonLocalizationID = Text(json, "mission_open_button_localization_id", m_MissionOpenButtonLocalizationID);
        m_OKButtonLocalizationID = Text(json, "ok_button_localization_id", m_OKButtonLocalizationID);
        m_CancelButtonLocalizationID = Text(json, "cancel_button_localization_id", m_CancelButtonLocalizationID);
        // This id is handed to the save record. With none authored the definition's name serves,
        // so renaming such a definition changes its id as well.
        m_MissionID = Text(json, "mission_id", Name);
        m_RequiredChallenge = reader.Reference<ChallengeTypeDefinition>(json["required_challenge"]);
        if (json.ContainsKey("frequency"))
        {
            // TryParse also accepts numbers, so "7" would parse to a value that has no name;
            // IsDefined turns it away, while "1" passes as DAILY. A bad value is reported and
            // leaves m_Frequency as it was.
            if (Enum.TryParse<Frequency>(json["frequency"].AsString, ignoreCase: false, out var frequency) && Enum.IsDefined(frequency)) m_Frequency = frequency;
            else reader.Error("frequency must be one of " + string.Join(", ", Enum.GetNames<Frequency>()));
        }
        m_IsOpenableMission = Flag(json, "is_openable_mission");
        m_StartDate = json["start_date"].AsString;
        m_EndDate = json["end_date"].AsString;
        // An absent key keeps the default of 2; the amount below keeps its 1 in the same way.
        if (json.ContainsKey("progress_target")) m_ProgressTarget = json["progress_target"].AsInt;
        m_TieredChallenge = reader.Reference<ChallengeTypeDefinition>(json["tiered_challenge"]);
        if (json.ContainsKey("amount")) m_Amount = json["amount"].AsInt;
    }

    protected static bool Flag(JsonNode json, string key) => json[key].IsBool && json[key].AsBool;

    /// <summary>
    /// An empty text or a value of another kind gives the fallback too, so a definition cannot
    /// blank out one of these ids.
    /// </summary>
    private static string Text(JsonNode json, string key, string fallback) => json[key].IsString && json[key].AsString.Length > 0 ? json[key].AsString : fallback;
}

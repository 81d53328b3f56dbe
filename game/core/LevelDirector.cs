/*
 * Runs one level: Initialize loads the last-session record, whose completion callback leads
 * through InitializeLevel to StartLevel, and the level then ends in PlayerVictory or OnLevelEnd,
 * or is rewound by ResetLevel. Other components take part by subscribing to the events, which are
 * raised in a fixed order. The started, ended and resetting flags decide which calls still have an
 * effect; a reset clears the ended flag but leaves the started one set. Name, ID and challenges
 * come from m_LevelData for a premade level, and the name and ID fall back to m_CustomLevelData
 * for a built one.
 */
using System.Collections;
using Engine.Timeline;
using Nimbrel.Audio;
using Nimbrel.Flow;
using Nimbrel.LevelEditor;
using Nimbrel.LevelObjects;
using Nimbrel.Progression;
using Protocol.Json;
using Quillon.General;
using Quillon.Localization;
using Quillon.Popup;
using Quillon.SaveGame;

namespace Nimbrel.Core;

/// <summary>
/// Owns a running level from start to victory, defeat, reset or quit, and raises the level events the rest of the
/// game hangs on. Also keeps the pause flag screens set, mutes sound effects for the frame of a reset and picks
/// the level's music.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "A component frees what it owns when it is destroyed.")]
public class LevelDirector : Singleton<LevelDirector>
{
    /// <summary>
    /// OnLevelEnd sends analytics for Quit, Reset and Death, while None and Victory would only
    /// reach its listeners. A win takes the separate PlayerVictory path, which does not raise
    /// OnLevelEndEvent.
    /// </summary>
    public enum LevelEndReason { None = 0, Victory = 1, Death = 2, Reset = 3, Quit = 4 }

    public delegate void LevelDirectorDelegate();
    public delegate void LevelDefeatDelegate(LevelEndReason reason);

    /// <summary>
    /// Both keys hold the player's input once the level is over. The director adds them but does
    /// not remove them: LevelTurnManager.OnReset empties the whole blocker when LevelPreResetEvent
    /// is raised.
    /// </summary>
    public const string c_PlayerVictoryKey = "LevelDirector: Player Victory";
    public const string c_PlayerDefeatedKey = "LevelDirector: Player Defeated";

    public LevelDataDefinition? m_LevelData;
    public LevelMaker? m_LevelBuilder;
    public PlayableDirector? m_VictoryDirector;
    /// <summary>
    /// Wait between the start of the victory timeline and LevelEndPostVictoryEvent. It is not tied
    /// to the timeline's length, and without a timeline the event follows at once.
    /// </summary>
    public float m_VictoryUIDelay = 0.5f;
    public LevelObjectSystemSettings? m_LevelObjectSystemSettings;
    protected CustomLevelData? m_CustomLevelData;
    protected bool m_HasLevelEnded;
    protected bool m_LevelUpdateRequested;
    /// <summary>
    /// Only stored here and handed out by IsLevelPaused; the director's own updates and events do
    /// not check it.
    /// </summary>
    protected bool m_IsLevelPaused;
    public Inventory? m_CurrentPlayerInventory;
    protected Inventory? m_CurrentShopInventory;
    protected LastSessionSaveData? m_LastSessionSaveData;
    /// <summary>
    /// Set only while a mute is waiting for the end of the frame, which is how OnDisabled knows
    /// whether it has to unmute.
    /// </summary>
    protected Routine? m_IgnoreSFXRoutine;
    protected bool m_IsLevelResetting;
    protected bool m_HasLevelStarted;
    protected AudioLoopStarter? m_AudioLoopStarter;
    /// <summary>
    /// When set, this starter is used instead of the level's own music. StartLevel clears it on
    /// each call, even on one that then returns early.
    /// </summary>
    protected AudioLoopStarter? m_LastAudioLoopStarterPlayed;
    private bool m_SubscribedToPreSave;
    /// <summary>
    /// Frame of the first request still pending. Later requests leave it alone, so asking again
    /// every frame cannot put the update off.
    /// </summary>
    private long m_LevelUpdateRequestFrame;

    /// <summary>
    /// A start raises LevelPreStartEvent, LevelStartEvent, GameStartedAtCheckpointEvent where a
    /// checkpoint applies, and LevelPostStartEvent, in that order.
    /// </summary>
    public event LevelDirectorDelegate? LevelPreStartEvent;
    public event LevelDirectorDelegate? LevelStartEvent;
    public event LevelDirectorDelegate? LevelPostStartEvent;
    public event LevelDirectorDelegate? LevelUpdateEvent;
    public event LevelDirectorDelegate? LevelPlayerStartUpdateEvent;
    public event LevelDirectorDelegate? LevelPreResetEvent;
    /// <summary>
    /// Raised only by ResetToStartLevel, ahead of the three events that ResetLevel raises and
    /// before ResetLevel marks the level as resetting.
    /// </summary>
    public event LevelDirectorDelegate? LevelPreResetStartEvent;
    public event LevelDirectorDelegate? LevelResetEvent;
    public event LevelDirectorDelegate? LevelPostResetEvent;
    public event LevelDirectorDelegate? LevelEndVictoryEvent;
    public event LevelDirectorDelegate? LevelEndPostVictoryEvent;
    public event LevelDefeatDelegate? OnLevelEndEvent;
#pragma warning disable CS0067 // kept for scenes that subscribe to it; the level itself never opens the shop
    public event LevelDirectorDelegate? OpenShopMenuEvent;
#pragma warning restore CS0067
    public event CheckpointSystem.CheckpointDelegate? GameStartedAtCheckpointEvent;

    public LevelDataDefinition? LevelData => m_LevelData;
    public CustomLevelData? CustomLevelData => m_CustomLevelData;
    public bool HasLevelEnded => m_HasLevelEnded;
    public bool IsLevelPaused => m_IsLevelPaused;
    public Inventory? CurrentPlayerInventory => m_CurrentPlayerInventory;
    public Inventory? CurrentShopInventory => m_CurrentShopInventory;
    public bool IsLevelResetting => m_IsLevelResetting;
    public bool HasLevelStarted => m_HasLevelStarted;
    public bool StartedFromGlobalScene { get; private set; }
    public LastSessionSaveData? LastSessionSaveData => m_LastSessionSaveData;

    public static LevelObjectSystemSettings? LevelObjectSystemSettings => Instance?.m_LevelObjectSystemSettings;

    /// <summary>
    /// Without a scene manager the mode is None, which StartLevel handles like a premade level,
    /// checkpoint included.
    /// </summary>
    private static GameMode CurrentGameMode => GameSceneManager.Instance?.CurrentGameMode ?? GameMode.None;

    // ---- start ----

    public void Initialize(bool startFromGlobalScene)
    {
        StartedFromGlobalScene = startFromGlobalScene;
        // Only a start outside the global scene makes this level the scene manager's current one;
        // otherwise m_CurrentLevel is left as it is.
        if (!startFromGlobalScene && m_LevelData != null)
        {
            m_LevelData.Initialize();
            var scenes = GameSceneManager.Instance;
            if (scenes != null) scenes.m_CurrentLevel = m_LevelData;
        }
        // A repeated Initialize drops the earlier record first, so that a late completion of its
        // load cannot start the level.
        if (m_LastSessionSaveData != null)
        {
            m_LastSessionSaveData.DeserializeCompleteEvent -= OnSaveDataDeserialized;
            m_LastSessionSaveData.Dispose();
        }
        m_LastSessionSaveData = new LastSessionSaveData();
        // Must be attached before Deserialize is called: the level starts from this callback, and
        // a completion raised inside the call would be missed.
        m_LastSessionSaveData.DeserializeCompleteEvent += OnSaveDataDeserialized;
        // Removing before adding keeps a single subscription when Initialize runs twice; removing
        // a handler that is not there does nothing.
        SaveGameManager.PreSaveToDiskEvent -= OnSaveToDisk;
        SaveGameManager.PreSaveToDiskEvent += OnSaveToDisk;
        m_SubscribedToPreSave = true;
        m_LastSessionSaveData.Deserialize();
    }

    public void OnSaveDataDeserialized(bool success)
    {
        // The handler serves one load only. ResetLevel deserializes the same record again, and
        // with the handler still attached each reset would initialize the level anew. The level
        // starts whether or not the load succeeded.
        if (m_LastSessionSaveData != null) m_LastSessionSaveData.DeserializeCompleteEvent -= OnSaveDataDeserialized;
        InitializeLevel();
    }

    public void InitializeLevel()
    {
        var scenes = GameSceneManager.Instance;
        // A premade level, or a missing scene manager, starts at once. A custom level has to wait
        // for its document, and everything else starts without level data.
        if (m_LevelData != null || scenes == null)
        {
            StartLevel("Premade level");
            return;
        }
        if (m_LevelBuilder != null && scenes.m_CurrentCustomLevel != null && scenes.CurrentGameMode == GameMode.CustomLevel)
        {
            m_CustomLevelData = scenes.m_CurrentCustomLevel;
            // The local ties the callback to the level requested here, even if m_CustomLevelData
            // has changed by the time it runs.
            var custom = m_CustomLevelData;
            custom.LoadFromServer(Quillon.WebAPI.DatabaseManager.Instance, document => OnCustomLevelLoaded(custom, document));
            return;
        }
        if (scenes.CurrentGameMode != GameMode.LevelEditor)
            Log.Warning("Level data has not been set in the LevelDirector. Save games will not work for this level!", this);
        StartLevel("Editor start");
    }

    private void OnCustomLevelLoaded(CustomLevelData custom, JsonNode? document)
    {
        // The answer can arrive after the director was destroyed, and a dead director must not
        // import sectors or start a level.
        if (!EngineObject.IsAlive(this)) return;
        if (document != null && m_LevelBuilder != null) m_LevelBuilder.ImportSectors(document, custom.m_LevelTheme);
        var checkpoints = CheckpointSystem.Instance;
        // Counted after the import, which is when the level's own checkpoints can be there. With
        // none the level does not start, and closing the popup leads to the main menu.
        if (checkpoints != null && checkpoints.LevelMakerCheckpoints.Count > 0)
        {
            StartLevel("Level builder level");
            return;
        }
        PopupSystem.ShowPopup(
            LocalizationManager.GetText("LEVELEDITOR_POPUP_CHECKPOINT_MISSING_TITLE"),
            LocalizationManager.GetText("LEVELEDITOR_POPUP_CHECKPOINT_MISSING_TEXT"),
            PopupSystem.PopupType.Ok,
            () => GameSceneManager.Instance?.LoadMainMenuScene(false, null));
    }

    public void StartLevel(string debugOrigin)
    {
        Log.Info("Level start origin: " + debugOrigin, this);
        m_LastAudioLoopStarterPlayed = null;
        var mode = CurrentGameMode;
        // Outside the editor a started level is not started twice, which would initialize and
        // track its challenges again. In the editor each call runs the full start.
        if (m_HasLevelStarted && mode != GameMode.LevelEditor) return;
        if (m_LevelData != null)
        {
            // Loops over a copy, so a challenge that changes the list while it starts cannot break
            // the loop.
            foreach (var challenge in m_LevelData.m_ChallengeRewardedOnCompletion.ToArray())
            {
                if (challenge == null) continue;
                challenge.Initialize();
                challenge.StartTracking();
            }
        }
        LevelPreStartEvent?.Invoke();
        LevelStartEvent?.Invoke();
        if (mode != GameMode.LevelEditor && mode != GameMode.CustomLevel)
        {
            // A missing scene manager or an index of -1 means checkpoint 0. An index outside the
            // list gives null instead of throwing: with 3 checkpoints, index 3 or -2 raises no
            // event and logs a warning if there is a checkpoint system.
            int index = GameSceneManager.Instance?.CheckpointToLoad ?? -1;
            if (index == -1) index = 0;
            var checkpoints = CheckpointSystem.Checkpoints;
            var checkpoint = index >= 0 && index < checkpoints.Count ? checkpoints[index] : null;
            if (checkpoint != null) GameStartedAtCheckpointEvent?.Invoke(checkpoint);
            else if (CheckpointSystem.Instance != null) Log.Warning("No checkpoint " + index + " to start the level at.", this);
        }
        // Set after the start events, so on a first start their listeners still see
        // HasLevelStarted as false, while those of LevelPostStartEvent see it as true.
        m_HasLevelStarted = true;
        if (m_LevelData != null)
        {
            // After Initialize(false) this is the second Initialize call on the same level data,
            // so that method has to bear being repeated.
            m_LevelData.Initialize();
            m_LevelData.StartLevel();
        }
        LevelPostStartEvent?.Invoke();
    }

    protected override void OnStarted() => PlayLevelMusicAndAmbience();

    public void PlayLevelMusicAndAmbience()
    {
        // The starter registered last wins, so calling this again brings back that music and not
        // the level's default loop.
        if (m_LastAudioLoopStarterPlayed != null)
        {
            m_LastAudioLoopStarterPlayed.ApplyAudioSettings();
            return;
        }
        if (m_AudioLoopStarter == null) m_AudioLoopStarter = GetComponent<AudioLoopStarter>();
        if (m_AudioLoopStarter == null) return;
        // The level data's loop replaces the starter's own on the default track; a level without
        // one plays what the starter is set up with.
        if (m_LevelData?.m_AudioLoop != null) m_AudioLoopStarter.ReplaceAudioLoop(m_LevelData.m_AudioLoop, AudioTrackSettings.TrackID.DEFAULT);
        m_AudioLoopStarter.ApplyAudioSettings();
    }

    /// <summary>
    /// Passing null hands the music back to the level's own starter at the next
    /// PlayLevelMusicAndAmbience call.
    /// </summary>
    public void SetLastAudioLoopStarterPlayed(AudioLoopStarter? starter) => m_LastAudioLoopStarterPlayed = starter;

    // ---- the step and updates ----

    public void PlayerMoveStart()
    {
        if (m_HasLevelEnded) return;
        LevelPlayerStartUpdateEvent?.Invoke();
    }

    public void PlayerMoveEnd()
    {
        if (m_HasLevelEnded) return;
        var triggers = EventTriggerManager.Instance;
        if (triggers != null) triggers.RaiseEventOnMakeAStep();
    }

    public void RequestLevelUpdate()
    {
        // Due in the next frame, also when asked for before this frame's own update ran.
        if (!m_LevelUpdateRequested) m_LevelUpdateRequestFrame = Time.FrameCount;
        m_LevelUpdateRequested = true;
    }

    protected override void OnUpdate() => OnFrame();

    // A reset mutes effects until the frame ends; a director switched off before then must not leave them muted.
    protected override void OnDisabled()
    {
        if (m_IgnoreSFXRoutine == null) return;
        m_IgnoreSFXRoutine = null;
        AudioPlayer.Instance?.IngoreSFX(false);
    }

    public void OnFrame()
    {
        // A request made in frame 10 is held back in frame 10 and served in frame 11. Before the
        // level has started a request stays pending and is not dropped.
        if (!m_HasLevelStarted || !m_LevelUpdateRequested || Time.FrameCount <= m_LevelUpdateRequestFrame) return;
        // An ended level still uses up the request, only without raising the event.
        if (!m_HasLevelEnded) LevelUpdateEvent?.Invoke();
        m_LevelUpdateRequested = false;
    }

    public void UpdateLevel()
    {
        // Raises the update at once, without asking whether the level has started. A pending
        // request is left in place and raises its own update later.
        if (!m_HasLevelEnded) LevelUpdateEvent?.Invoke();
    }

    // ---- end ----

    /// <summary>
    /// An exit's queued victory may be reported: the level is on, not resetting, and the turn is over, the
    /// enemies' walks included (no player-input and no enemy-movement key).
    /// </summary>
    public bool CanReportVictory()
    {
        if (m_HasLevelEnded || m_IsLevelResetting) return false;
        var turns = LevelTurnManager.Instance;
        return turns == null || turns.HasPlayerInput(false);
    }

    public void PlayerVictory()
    {
        // Input is blocked and the level marked as ended before any listener runs, so steps and
        // updates that listeners set off are already ignored.
        LevelTurnManager.Instance?.PlayerInputBlocker.Add(c_PlayerVictoryKey, this);
        m_HasLevelEnded = true;
        LevelEndVictoryEvent?.Invoke();
        if (m_LevelData != null)
        {
            var triggers = EventTriggerManager.Instance;
            if (triggers != null) triggers.RaiseEventOnLevelComplete(m_LevelData);
            // Completion comes before serializing, and serializing before the save, so that what
            // is written includes the win.
            m_LevelData.CompleteLevel();
            m_LevelData.LevelSaveData?.Serialize();
            SaveGameManager.SaveToFileAndDatabase();
        }
        m_CustomLevelData?.CompleteLevel();
        if (m_VictoryDirector != null)
        {
            // Stopping and going back to 0 makes the timeline play from its beginning when the
            // level is won again after a reset.
            m_VictoryDirector.Stop();
            m_VictoryDirector.Time = 0;
            m_VictoryDirector.Play();
            Timers.Schedule(m_VictoryUIDelay, () => LevelEndPostVictoryEvent?.Invoke(), this);
        }
        else LevelEndPostVictoryEvent?.Invoke();
    }

    public void OnLevelEnd(LevelEndReason reason)
    {
        // Ends the level without saving or resetting it; that is left to the caller, as
        // ResetLevelBehaviour does by following up with a reset or a scene load.
        LevelTurnManager.Instance?.PlayerInputBlocker.Add(c_PlayerDefeatedKey, this);
        m_HasLevelEnded = true;
        switch (reason)
        {
            case LevelEndReason.Quit: AnalyticsDataSender.LevelQuitEvent(); break;
            case LevelEndReason.Reset: AnalyticsDataSender.LevelFailEvent(false, true, false); break;
            case LevelEndReason.Death: AnalyticsDataSender.LevelFailEvent(true, false, false); break;
        }
        OnLevelEndEvent?.Invoke(reason);
    }

    public bool ResetLevel(bool force)
    {
        // An unforced reset before any recorded move changes nothing and returns false.
        if (!force && !HasPlayerMoved()) return false;
        m_HasLevelEnded = false;
        if (m_VictoryDirector != null) m_VictoryDirector.Stop();
        // An earlier mute routine is stopped first, so that only one is left to lift the mute.
        if (m_IgnoreSFXRoutine != null) StopRoutine(m_IgnoreSFXRoutine);
        m_IgnoreSFXRoutine = null;
        var routine = StartRoutine(IgnoreSFXRoutine());
        // A routine that has already finished is not stored, or OnDisabled would take the mute for
        // one still pending.
        if (routine.IsRunning) m_IgnoreSFXRoutine = routine;
        m_IsLevelResetting = true;
        // The finally block clears the resetting flag even when a listener throws; otherwise
        // CanReportVictory would keep answering false.
        try
        {
            m_LastSessionSaveData?.Deserialize();
            // The order matters: in the pre-reset pass the turn manager stops a waiting turn and
            // empties its blockers, so objects put back in the reset pass are not disturbed by
            // that turn.
            LevelPreResetEvent?.Invoke();
            LevelResetEvent?.Invoke();
            LevelPostResetEvent?.Invoke();
        }
        finally
        {
            m_IsLevelResetting = false;
        }
        return true;
    }

    public bool ResetToStartLevel(bool force)
    {
        // Checked here as well as in ResetLevel, so that a refused reset does not raise
        // LevelPreResetStartEvent.
        if (!force && !HasPlayerMoved()) return false;
        LevelPreResetStartEvent?.Invoke();
        return ResetLevel(force);
    }

    /// <summary>
    /// Turns true with the first ended turn and false again on pre-reset. Without a turn manager it
    /// is false, so only forced resets go through.
    /// </summary>
    private static bool HasPlayerMoved() => LevelTurnManager.Instance?.HasPlayerMoved ?? false;

    private IEnumerator IgnoreSFXRoutine()
    {
        var player = AudioPlayer.Instance;
        if (player != null) player.IngoreSFX(true);
        yield return new WaitForEndOfFrame();
        // Fetched again because the audio player may have gone or been replaced during the wait.
        player = AudioPlayer.Instance;
        if (player != null) player.IngoreSFX(false);
        m_IgnoreSFXRoutine = null;
    }

    /// <summary>Marks the level as resetting while the action runs (what the reset passes see).</summary>
    public void RunWhileResetting(Action action)
    {
        // The earlier value is restored, not false, so a call nested in a running reset does not
        // end the resetting state too soon.
        bool was = m_IsLevelResetting;
        m_IsLevelResetting = true;
        try { action(); }
        finally { m_IsLevelResetting = was; }
    }

    // ---- level data and the last session ----

    public LevelSaveData? GetLevelSaveData() => m_LevelData?.LevelSaveData;

    public bool HasLevelData() => m_LevelData != null;

    public bool HasLevelBeenCompleted() => m_LevelData != null && m_LevelData.HasLevelBeenCompleted();

    /// <summary>
    /// Without level data no pickup counts as removed, and removing one or undoing that does
    /// nothing.
    /// </summary>
    public bool HasPickupBeenRemoved(string pickupReferenceID) => m_LevelData != null && m_LevelData.HasPickupBeenRemoved(pickupReferenceID);

    public void RemovePickup(string id) => m_LevelData?.RemovePickup(id);

    public void UndoRemovePickup(string id) => m_LevelData?.UndoRemovePickup(id);

    public string GetLevelName()
    {
        if (m_LevelData != null) return LocalizationManager.GetText(m_LevelData.m_LevelNameLocalizationID);
        return m_CustomLevelData?.m_LevelName ?? "";
    }

    public string GetLevelID()
    {
        // A premade level is identified by its save name, not its localized title. A custom level
        // gives the same text as name and ID, and with neither the result is empty.
        if (m_LevelData != null) return m_LevelData.m_SaveGameVariableName;
        return m_CustomLevelData?.m_LevelName ?? "";
    }

    /// <summary>
    /// This is the level data's own list, not a copy, so a caller that changes it changes the
    /// level.
    /// </summary>
    public List<ChallengeTypeDefinition>? GetChallenges() => m_LevelData?.m_ChallengeRewardedOnCompletion;

    public void SetLastLevelSaveData(string levelReferenceID)
    {
        // An empty ID is ignored, so the level recorded before stays.
        if (string.IsNullOrEmpty(levelReferenceID)) return;
        m_LastSessionSaveData?.SetLastLevel(levelReferenceID);
    }

    public void SetLastCheckpointSaveData(int checkpointID) => m_LastSessionSaveData?.SetLastCheckpoint(checkpointID);

    public void SetLastQuestionSaveData(int questionID) => m_LastSessionSaveData?.SetLastQuestion(questionID);

    /// <summary>
    /// Without a record this gives 0, the same checkpoint StartLevel falls back to, while the
    /// question ID falls back to -1.
    /// </summary>
    public int GetLastCheckpointID() => m_LastSessionSaveData?.LastCheckpointID ?? 0;

    public int GetLastQuestionID() => m_LastSessionSaveData?.LastQuestionID ?? -1;

    public bool IsLevelSameAsLastSession()
        => m_LevelData != null && m_LastSessionSaveData != null && m_LevelData.m_SaveGameVariableName == m_LastSessionSaveData.LastLevelReferenceID;

    public void OnSaveToDisk()
    {
        if (m_LastSessionSaveData == null) return;
        // Runs on the save manager's pre-save event and stamps the current level into the record
        // before it is serialized. Without level data the level recorded earlier is kept.
        if (m_LevelData != null) m_LastSessionSaveData.SetLastLevel(m_LevelData.m_SaveGameVariableName);
        m_LastSessionSaveData.Serialize();
    }

    // ---- screens and developer entry points ----

    public bool SetLevelPaused(bool isPaused) => m_IsLevelPaused = isPaused;

    public void SetGlobalShopInventory(Inventory? inventory) => m_CurrentShopInventory = inventory;

    public void OpenAvatarMenu()
    {
        if (!GameSceneManager.HasInstance)
        {
            Log.Warning("Tried opening the 'In Game Menu' but no LevelManager could be found. Did you load the GlobalScene?", this);
            return;
        }
        Log.Error("Not implemented with new UI", this);
    }

    public void OpenAccountOverview(Inventory? inventory) => OpenAvatarMenu();

    public void OpenCustomization(Inventory? inventory) => Log.Error("Not implemented with new UI", this);

    /// <summary>
    /// Wins at once, without the CanReportVictory check for a running turn or reset.
    /// </summary>
    public void OnEventEndLevelWithPlayerVictoryCheat() => PlayerVictory();

    public void OnEventUpdateLevelCheat()
    {
        if (!m_HasLevelEnded) LevelUpdateEvent?.Invoke();
        // Acts as the end of a step. PlayerMoveEnd checks the ended flag again, since a listener
        // of the update may just have ended the level.
        PlayerMoveEnd();
    }

    public void OnEventResetLevelCheat() => ResetLevel(true);

    protected override void OnDestroyed()
    {
        // The level's music and whatever its story started on the other tracks end with it: the screen that
        // follows plays its own music, or there is silence.
        if (AudioLoopManager.Instance is { } loops && IsAlive(loops)) loops.StopAllAudioLoops();
        if (m_LastSessionSaveData != null)
        {
            m_LastSessionSaveData.DeserializeCompleteEvent -= OnSaveDataDeserialized;
        }
        // Saves while OnSaveToDisk is still subscribed and the record still exists, so a pre-save
        // event raised by this call can write the record. Unsubscribing and disposing have to stay
        // below.
        SaveGameManager.SaveToFileAndDatabase();
        if (m_LevelData != null)
        {
            // Counterpart of StartTracking in StartLevel.
            foreach (var challenge in m_LevelData.m_ChallengeRewardedOnCompletion.ToArray()) challenge?.StopTracking();
        }
        // The event is static, so a handler left on it would keep the destroyed director reachable
        // and have it called on later saves.
        if (m_SubscribedToPreSave) SaveGameManager.PreSaveToDiskEvent -= OnSaveToDisk;
        m_SubscribedToPreSave = false;
        // The record is per level: once the level is gone it must not stay registered with the save manager.
        m_LastSessionSaveData?.Dispose();
        m_LastSessionSaveData = null;
        base.OnDestroyed();
    }
}

/*
 * Describes a level by authored values that FromJson reads, and keeps its changing values apart in
 * a RunState per world and definition. Initialize creates the save record and loads it, and should
 * come before StartLevel, CompleteLevel and the pickup methods, which leave the progress unchanged
 * while there is no record. Listeners may subscribe earlier: they are cached and moved onto the
 * record when it is created. StartLevel also registers Serialize as a hook that runs before saves.
 */
using System.Runtime.CompilerServices;
using Engine.Assets;
using Engine.UI;
using Nimbrel.Audio;
using Nimbrel.Progression;
using Nimbrel.UI;
using Protocol.Json;
using Quillon.SaveGame;

namespace Nimbrel.Flow;

/// <summary>
/// A premade level of the campaign or of the class quests: its scene, texts, pictures, music, flags, shields and
/// reward-code settings. Its mutable state is the level record, which the definition creates, reads and writes.
/// </summary>
[DefinitionKind("levels")]
public class LevelDataDefinition : Definition
{
    /// <summary>
    /// Remains Campaign when the JSON has no game_mode or an unaccepted one.
    /// </summary>
    public GameMode m_GameMode = GameMode.Campaign;
    public string m_LevelNameLocalizationID = "";
    public string m_DescriptionLocalizationID = "";
    public string m_LongDescriptionLocalizationID = "";
    public Sprite? m_MenuSprite;
    public AssetReference m_MainMenuBackgroundRef = new();
    public Sprite? m_LoadingBackground;
    public bool m_RequireLogin = true;
    public bool m_ShowCommunityButtonToNewPlayer;
    public bool m_AlwaysShowLevel;
    public bool m_HideFromPlayers;
    public bool m_DontLockLevel;
    public bool m_ShowToPlayersAndTeachers;
    public bool m_HideFromQuickplay;
    public AudioLoopTypeDefinition? m_AudioLoop;
    /// <summary>
    /// Passed to the LevelSaveData constructor and sent as the level's name in analytics events, so
    /// changing it for a released level affects both.
    /// </summary>
    public string m_SaveGameVariableName = "";
    public string m_SceneName = "";
    public AssetReference m_SceneRef = new();
    public List<ChallengeTypeDefinition> m_ChallengeRewardedOnCompletion = new();
    public bool m_GiveRewardCodeOnCompletion;
    public string m_RewardCodeNameTokenPrefix = "";
    public string m_RewardCodeTypeToken = "";
    public int m_DaysBeforeRewardCodeExpires = 14;
    public ChallengeTypeDefinition? m_ChallengeRewardedByRewardCode;
    public List<Reward> m_ItemRewardedByRewardCode = new();
    public bool m_HideCheckpointsInLevelSelect;
    public int m_LID_CategoryIndex;
    public List<CheckpointData> m_UICheckpoints = new();

    public GameMode GameModeType => m_GameMode;
    public string NameLocalizationID => m_LevelNameLocalizationID;
    public string DescriptionLocalizationID => m_DescriptionLocalizationID;
    public string LongDescriptionLocalizationID => m_LongDescriptionLocalizationID;
    public Sprite? MenuSprite => m_MenuSprite;
    public AssetReference MainMenuBackgroundRef => m_MainMenuBackgroundRef;
    public Sprite? LoadingBackground => m_LoadingBackground;
    public bool RequireLogin => m_RequireLogin;
    public bool ShowCommunityButtonToNewPlayer => m_ShowCommunityButtonToNewPlayer;
    public bool AlwaysShowLevel => m_AlwaysShowLevel;
    public bool HideFromPlayers => m_HideFromPlayers;
    public bool DontLockLevel => m_DontLockLevel;
    public bool ShowToPlayersAndTeachers => m_ShowToPlayersAndTeachers;
    public bool HideFromQuickplay => m_HideFromQuickplay;
    public AudioLoopTypeDefinition? Music => m_AudioLoop;
    public string SaveGameVariableName => m_SaveGameVariableName;
    public string SceneName => m_SceneName;
    public AssetReference SceneRef => m_SceneRef;
    public List<ChallengeTypeDefinition> ChallengeRewardedOnCompletion => m_ChallengeRewardedOnCompletion;
    public bool GiveRewardCodeOnCompletion => m_GiveRewardCodeOnCompletion;
    public string RewardCodeNameTokenPrefix => m_RewardCodeNameTokenPrefix;
    public string RewardCodeTypeToken => m_RewardCodeTypeToken;
    public int DaysBeforeRewardCodeExpires => m_DaysBeforeRewardCodeExpires;
    public ChallengeTypeDefinition? ChallengeRewardedByRewardCode => m_ChallengeRewardedByRewardCode;
    /// <summary>
    /// An override replaces the authored list as a whole. An empty override therefore means no
    /// items, while setting it to null brings the authored items back.
    /// </summary>
    public List<Reward> ItemsRewardedByRewardCode => State.OverriddenItems ?? m_ItemRewardedByRewardCode;
    public bool HideCheckpointsInUI => m_HideCheckpointsInLevelSelect;
    public int LID_CategoryIndex => m_LID_CategoryIndex;
    public List<CheckpointData> CheckpointData => m_UICheckpoints;

    /// <summary>The level's record, created by <see cref="Initialize"/>; kept per world, as definitions are shared.</summary>
    public LevelSaveData? m_LevelSaveData
    {
        get => State.Record;
        set => State.Record = value;
    }

    public LevelSaveData? LevelSaveData => m_LevelSaveData;

    /// <summary>
    /// A missing record counts as None, so this is true before Initialize.
    /// </summary>
    public bool IsNeverLoaded => (m_LevelSaveData?.CurrentLevelState ?? LevelState.None) == LevelState.None;

    /// <summary>
    /// Gives 0 without a record, the same as a record whose checkpoint index is 0.
    /// </summary>
    public int LastReachedCheckpoint => m_LevelSaveData?.CheckpointIndex ?? 0;

    // ---- the record ----

    public void Initialize()
    {
        var state = State;
        // The record is created once per world. A later call keeps the object and its subscribers
        // and only deserializes it again.
        if (state.Record == null)
        {
            state.Record = new LevelSaveData(m_SaveGameVariableName);
            // Waiting callbacks are attached before Deserialize, so they are already listening
            // when the stored state is read. The lists are then cleared, because from here on
            // subscriptions go straight to the record.
            foreach (var callback in state.CachedLevelSaveDataCallbacks ?? new()) state.Record.LevelStateChangedEvent += callback;
            foreach (var callback in state.CachedRemovedPickupCallbacks ?? new()) state.Record.RemovedPickupChangedEvent += callback;
            state.CachedLevelSaveDataCallbacks?.Clear();
            state.CachedRemovedPickupCallbacks?.Clear();
        }
        state.Record.Deserialize();
    }

    /// <summary>A first start makes the record Started; from then on it is written with every save.</summary>
    public void StartLevel()
    {
        var record = m_LevelSaveData;
        // Only None moves to Started, so replaying a completed level does not take its completion
        // away.
        if (record != null && record.CurrentLevelState == LevelState.None) record.SetState(LevelState.Started);
        // The hook is created on the first start and reused afterwards, so repeated starts
        // subscribe the same object instead of making a new one each time.
        var state = State;
        (state.PreSave ??= new PreSaveHook(Serialize)).Subscribe();
    }

    /// <summary>
    /// Called by the pre-save hook; does nothing while there is no record.
    /// </summary>
    public void Serialize() => m_LevelSaveData?.Serialize();

    public void CompleteLevel() => m_LevelSaveData?.SetState(LevelState.Completed);

    /// <summary>
    /// Completed counts as started too; a missing record counts as neither.
    /// </summary>
    public bool HasLevelBeenStarted() => m_LevelSaveData is { CurrentLevelState: LevelState.Started or LevelState.Completed };

    public bool HasLevelBeenCompleted() => m_LevelSaveData is { CurrentLevelState: LevelState.Completed };

    public void SubscribeToLevelStateChangedEvent(LevelSaveData.LevelStateDelegate callback)
    {
        var state = State;
        // Before Initialize the callback waits in the cache, so callers need not care whether the
        // record exists yet.
        if (state.Record != null) state.Record.LevelStateChangedEvent += callback;
        else (state.CachedLevelSaveDataCallbacks ??= new()).Add(callback);
    }

    public void UnsubscribeFromLevelStateChangedEvent(LevelSaveData.LevelStateDelegate callback)
    {
        var state = State;
        // Also withdraws a callback that is still waiting, so it is not attached when the record
        // is created later.
        if (state.Record != null) state.Record.LevelStateChangedEvent -= callback;
        else state.CachedLevelSaveDataCallbacks?.Remove(callback);
    }

    public void SubscribeToPickupRemovedEvent(LevelSaveData.PickupDelegate callback)
    {
        var state = State;
        // Follows the same rule as the state event: straight to the record if there is one,
        // otherwise cached until Initialize.
        if (state.Record != null) state.Record.RemovedPickupChangedEvent += callback;
        else (state.CachedRemovedPickupCallbacks ??= new()).Add(callback);
    }

    public void UnsubscribeFromPickupRemovedEvent(LevelSaveData.PickupDelegate callback)
    {
        var state = State;
        // Looks in the same place where the subscription would be now, since Initialize moves the
        // cached ones onto the record.
        if (state.Record != null) state.Record.RemovedPickupChangedEvent -= callback;
        else state.CachedRemovedPickupCallbacks?.Remove(callback);
    }

    /// <summary>Callbacks waiting for a record (tests read it).</summary>
    public int CachedCallbackCount => (State.CachedLevelSaveDataCallbacks?.Count ?? 0) + (State.CachedRemovedPickupCallbacks?.Count ?? 0);

    /// <summary>
    /// Needs no cache, unlike the record events, because the challenges are definitions that exist
    /// without a record. Null entries in the list are skipped.
    /// </summary>
    public void SubscribeToChallangeStateChangedEvent(ChallengeTypeDefinition.ChallengeDelegate callback)
    {
        foreach (var challenge in m_ChallengeRewardedOnCompletion)
        {
            if (challenge != null) challenge.CompleteChangedEvent += callback;
        }
    }

    /// <summary>
    /// Must be given the same callback as the subscription, and walks the same list, so that list
    /// should not change in between.
    /// </summary>
    public void UnsubscribeFromChallengeStateChangedEvent(ChallengeTypeDefinition.ChallengeDelegate callback)
    {
        foreach (var challenge in m_ChallengeRewardedOnCompletion)
        {
            if (challenge != null) challenge.CompleteChangedEvent -= callback;
        }
    }

    /// <summary>Promotional events give other reward-code items.</summary>
    public void OverrideItemRewards(List<Reward> rewards) => State.OverriddenItems = rewards;

    /// <summary>
    /// The pickup is noted as collected in the record; without a record the call has no effect.
    /// </summary>
    public void RemovePickup(string pickupReferenceID) => m_LevelSaveData?.AddCollectedPickup(pickupReferenceID);

    public void UndoRemovePickup(string pickupReferenceID) => m_LevelSaveData?.RemoveCollectedPickup(pickupReferenceID);

    /// <summary>
    /// False without a record, so all pickups count as present before Initialize.
    /// </summary>
    public bool HasPickupBeenRemoved(string pickupReferenceID) => m_LevelSaveData != null && m_LevelSaveData.IsPickupCollected(pickupReferenceID);

    // ---- run-time links, one set per world ----

    private sealed class RunState
    {
        public LevelSaveData? Record;
        public List<LevelSaveData.LevelStateDelegate>? CachedLevelSaveDataCallbacks;
        public List<LevelSaveData.PickupDelegate>? CachedRemovedPickupCallbacks;
        /// <summary>
        /// Null means no override is active.
        /// </summary>
        public List<Reward>? OverriddenItems;
        public PreSaveHook? PreSave;
    }

    private sealed class RunStates
    {
        /// <summary>
        /// Keyed weakly by the definition object, so an entry does not keep its definition alive
        /// and can go once the definition is collected.
        /// </summary>
        public readonly ConditionalWeakTable<LevelDataDefinition, RunState> Table = new();
    }

    private static readonly WorldLocal<RunStates> s_RunStates = new(() => new RunStates());

    /// <summary>
    /// The first access creates an empty RunState and later ones in the same world return that one,
    /// so callers never get null.
    /// </summary>
    private RunState State => s_RunStates.Value.Table.GetValue(this, _ => new RunState());

    // ---- authored data ----

    protected override void FromJson(JsonNode json, DefinitionReader reader)
    {
        if (json.ContainsKey("game_mode"))
        {
            // Names must match in case: "ClassQuest" is accepted, "classquest" is an error. None,
            // LevelEditor and CustomLevel parse but are refused, as they are not modes of a
            // premade level.
            if (Enum.TryParse<GameMode>(json["game_mode"].AsString, ignoreCase: false, out var mode) && mode is GameMode.Campaign or GameMode.ClassQuest or GameMode.EventLevel) m_GameMode = mode;
            else reader.Error("game_mode must be Campaign, ClassQuest or EventLevel");
        }
        m_LevelNameLocalizationID = json["level_name_localization_id"].AsString;
        m_DescriptionLocalizationID = json["description_localization_id"].AsString;
        m_LongDescriptionLocalizationID = json["long_description_localization_id"].AsString;
        m_MenuSprite = FlatPicture.FromJson(json["menu_sprite"], Name + "_menu");
        m_MainMenuBackgroundRef = new AssetReference(json["main_menu_background_ref"].AsString);
        m_LoadingBackground = FlatPicture.FromJson(json["loading_background"], Name + "_loading");
        // The only flag here that falls back to true: a level needs a login unless its JSON says
        // otherwise.
        m_RequireLogin = Flag(json, "require_login", true);
        m_ShowCommunityButtonToNewPlayer = Flag(json, "show_community_button_to_new_player", false);
        m_AlwaysShowLevel = Flag(json, "always_show_level", false);
        m_HideFromPlayers = Flag(json, "hide_from_players", false);
        m_DontLockLevel = Flag(json, "dont_lock_level", false);
        m_ShowToPlayersAndTeachers = Flag(json, "show_to_players_and_teachers", false);
        m_HideFromQuickplay = Flag(json, "hide_from_quickplay", false);
        m_AudioLoop = reader.Reference<AudioLoopTypeDefinition>(json["audio_loop"]);
        m_SaveGameVariableName = json["save_game_variable_name"].AsString;
        m_SceneName = json["scene_name"].AsString;
        m_SceneRef = new AssetReference(json["scene_ref"].AsString);
        m_GiveRewardCodeOnCompletion = Flag(json, "give_reward_code_on_completion", false);
        m_RewardCodeNameTokenPrefix = json["reward_code_name_token_prefix"].AsString;
        m_RewardCodeTypeToken = json["reward_code_type_token"].AsString;
        // Anything but a number keeps the default of 14 days.
        if (json["days_before_reward_code_expires"].IsNumber) m_DaysBeforeRewardCodeExpires = json["days_before_reward_code_expires"].AsInt;
        foreach (var entry in json["item_rewarded_by_reward_code"])
        {
            string item = entry["item"].AsString;
            // An entry without an item is reported and left out, while the entries after it are
            // still read.
            if (item.Length == 0) { reader.Error("a reward without item"); continue; }
            // A missing or non-numeric amount means 1; a given number is taken as it is, zero
            // included.
            m_ItemRewardedByRewardCode.Add(new Reward { m_ItemReferenceID = item, RewardAmount = entry["amount"].IsNumber ? entry["amount"].AsInt : 1 });
        }
        foreach (var challenge in reader.References<ChallengeTypeDefinition>(json["challenge_rewarded_on_completion"])) m_ChallengeRewardedOnCompletion.Add(challenge);
        m_ChallengeRewardedByRewardCode = reader.Reference<ChallengeTypeDefinition>(json["challenge_rewarded_by_reward_code"]);
        m_HideCheckpointsInLevelSelect = Flag(json, "hide_checkpoints_in_level_select", false);
        m_LID_CategoryIndex = json["lid_category_index"].AsInt;
        foreach (var row in json["ui_checkpoints"])
        {
            // The index becomes part of the picture's name: for a definition named "forest", index
            // 2 gives "forest_checkpoint_2". Rows keep their JSON order and are not checked for
            // repeated indexes.
            m_UICheckpoints.Add(new CheckpointData
            {
                m_CheckpointIndex = row["checkpoint_index"].AsInt,
                m_LocalizationID = row["localization_id"].AsString,
                m_CheckpointSprite = FlatPicture.FromJson(row["sprite"], Name + "_checkpoint_" + row["checkpoint_index"].AsInt),
            });
        }
        // These two are required: the first names the save record, the second is what
        // GameSceneManager downloads and loads.
        if (m_SaveGameVariableName.Length == 0) reader.Error("save_game_variable_name is empty");
        if (!m_SceneRef.IsSet) reader.Error("scene_ref is empty");
    }

    /// <summary>
    /// Only a real JSON boolean counts. A missing key, the text "true" or the number 1 all give the
    /// fallback.
    /// </summary>
    private static bool Flag(JsonNode json, string key, bool fallback) => json[key].IsBool ? json[key].AsBool : fallback;
}

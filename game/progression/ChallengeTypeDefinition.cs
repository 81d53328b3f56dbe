using System.Runtime.CompilerServices;
using Engine.Assets;
using Engine.Mathematics;
using Engine.UI;
using Nimbrel.Audio;
using Nimbrel.Avatar;
using Nimbrel.Flow;
using Protocol.Json;
using Quillon.Localization;
using Quillon.Popup;
using Quillon.SaveGame;

namespace Nimbrel.Progression;

/// <summary>What a challenge is about; shown on nothing, kept for authoring.</summary>
public enum Theme { Hacking = 1, Safety = 2, Encryption = 3, DigitalMoney = 4, Technical = 5, Logic = 6, Maker = 7 }

/// <summary>
/// A challenge, shown to players as a shield: an authored goal with a name, a picture, XP and item rewards. Its
/// mutable part is a <see cref="ChallengeSaveData"/> made on the first <see cref="Initialize"/>; the rewards are paid
/// once per completion, counted by the key-value "ItemReward_" + <see cref="DatabaseToken"/>. Run-time state is kept
/// per world, as definitions are shared.
/// </summary>
[DefinitionKind("shields")]
public class ChallengeTypeDefinition : Definition
{
    public const string RewardKeyPrefix = "ItemReward_";
    public const string ItemUnlockedTextID = "UI_POPUP_ITEM_UNLOCKED_TEXT";

    public delegate void ChallengeDelegate(ChallengeTypeDefinition challenge, int completedCount, bool whileLoading);
    public delegate void VoidDelegate();

    /// <summary>Items paid per completion.</summary>
    public sealed class Reward
    {
        public ItemTypeDefinition? Item;
        public int RewardAmount;
        public bool ShowPopup = true;
    }

    public string m_NameLocalizationID = "";
    public string m_DescriptionLocalizationID = "";
    public string m_ProgressLocalizationID = "";
    public Sprite? m_Sprite;
    public Theme m_Theme = Theme.Hacking;
    public int m_Experience;
    public int m_TargetProgress;
    public bool m_IsHidden;
    public bool m_IsStackable;
    public bool m_ReadOnly;
    public string m_DatabaseToken = "";
    public List<Reward> m_Rewards = new();

    // ---- run-time state, one per world ----

    /// <summary>What a challenge holds while the game runs; kinds keep their own fields in a subclass.</summary>
    protected class RunState
    {
        public ChallengeSaveData? Record;
        public bool IsTracking;
        public bool IsInitialized;
        public bool HasBeenDeserialized;
        public bool IsDirty;
        public PreSaveHook? PreSave;
        public ChallengeDelegate? CompleteChanged;
        public VoidDelegate? DeserializeComplete;
        public SaveData.SaveDataDelegate? OnDeserializeComplete;
        public ChallengeSaveData.CountDelegate? OnCompleted;
    }

    private sealed class RunStates
    {
        public readonly ConditionalWeakTable<ChallengeTypeDefinition, RunState> Table = new();
        public ChallengeDelegate? AnyChallengeCompleteChanged;
    }

    private static readonly WorldLocal<RunStates> s_RunStates = StaticManagers.Register(() => new RunStates());

    protected RunState State => s_RunStates.Value.Table.GetValue(this, c => c.CreateState());

    /// <summary>Kinds with fields of their own answer a subclass of <see cref="RunState"/>.</summary>
    protected virtual RunState CreateState() => new();

    protected ChallengeSaveData? m_ChallengeSaveData => State.Record;

    /// <summary>Raised with every change of this challenge's completed count.</summary>
    public event ChallengeDelegate? CompleteChangedEvent
    {
        add => State.CompleteChanged += value;
        remove => State.CompleteChanged -= value;
    }

    /// <summary>Raised after any challenge's completed count changes, with the same arguments.</summary>
    public static event ChallengeDelegate? AnyChallengeCompleteChangedEvent
    {
        add => s_RunStates.Value.AnyChallengeCompleteChanged += value;
        remove => s_RunStates.Value.AnyChallengeCompleteChanged -= value;
    }

    public event VoidDelegate? DeserializeCompleteEvent
    {
        add => State.DeserializeComplete += value;
        remove => State.DeserializeComplete -= value;
    }

    // ---- accessors ----

    public string NameLocalizationID => m_NameLocalizationID;
    public string DescriptionLocalizationID => m_DescriptionLocalizationID;
    public string ProgressLocalizationID => m_ProgressLocalizationID;
    public Sprite? Sprite => m_Sprite;
    public Theme Theme => m_Theme;
    public int Experience => m_Experience;
    public int TargetProgress => m_TargetProgress;
    public bool IsHidden => m_IsHidden;
    public bool IsStackable => m_IsStackable;
    public string DatabaseToken => m_DatabaseToken;
    public IReadOnlyList<Reward> Rewards => m_Rewards;
    public bool IsTracking => State.IsTracking;
    public bool HasBeenDeserialized => State.HasBeenDeserialized;

    public bool IsDirty
    {
        get => State.IsDirty;
        set => State.IsDirty = value;
    }

    public void SetDirty() => State.IsDirty = true;

    // ---- the record ----

    public virtual bool Initialize()
    {
        InitializeInternal();
        Deserialize();
        return true;
    }

    /// <summary>Makes the record on the first call; true only on that call.</summary>
    public bool InitializeInternal()
    {
        var state = State;
        if (state.IsInitialized) return false;
        state.Record ??= new ChallengeSaveData(m_DatabaseToken, m_ReadOnly);
        state.OnDeserializeComplete ??= OnDeserializeComplete;
        state.OnCompleted ??= OnChallengeCompleted;
        state.Record.DeserializeCompleteEvent -= state.OnDeserializeComplete;
        state.Record.DeserializeCompleteEvent += state.OnDeserializeComplete;
        state.Record.CompletedChangedEvent -= state.OnCompleted;
        state.Record.CompletedChangedEvent += state.OnCompleted;
        state.IsInitialized = true;
        return true;
    }

    public void Deserialize()
    {
        State.Record?.Deserialize();
        State.HasBeenDeserialized = true;
    }

    public void Serialize() => State.Record?.Serialize();

    private void OnDeserializeComplete(bool success) => State.DeserializeComplete?.Invoke();

    private void OnChallengeCompleted(int completedCount, bool whileLoading)
    {
        State.CompleteChanged?.Invoke(this, completedCount, whileLoading);
        s_RunStates.Value.AnyChallengeCompleteChanged?.Invoke(this, completedCount, whileLoading);
    }

    /// <summary>Replays the record's completion and progress to the listeners (after every shield was loaded).</summary>
    public void ChallengesDoneInitializing()
    {
        var record = State.Record;
        if (record == null)
        {
            Log.Warning("Challenge is not initialized, failing... :(");
            return;
        }
        record.ChallengesDoneInitializing();
    }

    /// <summary>The world is done with this challenge: leaves the record and the save hook; the record is kept.</summary>
    public void OnDestroyed()
    {
        var state = State;
        if (state.Record != null)
        {
            if (state.OnDeserializeComplete != null) state.Record.DeserializeCompleteEvent -= state.OnDeserializeComplete;
            if (state.OnCompleted != null) state.Record.CompletedChangedEvent -= state.OnCompleted;
        }
        State.PreSave?.Unsubscribe();
        state.IsInitialized = false;
    }

    // ---- tracking ----

    public virtual void StartTracking()
    {
        var state = State;
        if (state.Record == null || !state.Record.IsCompleted) state.IsTracking = true;
        (state.PreSave ??= new PreSaveHook(Serialize)).Subscribe();
    }

    public virtual void StopTracking()
    {
        State.IsTracking = false;
        State.PreSave?.Unsubscribe();
    }

    // ---- reading ----

    public virtual string GetChallengeName() => LocalizationManager.GetText(m_NameLocalizationID);

    public virtual string GetChallengeDescription() => LocalizationManager.GetText(m_DescriptionLocalizationID);

    public bool HasChallengeDescription() => !string.IsNullOrEmpty(m_DescriptionLocalizationID);

    public bool IsCompleted() => State.Record is { IsCompleted: true };

    public int GetCompleteCount() => State.Record?.CompletedCount ?? 0;

    public int GetProgress() => State.Record?.Progress ?? 0;

    public DateTime CompletedAt() => State.Record?.CompletedAt ?? DateTime.MinValue;

    public int GetTotalRewardAmount() => m_Rewards.Sum(r => r.RewardAmount);

    /// <summary>Authoring check: a text, the picture or the token is missing, or the XP is negative.</summary>
    public bool IsMissingInfo()
        => !LocalizationManager.IsTextAvailable(m_NameLocalizationID) || !LocalizationManager.IsTextAvailable(m_DescriptionLocalizationID)
            || m_Sprite == null || m_Experience < 0 || string.IsNullOrEmpty(m_DatabaseToken);

    // ---- completion and payment ----

    public void CompleteChallenge()
    {
        var record = State.Record;
        if (record == null)
        {
            Log.Warning("Trying to complete challenge before challenge is initialized, failing... :(");
            return;
        }
        bool wasCompleted = record.IsCompleted;
        if (m_IsStackable)
        {
            record.Complete();
            AwardRewards();
            return;
        }
        record.SetCompleted(1);
        if (!wasCompleted) AwardRewards();
    }

    /// <summary>
    /// Pays every completion not paid yet, one at a time. A completion counts as paid only once its items went
    /// into the player's persistent inventory, so without one the rewards wait for a later call.
    /// </summary>
    public void AwardRewards()
    {
        var record = State.Record;
        if (m_Rewards.Count == 0 || record == null || !record.IsCompleted) return;
        string key = RewardKeyPrefix + m_DatabaseToken;
        while (KeyValues.GetInt(key) < record.CompletedCount)
        {
            if (AvatarManager.Instance?.PlayerInventoryReference?.Reference is not PersistentInventory inventory)
            {
                Log.Warning("No persistent player inventory: the rewards of " + m_DatabaseToken + " wait until there is one.");
                return;
            }
            foreach (var reward in m_Rewards)
            {
                inventory.AddItem(reward.Item, reward.RewardAmount);
                if (reward.ShowPopup && reward.Item != null) ShowRewardPopup(reward);
            }
            KeyValues.Increment(key);
            KeyValues.Save();
            SaveGameManager.SaveToFileAndDatabase();
        }
    }

    private void ShowRewardPopup(Reward reward)
    {
        var item = reward.Item!;
        string title = (reward.RewardAmount > 0 ? reward.RewardAmount + " X " : "") + LocalizationManager.GetText(item.GetLocalizationID(reward.RewardAmount));
        string body = LocalizationManager.GetText(ItemUnlockedTextID, GetChallengeName());
        PopupSystem.ShowSpritePopup(title, body, RewardPicture(item, reward.RewardAmount), () => { },
            Definitions.Get<SoundEffectTypeDefinition>(RewardSoundName)?.GetAudioClip());
    }

    public const string RewardSoundName = "reward";

    /// <summary>The item's icon (rendered for avatar attributes), its own picture without an icon manager.</summary>
    private static Engine.Platform.Image? RewardPicture(ItemTypeDefinition item, int amount)
    {
        var icon = AttributeIconCameraManager.Instance?.GetOrRenderIconFromDefinition(item, Color.White, amount, 0) ?? item.GetInventorySprite(amount);
        return icon?.Texture as Engine.Platform.Image;
    }

    // ---- authored data ----

    protected override void FromJson(JsonNode json, DefinitionReader reader)
    {
        m_NameLocalizationID = json["name_localization_id"].AsString;
        m_DescriptionLocalizationID = json["description_localization_id"].AsString;
        m_ProgressLocalizationID = json["progress_localization_id"].AsString;
        if (json.ContainsKey("theme"))
        {
            if (Enum.TryParse<Theme>(json["theme"].AsString, ignoreCase: false, out var theme) && Enum.IsDefined(theme)) m_Theme = theme;
            else reader.Error("theme must be one of " + string.Join(", ", Enum.GetNames<Theme>()));
        }
        m_Sprite = json["sprite"].IsString ? FlatPicture.FromJson(json["sprite"], Name) : ShieldPicture.ForTheme(m_Theme);
        m_Experience = json["experience"].AsInt;
        m_TargetProgress = json["target_progress"].AsInt;
        m_IsHidden = Flag(json, "is_hidden");
        m_IsStackable = Flag(json, "is_stackable");
        m_ReadOnly = Flag(json, "read_only");
        m_DatabaseToken = json["database_token"].IsString ? json["database_token"].AsString : Name;
        if (m_DatabaseToken.Length == 0) reader.Error("database_token is empty");
        foreach (var row in json["rewards"])
        {
            var item = reader.Reference<ItemTypeDefinition>(row["item"]);
            if (item == null) { reader.Error("a reward without item"); continue; }
            m_Rewards.Add(new Reward { Item = item, RewardAmount = row["amount"].AsInt, ShowPopup = !row["show_popup"].IsBool || row["show_popup"].AsBool });
        }
    }

    protected static bool Flag(JsonNode json, string key) => json[key].IsBool && json[key].AsBool;
}

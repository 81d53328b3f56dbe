/*
 * Counts defeated enemies, raised events, held items, failed quizzes, steps and community-level
 * wins for the shields that ask for them. A target and a comparison are set first, StartTracking
 * then hooks the game events, the handlers move the count through SetProgress, and StopTracking
 * unhooks them. SetProgress does nothing while IsTracking is false, so a kind that sets its count
 * at the start calls base.StartTracking first. Objects that must be found again for unhooking are
 * kept in a nested state class made by CreateState. The base class judges the count at the
 * victory, except that community-level wins have a victory handler of their own.
 */
using Engine.Assets;
using Nimbrel.Core;
using Nimbrel.Quiz;
using Protocol.Json;

namespace Nimbrel.Progression;

/// <summary>Defeat every enemy of one type that the level holds when tracking starts.</summary>
[DefinitionKind("shields", Variant = "enemies")]
public class EnemyChallengeTypeDefinition : TrackingChallengeTypeDefinition
{
    public Enemy.EnemyTypes m_EnemyType = Enemy.EnemyTypes.Miner;

    private sealed class EnemyState : TrackingState
    {
        /// <summary>
        /// The enemies whose events are hooked in this run; StopTracking walks this same list, so
        /// an enemy missing from it would keep its handlers.
        /// </summary>
        public List<Enemy> Enemies = new();
    }

    /// <summary>
    /// Must return an EnemyState, because the casts of State in this class throw on any other type.
    /// </summary>
    protected override RunState CreateState() => new EnemyState();

    /// <summary>
    /// Gives out the live list: StopTracking empties it and the next StartTracking puts a new one
    /// in its place, so copy it to keep the entries.
    /// </summary>
    public IReadOnlyList<Enemy> Enemies => ((EnemyState)State).Enemies;

    public override void StartTracking()
    {
        // A second start would hook every enemy twice and count each defeat double.
        if (IsTracking || IsCompleted()) return;
        var state = (EnemyState)State;
        state.Enemies = new List<Enemy>();
        foreach (var enemy in GameObject.FindObjectsOfType<Enemy>())
        {
            if (enemy.EnemyType != m_EnemyType) continue;
            enemy.RespawnEvent += OnEnemyRespawn;
            enemy.DieEvent += OnEnemyDie;
            state.Enemies.Add(enemy);
        }
        // Set here and not in Initialize because the target depends on the enemies in the level.
        // With three of the type the target is 3, and the victory needs a count of at least 3.
        Comparison = CompareMethod.GreaterOrEqual;
        SetTargetValue(state.Enemies.Count);
        base.StartTracking();
    }

    public override void StopTracking()
    {
        if (!IsTracking) return;
        base.StopTracking();
        var state = (EnemyState)State;
        foreach (var enemy in state.Enemies)
        {
            // Entries that compare equal to null are passed over, so the loop still reaches the
            // rest.
            if (enemy == null) continue;
            enemy.RespawnEvent -= OnEnemyRespawn;
            enemy.DieEvent -= OnEnemyDie;
        }
        state.Enemies.Clear();
    }

    public void OnEnemyDie(Character character) => IncreaseProgress();

    /// <summary>
    /// Takes back one defeat, so the count stands for enemies that are down now. With three
    /// enemies, two defeats, one respawn and two more defeats run 1, 2, 1, 2, 3 and meet the target
    /// of 3.
    /// </summary>
    public void OnEnemyRespawn(Character character) => DecreaseProgress();

    public override string GetChallengeDescription() => Describe([], ShowsProgressNow, GetProgress(), TargetValue);

    protected override void FromJson(JsonNode json, DefinitionReader reader)
    {
        base.FromJson(json, reader);
        if (!json.ContainsKey("enemy_type")) return;
        // TryParse also accepts a number written as text, whether or not a member has that value,
        // so IsDefined turns away the undefined ones. The match is case-sensitive, and after an
        // error the field keeps its earlier value.
        if (Enum.TryParse<Enemy.EnemyTypes>(json["enemy_type"].AsString, ignoreCase: false, out var type) && Enum.IsDefined(type)) m_EnemyType = type;
        else reader.Error("enemy_type must be one of " + string.Join(", ", Enum.GetNames<Enemy.EnemyTypes>()));
    }
}

/// <summary>Raise an event asset often enough.</summary>
[DefinitionKind("shields", Variant = "event")]
public class EventChallengeTypeDefinition : TrackingChallengeTypeDefinition
{
    public bool m_OnlyTrackWithinLevel;
    public int m_TargetValue;
    /// <summary>
    /// Stays Equal when the JSON names no method: with a target of 5, a count of 5 at the victory
    /// passes and 6 does not.
    /// </summary>
    public CompareMethod m_CompareMethod = CompareMethod.Equal;
    public EventAssetDefinition? m_Event;

    private sealed class EventState : TrackingState
    {
        public EventAssetListener? Listener;
    }

    protected override RunState CreateState() => new EventState();

    /// <summary>
    /// Made on first use from m_Event and then kept in the run state, so m_Event must be set before
    /// tracking starts, and StopTracking reaches the very listener that was started.
    /// </summary>
    private EventAssetListener Listener => ((EventState)State).Listener ??= new EventAssetListener(m_Event);

    public override bool Initialize()
    {
        if (!base.Initialize()) return false;
        // Comes after base.Initialize, which puts the comparison back to Equal and finds the
        // record that SetTargetValue needs.
        SetTargetValue(m_TargetValue);
        Comparison = m_CompareMethod;
        return true;
    }

    public override void StartTracking()
    {
        if (IsTracking || IsCompleted()) return;
        base.StartTracking();
        // The base start already resets when a level with level data differs from the last
        // session's. This flag adds a reset for a level won before, and extends the check to
        // levels without level data. It runs before listening starts, so no counted event is
        // wiped.
        if (m_OnlyTrackWithinLevel && IsNewRunOfLevel(LevelDirector.Instance)) ResetTracking();
        Listener.StartListening(OnEventRaised);
    }

    public override void StopTracking()
    {
        if (!IsTracking) return;
        base.StopTracking();
        Listener.StopListening();
    }

    public void OnEventRaised() => IncreaseProgress();

    public override string GetChallengeDescription() => Describe([m_TargetValue], ShowsProgressNow, GetProgress(), TargetValue);

    protected override void FromJson(JsonNode json, DefinitionReader reader)
    {
        base.FromJson(json, reader);
        m_OnlyTrackWithinLevel = Flag(json, "only_track_within_level");
        m_TargetValue = json["target_value"].AsInt;
        if (json.ContainsKey("compare_method"))
        {
            // The name must match in case; a number as text, such as "6", parses but fails
            // IsDefined. An error leaves the method as it was.
            if (Enum.TryParse<CompareMethod>(json["compare_method"].AsString, ignoreCase: false, out var method) && Enum.IsDefined(method)) m_CompareMethod = method;
            else reader.Error("compare_method must be one of " + string.Join(", ", Enum.GetNames<CompareMethod>()));
        }
        m_Event = reader.Reference<EventAssetDefinition>(json["event"]);
        if (m_Event == null) reader.Error("event names no event asset");
    }
}

/// <summary>Hold enough of an item at the victory.</summary>
[DefinitionKind("shields", Variant = "items")]
public class ItemChallengeTypeDefinition : TrackingChallengeTypeDefinition
{
    public ItemTypeDefinition? m_ItemType;
    public int m_Amount;
    public Inventory? m_Inventory;

    private sealed class ItemState : TrackingState
    {
        /// <summary>
        /// The inventory chosen at the start, kept so that StopTracking detaches from the same one
        /// even if the player has gone or changed.
        /// </summary>
        public Inventory? Inventory;
    }

    protected override RunState CreateState() => new ItemState();

    public ItemTypeDefinition? ItemType => m_ItemType;

    private ItemState Items => (ItemState)State;

    public override bool Initialize()
    {
        if (!base.Initialize()) return false;
        SetTargetValue(m_Amount);
        Comparison = CompareMethod.GreaterOrEqual;
        return true;
    }

    public override void StartTracking()
    {
        if (IsTracking || IsCompleted()) return;
        base.StartTracking();
        // Cleared even when the level is the same as last time, because the count is read afresh
        // from the inventory. It has to follow base.StartTracking, or SetProgress would ignore it.
        SetProgress(0);
        var player = Player.Instance;
        // The player's inventory comes first, then the one remembered from an earlier start, then
        // the one set on the definition. With none of them tracking stays on, but nothing is
        // hooked and the count stays 0.
        var inventory = player != null && player.Inventory != null ? player.Inventory : Items.Inventory ?? m_Inventory;
        Items.Inventory = inventory;
        if (inventory == null) return;
        // Removing before adding keeps a single subscription when the same inventory is used for
        // another run.
        inventory.ReferenceFoundEvent -= OnInventoryReferenceFound;
        inventory.ReferenceFoundEvent += OnInventoryReferenceFound;
        // The inventory may have been found before this handler was attached, so the handler is
        // then called directly.
        if (inventory.ReferenceFound) OnInventoryReferenceFound(inventory);
    }

    /// <summary>
    /// Works on the inventory remembered in the state, not on its argument. It can run more than
    /// once in a run, so it clears the count and renews both item handlers instead of adding a
    /// second pair.
    /// </summary>
    public void OnInventoryReferenceFound(Inventory? found)
    {
        SetProgress(0);
        var inventory = Items.Inventory;
        if (inventory == null) return;
        inventory.ItemAddedEvent -= OnItemAdded;
        inventory.ItemRemovedEvent -= OnItemRemoved;
        inventory.ItemAddedEvent += OnItemAdded;
        inventory.ItemRemovedEvent += OnItemRemoved;
        // The count was just set to 0, so the sum is the amount held now. From here the handlers
        // keep it level: 4 held, 3 added and 2 removed gives 5.
        SetProgress(inventory.GetItemAmount(m_ItemType) + GetProgress());
    }

    public void OnItemAdded(ItemTypeDefinition? itemType, int amount)
    {
        // Changes to other items are ignored; the amount is added as a whole, not as one step per
        // event.
        if (itemType == m_ItemType) ChangeValue(amount);
    }

    public void OnItemRemoved(ItemTypeDefinition? itemType, int amount)
    {
        if (itemType == m_ItemType) ChangeValue(-amount);
    }

    public void ChangeValue(int amount) => SetProgress(GetProgress() + amount);

    public override void StopTracking()
    {
        if (!IsTracking) return;
        base.StopTracking();
        var inventory = Items.Inventory;
        if (inventory == null) return;
        inventory.ItemAddedEvent -= OnItemAdded;
        inventory.ItemRemovedEvent -= OnItemRemoved;
    }

    public override string GetChallengeDescription() => Describe([], ShowsProgressNow, GetProgress(), TargetValue);

    protected override void FromJson(JsonNode json, DefinitionReader reader)
    {
        base.FromJson(json, reader);
        m_ItemType = reader.Reference<ItemTypeDefinition>(json["item_type"]);
        if (m_ItemType == null) reader.Error("item_type names no item");
        m_Amount = json["amount"].AsInt;
    }
}

/// <summary>Fail no quiz of the level.</summary>
[DefinitionKind("shields", Variant = "quiz")]
public class QuizChallengeTypeDefinition : TrackingChallengeTypeDefinition
{
    private sealed class QuizState : TrackingState
    {
        /// <summary>
        /// The listener hooked at the start; StopTracking uses this reference, since the Instance
        /// may be another one by then.
        /// </summary>
        public QuizTriggerListener? Listener;
    }

    protected override RunState CreateState() => new QuizState();

    public override bool Initialize()
    {
        if (!base.Initialize()) return false;
        // A target of 0 with LesserOrEqual means that a single failed quiz, which makes the count
        // 1, already loses the shield for this run.
        SetTargetValue(0);
        Comparison = CompareMethod.LesserOrEqual;
        return true;
    }

    public override void StartTracking()
    {
        if (IsTracking || IsCompleted()) return;
        base.StartTracking();
        // Returning to the same level before it has been won keeps the failures counted so far;
        // another level, or one won before, starts again from 0.
        if (IsNewRunOfLevel(LevelDirector.Instance)) ResetTracking();
        var listener = QuizTriggerListener.Instance;
        ((QuizState)State).Listener = listener;
        if (listener != null) listener.QuizCompleteEvent += OnQuizQuestionAnswered;
    }

    public override void StopTracking()
    {
        if (!IsTracking) return;
        base.StopTracking();
        var state = (QuizState)State;
        if (state.Listener != null) state.Listener.QuizCompleteEvent -= OnQuizQuestionAnswered;
        state.Listener = null;
    }

    public void OnQuizQuestionAnswered(bool success)
    {
        // Right answers leave the count alone, since it stands for failures.
        if (!success) IncreaseProgress();
    }

    public override string GetChallengeDescription() => Describe([], ShowsProgressNow, GetProgress());
}

/// <summary>Win the level within a number of steps; every step since tracking started counts.</summary>
[DefinitionKind("shields", Variant = "steps")]
public class StepsChallengeTypeDefinition : TrackingChallengeTypeDefinition
{
    public int m_Steps;

    public override bool Initialize()
    {
        if (!base.Initialize()) return false;
        SetTargetValue(m_Steps);
        // The limit itself still passes: with m_Steps at 20, a count of 20 at the victory holds
        // and 21 does not.
        Comparison = CompareMethod.LesserOrEqual;
        return true;
    }

    public override void StartTracking()
    {
        if (IsTracking || IsCompleted()) return;
        base.StartTracking();
        var director = LevelDirector.Instance;
        // Resets before the step handler is attached, so the first step of a new run counts as 1.
        // The same unfinished level keeps its earlier steps.
        if (IsNewRunOfLevel(director)) ResetTracking();
        if (director != null) director.LevelPlayerStartUpdateEvent += OnPlayerMove;
    }

    public override void StopTracking()
    {
        if (!IsTracking) return;
        base.StopTracking();
        var director = LevelDirector.Instance;
        // Removing a handler that is not attached does nothing, so this also works when no
        // director was there at the start.
        if (director != null) director.LevelPlayerStartUpdateEvent -= OnPlayerMove;
    }

    public void OnPlayerMove() => IncreaseProgress();

    public override string GetChallengeDescription() => Describe([m_Steps], ShowsProgressNow, GetProgress());

    protected override void FromJson(JsonNode json, DefinitionReader reader)
    {
        base.FromJson(json, reader);
        m_Steps = json["steps"].AsInt;
    }
}

/// <summary>Win a number of different community levels made by others.</summary>
[DefinitionKind("shields", Variant = "custom_level_victories")]
public class CustomLevelVictoryTrackingChallengeTypeDefinition : TrackingChallengeTypeDefinition
{
    public int m_CustomLevelsToComplete;

    public override bool Initialize()
    {
        if (!base.Initialize()) return false;
        SetTargetValue(m_CustomLevelsToComplete);
        Comparison = CompareMethod.GreaterOrEqual;
        return true;
    }

    public override void StartTracking()
    {
        if (IsTracking || IsCompleted()) return;
        var director = LevelDirector.Instance;
        // Leaves before base.StartTracking, so such a level is not tracked and the matching
        // StopTracking returns at once.
        if (director != null && CustomLevelRules.IsWonBeforeOrOwn(director.CustomLevelData)) return;
        base.StartTracking();
        // For a level without level data the base start returns before its reset and its own
        // victory hook, so the count carries on from one community level to the next and this
        // handler does the judging.
        if (director != null) director.LevelEndVictoryEvent += OnVictory;
    }

    public override void StopTracking()
    {
        if (!IsTracking) return;
        base.StopTracking();
        var director = LevelDirector.Instance;
        if (director != null) director.LevelEndVictoryEvent -= OnVictory;
    }

    /// <summary>
    /// Hides the base method and does not override it: the handler attached in this class calls
    /// this version, while one attached in the base class still calls the base version.
    /// </summary>
    public new void OnVictory()
    {
        var director = LevelDirector.Instance;
        if (director == null || !CustomLevelRules.CountsForVictory(director) || m_ChallengeSaveData == null) return;
        SetProgress(GetProgress() + 1);
        // Judged after the win is added: with a target of 3 and 2 stored, this victory makes 3 and
        // completes the challenge.
        if (Holds(GetProgress())) CompleteChallenge();
    }

    /// <summary>
    /// Uses m_ShowProgress and not ShowsProgressNow, so the progress line also appears while
    /// nothing is being tracked.
    /// </summary>
    public override string GetChallengeDescription() => Describe([TargetValue], m_ShowProgress, GetProgress(), TargetValue);

    protected override void FromJson(JsonNode json, DefinitionReader reader)
    {
        base.FromJson(json, reader);
        m_CustomLevelsToComplete = json["custom_levels_to_complete"].AsInt;
    }
}

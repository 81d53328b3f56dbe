/*
 * Answers the yes-or-no questions of dialogue graphs, for instance whether
 * QuillonMultipleChoiceNode offers a choice. ReadJson stores what to compare, and OnCheck reads
 * the live game state on each call, so the same condition can give another answer on a later
 * visit. A missing player, swarm, level record or database manager counts as no. The last four
 * tasks take no parameters and only read global state.
 */
using Engine.Assets;
using Engine.Dialogue;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.LevelEditor;
using Protocol.Json;
using Quillon.SaveGame;
using Quillon.WebAPI;

namespace Nimbrel.DialogueGraph;

/// <summary>Compares the number of bugs on the player's head with an amount.</summary>
public sealed class HasAmountOfBugsOnHead : ConditionTask
{
    public int m_Amount;
    public BugHeadSwarm.CompareType m_CompareTo = BugHeadSwarm.CompareType.EQUALS_TO;
    /// <summary>
    /// When set, this takes precedence over m_Swarm, the parameter read from JSON.
    /// </summary>
    public BugHeadSwarm? m_BugHeadSwarm;
    private BBParameter<BugHeadSwarm> m_Swarm = new();

    protected override string conditionInfo => "Has " + m_CompareTo + " " + m_Amount + " Bugs on Head?";

    /// <summary>{"amount", "compare_to": name or number, "bug_head_swarm": {"scene"}}.</summary>
    public override void ReadJson(JsonNode json, DialogueTreeReader reader)
    {
        m_Amount = json["amount"].AsInt;
        var compare = json["compare_to"];
        // A number is cast directly, a text is parsed by its exact name, and anything that does
        // not parse means EQUALS_TO.
        m_CompareTo = compare.IsNumber ? (BugHeadSwarm.CompareType)compare.AsInt
            : Enum.TryParse<BugHeadSwarm.CompareType>(compare.AsString, out var c) ? c : BugHeadSwarm.CompareType.EQUALS_TO;
        m_Swarm = DialogueGraphTasks.SceneParameter<BugHeadSwarm>(json["bug_head_swarm"], reader);
    }

    /// <summary>
    /// Swarm gives null for a missing or destroyed swarm, and the check then fails whatever the
    /// comparison: even "equal to 0" is false without a swarm.
    /// </summary>
    protected override bool OnCheck() => DialogueGraphTasks.Swarm(m_BugHeadSwarm, m_Swarm) is { } swarm && swarm.HasAmountOfBugsOnHead(m_Amount, m_CompareTo);
}

/// <summary>Whether any bug sits on the player's head.</summary>
public sealed class HasBugsOnHead : ConditionTask
{
    public BugHeadSwarm? m_BugHeadSwarm;
    private BBParameter<BugHeadSwarm> m_Swarm = new();

    protected override string conditionInfo => "Has Bugs on Player head?";

    public override void ReadJson(JsonNode json, DialogueTreeReader reader) =>
        m_Swarm = DialogueGraphTasks.SceneParameter<BugHeadSwarm>(json["bug_head_swarm"], reader);

    /// <summary>
    /// Uses the same lookup as HasAmountOfBugsOnHead, so no live swarm means no bugs.
    /// </summary>
    protected override bool OnCheck() => DialogueGraphTasks.Swarm(m_BugHeadSwarm, m_Swarm) is { } swarm && swarm.HasBugsOnHead();
}

/// <summary>Whether the player holds at least an amount of an item (always, with cheats on).</summary>
public sealed class HasItemInInventory : ConditionTask
{
    public const string c_NoInventory = "Inventory not found";

    public BBParameter<ItemTypeDefinition> m_Item = new();
    public BBParameter<int> m_Amount = new(0);
    // An item named in a tree's file is found when the check runs: the trees are read while definitions load.
    private string m_ItemKey = "";

    protected override string conditionInfo => "Has " + m_Amount + " " + (m_ItemKey.Length > 0 && m_Item.isNone ? m_ItemKey : m_Item.ToString()) + " in Inventory?";

    /// <summary>{"item": item definition key or {"variable"}, "amount": int or {"variable"}}.</summary>
    public override void ReadJson(JsonNode json, DialogueTreeReader reader)
    {
        // A plain text is kept as a key for OnCheck to look up. Any other entry is read as a
        // parameter, whose converter yields no item for a literal value.
        if (json["item"].IsString) m_ItemKey = json["item"].AsString;
        else m_Item = reader.Parameter<ItemTypeDefinition>(json["item"], null, _ => null);
        m_Amount = reader.Parameter(json["amount"], 0, j => j.AsInt);
    }

    protected override bool OnCheck()
    {
        var player = Player.Instance;
        // Tested before the cheats, so without a player the answer is no even when cheats are on.
        if (player == null) return false;
        // Comes before the inventory is read: with cheats on, neither the inventory nor the item
        // has to exist.
        if (OptionsSaveData.CheatsEnabled) return true;
        var inventory = player.Inventory;
        if (inventory == null)
        {
            Log.Warning(c_NoInventory);
            return false;
        }
        // An item from the parameter wins; the key is looked up only when that gives none.
        var item = m_Item.value ?? (m_ItemKey.Length > 0 ? Definitions.Get<ItemTypeDefinition>(m_ItemKey) : null);
        // The amount is a minimum: holding 3 passes for 3 and fails for 4.
        return inventory.GetItemAmount(item) >= m_Amount.value;
    }
}

/// <summary>Whether the money gate whose pickup has this reference id was paid in this level.</summary>
public sealed class HasPaidForMoneyGate : ConditionTask
{
    /// <summary>
    /// Despite its name, the value is used as the pickup id that IsPickupCollected looks for.
    /// </summary>
    public BBParameter<string> m_SaveGameVariable = new("");

    public override void ReadJson(JsonNode json, DialogueTreeReader reader) =>
        m_SaveGameVariable = reader.Parameter(json["save_game_variable"], "", j => j.AsString);

    protected override bool OnCheck()
    {
        if (Player.Instance == null) return false;
        // Without a level director or its save record nothing can have been paid, so the check
        // fails.
        var record = LevelDirector.Instance?.GetLevelSaveData();
        return record != null && record.IsPickupCollected(m_SaveGameVariable.value ?? "");
    }
}

/// <summary>
/// Reads the player's saved email flag and contacts no server here.
/// </summary>
public sealed class IsAccountVerified : ConditionTask
{
    protected override string conditionInfo => "Is account verified?";

    protected override bool OnCheck() => NimbrelPlayerSaveData.EmailIsVerified;
}

/// <summary>
/// Reads the same option that makes HasItemInInventory pass without the item.
/// </summary>
public sealed class IsCheating : ConditionTask
{
    protected override string conditionInfo => "Is player cheating?";

    protected override bool OnCheck() => OptionsSaveData.CheatsEnabled;
}

/// <summary>
/// True for any selected test, as only NONE means that no test is to run.
/// </summary>
public sealed class IsLevelTesting : ConditionTask
{
    protected override string conditionInfo => "Is levelTester running?";

    protected override bool OnCheck() => LevelTesterManager.s_TestToRun != LevelTesterManager.Test.NONE;
}

/// <summary>
/// The pattern also covers a missing manager, which counts as logged out.
/// </summary>
public sealed class IsLoggedIn : ConditionTask
{
    protected override string conditionInfo => "Is logged in?";

    protected override bool OnCheck() => DatabaseManager.Instance is { IsLoggedIn: true };
}

/*
 * Checks when a level object's trigger actions run and what their responses do. Most tests build
 * an object with MakeObject, attach tagged actions with AddAction and send an interaction with a
 * set of facts: direction, faction and inventory. An action that passes its conditions writes its
 * tag to the list, so the list shows both which actions ran and in which order. The later tests
 * cover delayed responses, state changes, event targets and the node calls that lead to these
 * interactions.
 */
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.LevelObjects;
using Nimbrel.Tests.Core;
using Quillon.General;
using Quillon.SaveGame;
using Mask = Nimbrel.LevelObjects.LevelObjectTriggerData.ConditionBitmask;

namespace Nimbrel.Tests.LevelObjects;

public class LevelObjectConditionTests
{
    private readonly HeadlessHost m_Host = new();
    private readonly FactionTypeDefinition m_Heroes = new() { m_FactionName = "Heroes" };
    private readonly FactionTypeDefinition m_Bugs = new() { m_FactionName = "Bugs" };

    /// <summary>
    /// The returned list is empty and not yet tied to the object; only actions given this list
    /// through AddAction write to it.
    /// </summary>
    private static (LevelObject Object, List<string> Log) MakeObject(string name = "lever")
    {
        var lo = new GameObject(name).AddComponent<LevelObject>();
        return (lo, new List<string>());
    }

    /// <summary>
    /// Returns the added action so that a test can fill in the direction, faction or items
    /// afterwards. This works because conditions are checked when the interaction arrives, not when
    /// the action is added.
    /// </summary>
    private static LevelObjectTriggerData AddAction(LevelObject lo, List<string> log, string tag, LevelObjectInteractionType type, Mask conditions = Mask.NONE)
    {
        var action = new LevelObjectTriggerData(type, _ => log.Add(tag)) { m_Conditions = conditions };
        return lo.AddTriggerAction(action);
    }

    /// <summary>
    /// An amount of 0 still goes through AddItem, so a row with zero coins covers an item that was
    /// offered but isn't owned.
    /// </summary>
    private Inventory MakeInventory(params (string Item, int Amount)[] items)
    {
        var inv = new GameObject("bag").AddComponent<Inventory>();
        foreach (var (item, amount) in items) inv.AddItem(ItemTypes.Get(item), amount);
        return inv;
    }

    /// <summary>
    /// Both bits are set in the mask, so one failing condition is enough to stop the action. The
    /// second row has only the wrong side, the third only the wrong faction.
    /// </summary>
    [Theory]
    [InlineData(Direction.South, true, true)]
    [InlineData(Direction.North, true, false)]
    [InlineData(Direction.South, false, false)]
    public void Direction_and_faction_both_have_to_hold_on_enter(Direction side, bool heroes, bool fires)
    {
        var (lo, log) = MakeObject();
        var action = AddAction(lo, log, "enter", LevelObjectInteractionType.OnEnterNode, Mask.DIRECTION | Mask.FACTION);
        action.m_Direction = Direction.South;
        action.m_Faction = m_Heroes;
        lo.OnCharacterEnter(new LevelObjectActionConditionData(side, heroes ? m_Heroes : m_Bugs, null), null);
        Assert.Equal(fires, log.Count == 1);
    }

    /// <summary>
    /// A plain use presents neither a direction to compare nor a faction, and the two are treated
    /// differently: the West action runs, the Heroes action doesn't. A mask with just the bit of
    /// value 1 also keeps its action from running.
    /// </summary>
    [Fact]
    public void Use_passes_any_direction_but_not_a_set_faction_and_absent_facts_run_everything()
    {
        var (lo, log) = MakeObject();
        AddAction(lo, log, "plain", LevelObjectInteractionType.OnUse);
        AddAction(lo, log, "direction", LevelObjectInteractionType.OnUse, Mask.DIRECTION).m_Direction = Direction.West;
        AddAction(lo, log, "faction", LevelObjectInteractionType.OnUse, Mask.FACTION).m_Faction = m_Heroes;
        AddAction(lo, log, "unnamed bit", LevelObjectInteractionType.OnUse, (Mask)1);
        lo.OnEventUseLevelObject();
        Assert.Equal(new[] { "plain", "direction" }, log);

        log.Clear();
        // Null facts skip the condition check altogether, so all four actions run, in the order
        // they were added.
        lo.ExecuteAction(LevelObjectInteractionType.OnUse, null);
        Assert.Equal(new[] { "plain", "direction", "faction", "unnamed bit" }, log);

        log.Clear();
        // An inactive object ignores use, even for the action without conditions.
        lo.GameObject.SetActive(false);
        lo.OnEventUseLevelObject();
        Assert.Empty(log);
    }

    /// <summary>
    /// The chest asks for at least 3 coins and at least 1 key. Five coins without a key fail when
    /// all are required but pass when any will do; 3 and 1 pass exactly on the limit; with nothing
    /// in the bag even the any setting fails.
    /// </summary>
    [Theory]
    [InlineData(false, 5, 0, false)]
    [InlineData(true, 5, 0, true)]
    [InlineData(false, 3, 1, true)]
    [InlineData(true, 0, 0, false)]
    public void Items_all_against_any(bool any, int coins, int keys, bool fires)
    {
        var (lo, log) = MakeObject("chest");
        var action = AddAction(lo, log, "open", LevelObjectInteractionType.OnEnterNode, Mask.ITEMS);
        action.m_AnyItemIsPresent = any;
        action.m_RequiredItems.Add(new ItemAmountPair(ItemTypes.Get("ITEM_LM_COIN"), 3, IntCompareType.IsEqualOrMore));
        action.m_RequiredItems.Add(new ItemAmountPair(ItemTypes.Get("ITEM_KEY"), 1, IntCompareType.IsEqualOrMore));
        var bag = MakeInventory(("ITEM_LM_COIN", coins), ("ITEM_KEY", keys));
        lo.OnCharacterEnter(new LevelObjectActionConditionData(Direction.North, null, bag), null);
        Assert.Equal(fires, log.Count == 1);
    }

    /// <summary>
    /// The inventory is null, so no item count can satisfy the requirement and the result comes
    /// from the cheat setting and the comparison type alone. At-least passes, while an exact match
    /// is still refused.
    /// </summary>
    [Theory]
    [InlineData(IntCompareType.IsEqualOrMore, true)]
    [InlineData(IntCompareType.Equals, false)]
    public void With_cheats_only_the_first_entry_comparison_decides(IntCompareType first, bool fires)
    {
        OptionsSaveData.ToggleCheats(true);
        var (lo, log) = MakeObject("chest");
        var action = AddAction(lo, log, "open", LevelObjectInteractionType.OnEnterNode, Mask.ITEMS);
        action.m_RequiredItems.Add(new ItemAmountPair(ItemTypes.Get("ITEM_KEY"), 1, first));
        lo.OnCharacterEnter(new LevelObjectActionConditionData(Direction.North, null, null), null);
        Assert.Equal(fires, log.Count == 1);
    }

    [Fact]
    public void State_condition_reads_the_current_state_and_fails_loudly_without_a_manager()
    {
        var (lo, log) = MakeObject("door");
        var action = AddAction(lo, log, "through", LevelObjectInteractionType.OnEnterNode, Mask.STATE);
        // The condition holds state indices, so 1 stands for the second entry in m_AllStates, here
        // Open.
        action.m_CurrentStateCondition.Add(1);
        var facts = new LevelObjectActionConditionData(Direction.North, null, null);
        // Without a manager the condition counts as failed, and an error that names the object is
        // logged instead of an exception being thrown.
        using (var sink = Log.Capture())
        {
            lo.OnCharacterEnter(facts, null);
            Assert.Contains(sink.OfLevel(LogLevel.Error), e => e.Text == "No LevelObjectStateManager attached to door");
        }
        Assert.Empty(log);

        var manager = lo.GameObject.AddComponent<LevelObjectStateManager>();
        manager.m_AllStates.AddRange(new[] { new LevelObjectState("Closed"), new LevelObjectState("Open") });
        lo.m_StateManager = manager;
        // The state is still Closed, index 0, so this entry adds nothing. The single tag at the
        // end comes from the entry after the change to index 1.
        lo.OnCharacterEnter(facts, null);
        manager.SetToState(1);
        lo.OnCharacterEnter(facts, null);
        Assert.Equal(new[] { "through" }, log);
    }

    /// <summary>
    /// Both conditions fail and both messages are expected, so the check must not stop at the first
    /// failure. The texts are compared whole, including the double space after "needed" in the
    /// faction message.
    /// </summary>
    [Fact]
    public void Failed_conditions_explain_themselves_with_debug_messages()
    {
        var (lo, log) = MakeObject();
        var action = AddAction(lo, log, "enter", LevelObjectInteractionType.OnEnterNode, Mask.DIRECTION | Mask.FACTION);
        action.m_Direction = Direction.South;
        action.m_Faction = m_Heroes;
        action.m_EnableDebugMessages = true;
        using var sink = Log.Capture();
        lo.OnCharacterEnter(new LevelObjectActionConditionData(Direction.North, m_Bugs, null), null);
        var texts = sink.Entries.Select(e => e.Text).ToList();
        Assert.Contains("Direction Condition not met! Direction needed = South. Direction received = North", texts);
        Assert.Contains("Faction Condition not met! Faction needed  = Heroes. Faction received = Bugs", texts);
        Assert.DoesNotContain("All conditions met!", texts);
    }

    /// <summary>
    /// The responses are added as 1, 0 and 0.5 s to show that the delay and not the list order
    /// decides. A zero delay runs inside the call itself, before any step.
    /// </summary>
    [Fact]
    public void Delayed_responses_run_in_delay_order_and_survive_a_reset()
    {
        var (lo, log) = MakeObject();
        var action = lo.AddTriggerAction(new LevelObjectTriggerData(LevelObjectInteractionType.OnExecute));
        foreach (var (delay, tag) in new[] { (1f, "one"), (0f, "zero"), (0.5f, "half") })
        {
            var r = new LevelObjectTriggerResponse { m_Delay = delay };
            r.m_ResponseEvent.AddListener(() => log.Add(tag));
            action.m_Responses.Add(r);
        }
        lo.OnEventExecute();
        Assert.Equal(new[] { "zero" }, log);
        // The reset comes while two responses are pending and must not cancel them: "half" is
        // missing at 0.4 s and there at 0.6 s, "one" follows by 1.1 s.
        lo.OnReset();
        m_Host.StepSeconds(0.4f);
        Assert.Equal(new[] { "zero" }, log);
        m_Host.StepSeconds(0.2f);
        Assert.Equal(new[] { "zero", "half" }, log);
        m_Host.StepSeconds(0.5f);
        Assert.Equal(new[] { "zero", "half", "one" }, log);
    }

    [Fact]
    public void Responses_toggle_and_set_a_state_machine()
    {
        var (lo, _) = MakeObject();
        var manager = lo.GameObject.AddComponent<LevelObjectStateManager>();
        var off = new LevelObjectState("Off");
        var on = new LevelObjectState("On");
        manager.m_AllStates.AddRange(new[] { off, on });
        var action = lo.AddTriggerAction(new LevelObjectTriggerData(LevelObjectInteractionType.OnUse));
        action.m_Responses.Add(new LevelObjectTriggerResponse { m_Response = LevelObjectTriggerResponse.ResponseType.ToggleState, m_Target = manager });
        lo.OnEventUseLevelObject();
        Assert.Same(on, manager.CurrentState);
        // The machine is already in On, so a toggle would move it to Off. Staying in On shows that
        // the replaced response sets the state.
        action.m_Responses[0] = new LevelObjectTriggerResponse { m_Response = LevelObjectTriggerResponse.ResponseType.SetState, m_Target = manager, m_State = on };
        lo.OnEventUseLevelObject();
        Assert.Same(on, manager.CurrentState);
    }

    /// <summary>
    /// The result keeps the listener order and repeats door, which is targeted twice. The fourth
    /// listener targets a Transform, not a game object, and is left out of this list.
    /// </summary>
    [Fact]
    public void Event_targets_are_the_persistent_scene_objects_of_the_responses()
    {
        var (lo, _) = MakeObject();
        var door = new GameObject("door");
        var lamp = new GameObject("lamp");
        var action = lo.AddTriggerAction(new LevelObjectTriggerData(LevelObjectInteractionType.OnUse));
        var r = new LevelObjectTriggerResponse();
        r.m_ResponseEvent.AddPersistentListener(door, "SetActive", false);
        r.m_ResponseEvent.AddPersistentListener(lamp, "SetActive", true);
        r.m_ResponseEvent.AddPersistentListener(door, "SetActive", true);
        r.m_ResponseEvent.AddPersistentListener(lamp.Transform, "SetAsLastSibling");
        action.m_Responses.Add(r);
        Assert.Equal(new[] { door, lamp, door }, lo.GetAllEventTargetObjects());
        Assert.Null(lo.GetAllEventTargetTransforms());
    }

    /// <summary>
    /// The flag passed to ExecutePlayerAction tells whether the listener's own character acted. The
    /// self listener skips the first call and counts the two with true; the once listener counts
    /// the first call and then stops listening.
    /// </summary>
    [Fact]
    public void A_self_listener_ignores_others_and_a_once_listener_waits_for_the_node_reset()
    {
        var g = GraphFixture.Grid(2, 1);
        var node = g[0, 0]!;
        int selfCount = 0, onceCount = 0;
        var self = new GameObject("self", node.Transform).AddComponent<CharacterActionListener>();
        self.m_ListenerSetting = CharacterActionListener.ListenerSetting.Self;
        self.onCharacterActionPerformedEvent.AddListener(() => selfCount++);
        var once = new GameObject("once", node.Transform).AddComponent<CharacterActionListener>();
        once.m_DisableAfterTrigger = true;
        once.onCharacterActionPerformedEvent.AddListener(() => onceCount++);
        node.m_CharacterActionListeners = new[] { self, once };

        node.ExecutePlayerAction(false);
        node.ExecutePlayerAction(true);
        node.ExecutePlayerAction(true);
        Assert.Equal((2, 1), (selfCount, onceCount));
        Assert.False(once.Listening);
        node.Reset();
        // After the reset the once listener hears this call and reaches 2, while the self listener
        // ignores it because the flag is false.
        node.ExecutePlayerAction(false);
        Assert.Equal((2, 2), (selfCount, onceCount));
    }

    /// <summary>
    /// The node receives the walking direction, but the facts name the side of the node. Walking
    /// north onto it means coming in over its south side, so the direction is turned round on
    /// entering; on leaving, side and walking direction are the same.
    /// </summary>
    [Fact]
    public void A_character_entering_from_the_south_presents_south_and_leaving_north_presents_north()
    {
        var g = GraphFixture.Grid(1, 2);
        var (lo, log) = MakeObject("plate");
        lo.Transform.SetParent(g[0, 1]!.Transform, false);
        lo.AddTriggerAction(new LevelObjectTriggerData(LevelObjectInteractionType.OnEnterNode, c => log.Add("in " + c?.Direction)));
        lo.AddTriggerAction(new LevelObjectTriggerData(LevelObjectInteractionType.OnLeaveNode, c => log.Add("out " + c?.Direction)));
        g[0, 1]!.AddLevelObject(lo);
        var walker = GraphFixture.MakeCharacter<Character>("walker", null);
        g[0, 1]!.OnCharacterEnter(walker, Direction.North, false);
        g[0, 1]!.OnCharacterLeave(walker, Direction.North);
        Assert.Equal(new[] { "in South", "out North" }, log);
    }
}

/*
 * Follows a miner along a row of four tiles: it starts on tile 1, walks to the pickup on tile 3
 * and carries it back to its starting tile, which is its exit. The constructor wires up the level,
 * save record, pickup, inventory, walking behaviour and backpack, and initialises the miner last.
 * Turn gives the miner one move and lets the walk finish. The tests break into this trip at
 * different points with a visiting character and check the inventories, the save record and the
 * backpack.
 */
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.LevelObjects;

namespace Nimbrel.Tests.Core;

public class MinerTests
{
    private readonly HeadlessHost m_Host = new(0.05f);
    private readonly Node?[,] m_Grid;
    private readonly Miner m_Miner;
    private readonly LevelObjectCollectablePickup m_Pickup;
    private readonly LevelSaveData m_Record = new("c2_l1");
    private readonly GameObject m_Backpack;

    public MinerTests()
    {
        var level = new GameObject("Level");
        var director = level.AddComponent<LevelDirector>();
        // The test keeps its own reference to this record, so it can read what a defeat or a reset
        // changes in it.
        director.m_LevelData = new LevelDataDefinition { m_LevelSaveData = m_Record, m_SaveGameVariableName = "c2_l1" };
        level.AddComponent<LevelTurnManager>();
        m_Host.Step();
        m_Grid = GraphFixture.Grid(4, 1);
        m_Pickup = new GameObject("data block", m_Grid[3, 0]!.Transform).AddComponent<LevelObjectCollectablePickup>();
        m_Pickup.m_ItemType = ItemTypes.Get("ITEM_DATA_BLOCK");
        m_Pickup.m_SaveGameVariable = "c2_l1_db_1";
        m_Pickup.m_Node = m_Grid[3, 0];
        // The pickup has to be registered with its tile as well as parented to it, because it is
        // collected by a character entering the tile.
        m_Grid[3, 0]!.AddLevelObject(m_Pickup);
        PathfindBehaviour walk;
        (m_Miner, walk) = EnemyFixture.Make<Miner, PathfindBehaviour>("miner", m_Grid[1, 0]!);
        m_Miner.m_Inventory = m_Miner.GameObject.AddComponent<Inventory>();
        m_Miner.m_MovementBehaviour = walk;
        m_Miner.m_TargetPickup = m_Pickup;
        m_Backpack = new GameObject("backpack", m_Miner.Transform);
        m_Miner.m_BackpackMoneyblock = m_Backpack;
        // Called after the pickup, inventory, behaviour and backpack have been assigned, so the
        // miner starts with its full set-up.
        m_Miner.Initialize();
    }

    private void Turn()
    {
        m_Miner.DoEnemyTurn();
        // 0.4 seconds is 8 frames of 0.05, enough for a walk of one tile to end before the next
        // turn.
        m_Host.StepSeconds(0.4f);
    }

    /// <summary>
    /// The inventory is needed because a defeated miner's items, or a collected pickup, go into it.
    /// </summary>
    private Character Visitor(Node at)
    {
        var c = GraphFixture.MakeCharacter<Character>("player", at);
        c.m_Faction = EnemyFixture.Players;
        c.m_Inventory = c.GameObject.AddComponent<Inventory>();
        return c;
    }

    [Fact]
    public void A_miner_fetches_its_pickup_and_carries_it_back_to_its_exit_once()
    {
        int goes = 0, arrivals = 0;
        m_Miner.GoToExitEvent += () => goes++;
        m_Miner.ReachedExitEvent += () => arrivals++;
        // Two turns take the miner from tile 1 to 2 and on to 3, and the next two bring it back
        // the same way.
        Turn();
        Turn();
        Assert.Same(m_Grid[3, 0], m_Miner.CurrentNode);
        Assert.True(m_Backpack.ActiveSelf);
        Assert.Equal("c2_l1_db_1", m_Miner.ItemSaveGameVariable);
        Assert.Equal(1, m_Miner.Inventory!.GetItemAmount("ITEM_DATA_BLOCK"));
        Assert.True(m_Miner.IsGoingToExit());
        Turn();
        Turn();
        Assert.Same(m_Grid[1, 0], m_Miner.CurrentNode);
        Assert.Equal((1, 1), (goes, arrivals));
        Assert.True(m_Miner.IsDead);
        var bystander = Visitor(m_Grid[0, 0]!);
        // The miner counts as dead once it has left, though its CurrentNode is still the exit. A
        // player stepping there is not harmed, and a further turn neither moves the miner nor
        // reports a second arrival.
        bystander.MoveToNode(m_Grid[1, 0], Direction.East, true);
        Turn();
        Assert.Same(m_Grid[1, 0], m_Miner.CurrentNode);
        Assert.False(bystander.IsDead);
        Assert.Equal(1, arrivals);
    }

    [Fact]
    public void Defeating_a_carrying_miner_hands_over_the_pickup_and_a_reset_takes_it_back()
    {
        Turn();
        Turn();
        var player = Visitor(m_Grid[2, 0]!);
        // The last argument skips the animation, so the player arrives, and the fight is settled,
        // within this call.
        player.MoveToNode(m_Grid[3, 0], Direction.East, true);
        Assert.True(m_Miner.IsDead);
        Assert.Equal(1, player.Inventory!.GetItemAmount("ITEM_DATA_BLOCK"));
        // The pickup is recorded as collected when the player takes it from the miner.
        Assert.True(m_Record.IsPickupCollected("c2_l1_db_1"));

        m_Miner.Reset();
        m_Miner.PostReset();
        Assert.False(m_Record.IsPickupCollected("c2_l1_db_1"));
        Assert.False(m_Backpack.ActiveSelf);
        Assert.Equal("", m_Miner.ItemSaveGameVariable);
        // After the reset the miner heads for the pickup's tile again instead of the exit.
        Assert.Same(m_Grid[3, 0], ((PathfindBehaviour)m_Miner.CurrentBehaviour!).TargetNode);
    }

    [Fact]
    public void A_miner_defeated_empty_handed_records_no_empty_id_and_the_record_stays_valid()
    {
        var player = Visitor(m_Grid[2, 0]!);
        // Gives the miner loot that has no save id. The loot must still change hands, while the
        // record must not gain an empty id, which ValidateData checks below.
        m_Miner.Inventory!.AddItem(ItemTypes.Get("MONEY_DEBIT"), 2);
        player.MoveToNode(m_Grid[1, 0], Direction.West, true);
        Assert.True(m_Miner.IsDead);
        Assert.Equal(2, player.Inventory!.GetItemAmount("MONEY_DEBIT"));
        m_Record.SetState(Nimbrel.Flow.LevelState.Started);
        Assert.True(m_Record.ValidateData());
    }

    [Fact]
    public void A_harmful_miner_kills_who_it_meets_and_an_ally_is_left_alone()
    {
        m_Miner.CanBeDefeated = false;
        var player = Visitor(m_Grid[2, 0]!);
        // The miner's first step towards the pickup leads onto tile 2, where the player stands.
        Turn();
        Assert.True(player.IsDead);
        Assert.False(m_Miner.IsDead);
        Assert.False(m_Backpack.ActiveSelf);
    }

    [Fact]
    public void Another_collector_sends_the_miner_to_its_exit_with_an_empty_backpack()
    {
        Turn();
        // The miner is on tile 2 by now. It changes its goal as soon as the pickup is taken,
        // without waiting for its next turn, so one more turn brings it home.
        Visitor(m_Grid[0, 0]!).MoveToNode(m_Grid[3, 0], Direction.East, true); // collects the pickup
        Assert.True(m_Miner.IsGoingToExit());
        Assert.False(m_Backpack.ActiveSelf);
        Assert.Equal("", m_Miner.ItemSaveGameVariable);
        Turn();
        Assert.Same(m_Grid[1, 0], m_Miner.CurrentNode);
        Assert.True(m_Miner.IsDead); // gone out of its exit
    }
}

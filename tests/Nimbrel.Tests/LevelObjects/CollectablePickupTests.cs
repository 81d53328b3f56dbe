/*
 * Checks what a collectable pickup gives to its visitor and what it writes into the level's save
 * record. The constructor builds a director that holds m_Record and a row of three tiles. A test
 * then places pickups, walks a visitor onto them and reads the inventory and the record. The
 * outcome depends on who enters, on whether the key was recorded before the pickup woke, and on
 * whether it has a key at all.
 */
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.LevelObjects;
using Nimbrel.Tests.Core;

namespace Nimbrel.Tests.LevelObjects;

public class CollectablePickupTests
{
    private readonly HeadlessHost m_Host = new(0.05f);
    private readonly LevelSaveData m_Record = new("c1_l2");
    private readonly Node?[,] m_Grid;

    public CollectablePickupTests()
    {
        var level = new GameObject("Level");
        var director = level.AddComponent<LevelDirector>();
        // The director is given the same record the tests hold, so they can seed collected keys
        // and read them back directly.
        director.m_LevelData = new LevelDataDefinition { m_LevelSaveData = m_Record, m_SaveGameVariableName = "c1_l2" };
        m_Record.SetState(LevelState.Started);
        m_Grid = GraphFixture.Grid(3, 1);
        m_Host.Step();
    }

    private LevelObjectCollectablePickup MakePickup(Node node, string key)
    {
        var go = new GameObject("data block", node.Transform);
        go.SetActive(false); // authored values first, as a scene builder does
        var look = new GameObject("default look", go.Transform);
        var taken = new GameObject("collected look", go.Transform);
        var pickup = go.AddComponent<LevelObjectCollectablePickup>();
        pickup.m_DefaultLook = look;
        pickup.m_CollectedLook = taken;
        pickup.m_ItemType = ItemTypes.Get("ITEM_DATA_BLOCK");
        pickup.m_SaveGameVariable = key;
        pickup.m_Node = node;
        node.AddLevelObject(pickup);
        // The pickup wakes here with its key, looks and node set. A key that is already in the
        // record makes it show the collected look from this point on.
        go.SetActive(true);
        return pickup;
    }

    /// <summary>
    /// The type chosen for T matters: a Player's pickup is written to the record, a plain
    /// Character's is not. The inventory is added and assigned by hand so that there is somewhere
    /// for the item to go.
    /// </summary>
    private T Visitor<T>(Node from, string name = "visitor") where T : Character, new()
    {
        var c = GraphFixture.MakeCharacter<T>(name, from);
        c.GameObject.AddComponent<Inventory>();
        c.m_Inventory = c.GetComponent<Inventory>();
        return c;
    }

    [Fact]
    public void A_new_pickup_is_saved_at_once_and_a_reset_gives_it_back()
    {
        var pickup = MakePickup(m_Grid[1, 0]!, "c1_l2_db_1");
        var player = Visitor<Player>(m_Grid[0, 0]!);
        player.MoveToNode(m_Grid[1, 0], Direction.East, true);
        Assert.Equal(1, player.Inventory!.GetItemAmount("ITEM_DATA_BLOCK"));
        Assert.True(m_Record.IsPickupCollected("c1_l2_db_1"));
        // The item and the record change on entry, but the object stays active for a while and is
        // gone only after the 1.1 seconds below.
        Assert.True(pickup.GameObject.ActiveSelf);
        m_Host.StepSeconds(1.1f);
        Assert.False(pickup.GameObject.ActiveSelf);

        // The key was added during this visit, so the reset takes it out of the record again and
        // restores the default look.
        pickup.OnReset();
        Assert.True(pickup.GameObject.ActiveSelf);
        Assert.True(pickup.m_DefaultLook!.ActiveSelf);
        Assert.False(m_Record.IsPickupCollected("c1_l2_db_1"));
    }

    [Fact]
    public void A_pickup_taken_in_an_earlier_visit_shows_collected_and_gives_the_player_nothing()
    {
        // Recorded before the pickup is made, because the pickup decides on waking whether it
        // counts as already collected.
        m_Record.AddCollectedPickup("c1_l2_db_1");
        var pickup = MakePickup(m_Grid[1, 0]!, "c1_l2_db_1");
        Assert.False(pickup.m_DefaultLook!.ActiveSelf);
        Assert.True(pickup.m_CollectedLook!.ActiveSelf);
        var collectors = new List<Character>();
        // The event is still raised for a pickup that gives nothing, so listeners cannot take it
        // as proof that an item was handed over.
        pickup.PickupEvent += collectors.Add;
        var player = Visitor<Player>(m_Grid[0, 0]!);
        player.MoveToNode(m_Grid[1, 0], Direction.East, true);
        Assert.Equal(0, player.Inventory!.GetItemAmount("ITEM_DATA_BLOCK"));
        Assert.Equal(new Character[] { player }, collectors);
        m_Host.StepSeconds(1.1f);
        Assert.False(pickup.GameObject.ActiveSelf);
        // This key was in the record before the visit, so the reset must leave it there, unlike
        // one collected since.
        pickup.OnReset();
        Assert.True(m_Record.IsPickupCollected("c1_l2_db_1"));
    }

    [Fact]
    public void An_enemy_gets_the_item_and_nothing_is_saved()
    {
        MakePickup(m_Grid[1, 0]!, "c1_l2_db_1");
        // A Character that is not a Player still receives the item, but the record stays empty.
        var enemy = Visitor<Character>(m_Grid[0, 0]!, "miner");
        enemy.MoveToNode(m_Grid[1, 0], Direction.East, true);
        Assert.Equal(1, enemy.Inventory!.GetItemAmount("ITEM_DATA_BLOCK"));
        Assert.Empty(m_Record.CollectedPickups);
    }

    [Fact]
    public void Key_less_pickups_warn_and_are_neither_recorded_nor_shared()
    {
        // Capturing has to begin before the pickups are made, since the warning is logged while
        // they are being set up.
        using var sink = Log.Capture();
        var first = MakePickup(m_Grid[1, 0]!, "");
        var second = MakePickup(m_Grid[2, 0]!, "");
        Assert.Contains(sink.OfLevel(LogLevel.Warning), e => e.Text == "Pick-Up doesn't have a save variable! (it will always reappear)");
        var player = Visitor<Player>(m_Grid[0, 0]!);
        player.MoveToNode(m_Grid[1, 0], Direction.East, true);
        Assert.Empty(m_Record.CollectedPickups);
        Assert.True(m_Record.ValidateData());
        // Initialises the second pickup again after the first was taken. Had the first one
        // recorded its missing key, the second would now find that same key and count as
        // collected.
        second.ResetInitialize();
        second.Initialize();
        Assert.False(second.AlreadyCollected);
        player.MoveToNode(m_Grid[2, 0], Direction.East, true);
        // One item from each pickup: taking the first did not use up the second.
        Assert.Equal(2, player.Inventory!.GetItemAmount("ITEM_DATA_BLOCK"));
    }
}

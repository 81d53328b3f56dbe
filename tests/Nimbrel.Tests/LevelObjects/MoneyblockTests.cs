/*
 * Walks a player on and off a money block's tile in a PlaceableRig and reads the player's
 * inventory and the director's record of removed pickups. Block builds the object, attaches it to
 * a tile and has the sector detect it, so later walks can trigger it. Collection is remembered
 * under the save id, which is why the first test gives the director level save data before it
 * makes a block.
 */
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.LevelEditor;
using Nimbrel.LevelObjects;

namespace Nimbrel.Tests.LevelObjects;

/// <summary>A money block pays once per level: again only after a reset undid this play's collection.</summary>
public class MoneyblockTests
{
    private static MoneyblockPickup Block(PlaceableRig rig, int tile, string saveId)
    {
        // The object stays inactive until its fields are filled in, so whatever runs on activation
        // already sees the save id, item and factions.
        var go = new GameObject("Money Block", rig.N(tile).Transform);
        go.SetActive(false);
        var block = go.AddComponent<MoneyblockPickup>();
        block.m_SaveGameVariable = saveId;
        block.m_ItemType = ItemTypes.Get("MONEY_DEBIT");
        block.m_Amount = 10;
        block.m_AllowedFactions.Add(rig.PlayerFaction);
        go.SetActive(true);
        ((LevelMakerNode)rig.N(tile)).AddLevelObject(new LevelMakerObjectDirectionPair(block, Direction.Center));
        // The block joins a level that is already running, so the sector has to look for its
        // objects again.
        rig.Builder.GetComponentInChildren<LevelSector>()!.DetectLevelMakerObjects();
        return block;
    }

    [Fact]
    public void A_money_block_pays_again_only_after_a_reset_undid_its_collection()
    {
        using var rig = new PlaceableRig(SwitchTests.Row, start: 0);
        var level = new LevelDataDefinition { m_SaveGameVariableName = "test_level" };
        level.m_LevelSaveData = new LevelSaveData("test_level");
        rig.Director.m_LevelData = level;
        var block = Block(rig, 1, "test_level_mb_1");
        Assert.False(block.HasPickupPreviouslyBeenRemoved);

        rig.Walk(Direction.East);
        Assert.Equal(10, rig.Player.Inventory!.GetItemAmount("MONEY_DEBIT"));
        Assert.True(rig.Director.HasPickupBeenRemoved("test_level_mb_1"));
        Assert.True(block.GameObject.ActiveSelf); // it stays, playing "Disappear"
        rig.Walk(Direction.West);
        rig.Walk(Direction.East);
        Assert.Equal(10, rig.Player.Inventory.GetItemAmount("MONEY_DEBIT")); // collected: nothing more

        rig.ResetSectors(); // undoes this play's collection
        Assert.False(rig.Director.HasPickupBeenRemoved("test_level_mb_1"));
        // The sector reset does not move the player, who still stands on tile 1 and must step off
        // to enter it again.
        rig.Walk(Direction.West);
        rig.Walk(Direction.East);
        Assert.Equal(20, rig.Player.Inventory.GetItemAmount("MONEY_DEBIT"));

        // A block collected in an earlier play pays nothing, and a reset keeps the mark.
        var earlier = Block(rig, 0, "test_level_mb_1");
        // The second payment marked the id again, so a new block with the same id starts out as
        // collected.
        Assert.True(earlier.HasPickupPreviouslyBeenRemoved);
        rig.Walk(Direction.West);
        Assert.Equal(20, rig.Player.Inventory.GetItemAmount("MONEY_DEBIT"));
    }

    [Fact]
    public void A_block_without_a_save_id_warns_once_and_comes_back()
    {
        using var rig = new PlaceableRig(SwitchTests.Row, start: 0);
        var block = Block(rig, 1, "");
        Assert.Single(rig.Warnings, w => w == MoneyblockPickup.c_NoSaveVariable);
        rig.Walk(Direction.East);
        Assert.Equal(10, rig.Player.Inventory!.GetItemAmount("MONEY_DEBIT"));
        rig.ResetSectors();
        Assert.True(block.IsEnabled);
    }
}

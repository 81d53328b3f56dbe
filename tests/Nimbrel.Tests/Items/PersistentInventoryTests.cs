/*
 * Checks how PersistentInventory reads and writes the "inventory" record of the save document. A
 * test first puts any records it needs, then calls Inventory(), which creates the component and
 * steps the host. Changes made afterwards are compared with the stored JSON after
 * SaveGameManager.SaveToFile. The last two tests turn to the neighbours of this inventory: the
 * player reference with its fallback, and the starter items.
 */
using Engine.Runtime;
using Nimbrel.Avatar;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.Tests.Flow;
using Protocol.Json;
using Quillon.SaveGame;

namespace Nimbrel.Tests.Items;

public sealed class PersistentInventoryTests : IDisposable
{
    private readonly SaveDocumentFixture m_Save = new();
    private readonly ItemTypeDefinition m_Hat = new() { m_ReferenceID = "HAT" };
    private readonly ItemTypeDefinition m_Scarf = new() { m_ReferenceID = "SCARF" };
    private readonly ItemTypeListDefinition m_Allowed;

    public PersistentInventoryTests()
    {
        // The two test items are appended to a new list, so the authored allowed list, which other
        // tests read too, stays unchanged.
        m_Allowed = new ItemTypeListDefinition { m_ItemTypeList = ItemTypes.AllowedItems!.m_ItemTypeList!.Append(m_Hat).Append(m_Scarf).ToList() };
    }

    public void Dispose() => m_Save.Dispose();

    private static ItemTypeDefinition Money => ItemTypes.Get("MONEY_DEBIT")!;

    /// <summary>
    /// The allowed list has to be set before the step. When this returns, a stored record has been
    /// read into the slots, so records must be put in place beforehand.
    /// </summary>
    private PersistentInventory Inventory()
    {
        var inventory = new GameObject("PersistentInventory").AddComponent<PersistentInventory>();
        inventory.m_AllowedItems = m_Allowed;
        m_Save.Host.Step();
        return inventory;
    }

    private static string Slots(Inventory bag) => string.Join(", ", bag.GetItems()!.Select(p => p.ItemType!.ReferenceID + " x" + p.Amount));

    /// <summary>
    /// The record is an array with one single-property object per slot, in slot order, which is why
    /// whole strings can be compared.
    /// </summary>
    private static string Stored() => SaveDocumentFixture.Get("inventory")!["items"].ToString();

    [Fact]
    public void Spending_the_currency_leaves_the_record_equal_to_the_slots_after_the_next_save()
    {
        var inventory = Inventory();
        inventory.AddItem(Money, 120);
        inventory.AddItem(m_Hat, 1);
        inventory.AddItem("SCARF", 1);
        SaveGameManager.SaveToFile();
        Assert.Equal("[{\"MONEY_DEBIT\":120},{\"HAT\":1},{\"SCARF\":1}]", Stored());
        // Spending all 120 removes the slot, so the save has to drop the entry rather than keep it
        // with 0 or leave the old one behind.
        inventory.RemoveItem("MONEY_DEBIT", 120);
        Assert.Equal("HAT x1, SCARF x1", Slots(inventory));
        SaveGameManager.SaveToFile();
        Assert.Equal("[{\"HAT\":1},{\"SCARF\":1}]", Stored());
        // The copy kept for resets has followed along, so it no longer holds the spent currency.
        Assert.Equal("HAT x1, SCARF x1", string.Join(", ", inventory.m_ResetItems.Select(p => p.ItemType!.ReferenceID + " x" + p.Amount)));
    }

    [Fact]
    public void By_key_it_adds_allowed_items_it_does_not_hold_and_nothing_else()
    {
        var inventory = Inventory();
        // A plain inventory ignores a key it doesn't hold; this one looks it up in its allowed
        // items. The coin isn't among those, so it is dropped, while the currency gets a new slot.
        inventory.AddItem("HAT", 1);
        inventory.AddItem("ITEM_LM_COIN", 1);
        inventory.OnEventAddMoneyToPlayerInventoryCheat(100);
        Assert.Equal("HAT x1, MONEY_DEBIT x100", Slots(inventory));
    }

    [Fact]
    public void A_stored_item_this_build_does_not_know_is_kept_and_written_back()
    {
        SaveDocumentFixture.Put(JsonNode.Parse("{\"items\":[{\"MONEY_DEBIT\":5},{\"ITEM_FROM_LATER\":2},{\"HAT\":1}]}")!, "inventory");
        // Capturing starts before the inventory is made, because the message is logged while the
        // record is read.
        using var log = Log.Capture();
        var inventory = Inventory();
        Assert.Equal("MONEY_DEBIT x5, HAT x1", Slots(inventory));
        Assert.Contains(log.Entries, e => e.Text == "Item with reference id: ITEM_FROM_LATER wasn't found in the itemlist.");
        inventory.AddItem(Money, 1);
        SaveGameManager.SaveToFile();
        // The unknown entry was second in the record and comes back last: known slots are written
        // first, kept entries after them.
        Assert.Equal("[{\"MONEY_DEBIT\":6},{\"HAT\":1},{\"ITEM_FROM_LATER\":2}]", Stored());
    }

    /// <summary>
    /// Both conditions must hold for the data blocks to stay: the last session was on the level now
    /// entered, and that level's state is 1. Another last level or state 2 removes them, and the
    /// currency stays in each case.
    /// </summary>
    [Theory]
    [InlineData("c1_l2", 1, true)]
    [InlineData("c1_l1", 1, false)]
    [InlineData("c1_l2", 2, false)]
    public void Level_items_stay_only_on_the_unfinished_level_of_the_last_session(string lastLevel, int state, bool stays)
    {
        SaveDocumentFixture.Put(JsonNode.Parse("{\"items\":[{\"ITEM_DATA_BLOCK\":2},{\"MONEY_DEBIT\":5}]}")!, "inventory");
        SaveDocumentFixture.Put(JsonNode.Parse("{\"level_id\":\"" + lastLevel + "\",\"checkpoint_id\":0,\"question_id\":0}")!, "lastsession");
        SaveDocumentFixture.Put(JsonNode.Parse("{\"state\":" + state + ",\"checkpoint_index\":0}")!, "leveldata", "c1_l2");
        var director = new GameObject("Level").AddComponent<LevelDirector>();
        director.m_LevelData = new LevelDataDefinition { m_SaveGameVariableName = "c1_l2" };
        var inventory = Inventory();
        using var log = Log.Capture();
        // The decision falls here and not when the record is read, so the inventory has to exist
        // before the director is initialized.
        director.Initialize(false);
        Assert.Equal(stays ? "ITEM_DATA_BLOCK x2, MONEY_DEBIT x5" : "MONEY_DEBIT x5", Slots(inventory));
        Assert.Equal(!stays, log.Entries.Any(e => e.Text == "Removed ITEM_DATA_BLOCK as it was level specific and we loaded into a different level."));
        Assert.True(inventory.IsInitialized && inventory.ReferenceFound);
    }

    [Fact]
    public void Without_a_player_inventory_the_reference_yields_the_fallback_made_from_the_template()
    {
        var template = GameObject.CreateTemplate("Fallback").AddComponent<Inventory>();
        var heard = new List<Inventory?>();
        var reference = PlayerInventoryReference.Create(null, null, template);
        // The fallback is there at once, as an own instance, so changes to it don't reach the
        // template.
        Assert.NotNull(reference.Reference);
        Assert.NotSame(template, reference.Reference);
        Assert.True(reference.ReferenceFound);
        // The handler is added after the reference was found, yet it is still called on the next
        // step, and only once.
        reference.ReferenceFoundEvent += heard.Add;
        m_Save.Host.Step();
        Assert.Equal(new[] { reference.Reference }, heard);
    }

    [Fact]
    public void Starter_items_give_only_what_the_player_does_not_own()
    {
        var inventory = Inventory();
        inventory.AddItem(m_Hat, 1);
        var manager = new GameObject("avatars").AddComponent<AvatarManager>();
        manager.m_PlayerInventoryReference = PlayerInventoryReference.Create(manager.Transform, inventory);
        manager.GameObject.AddComponent<SetupStarterItems>().m_StarterItems = new ItemTypeListDefinition { m_ItemTypeList = new() { m_Hat, m_Scarf } };
        // The starter items are handed out in this step, so the player's inventory must already be
        // set. The owned hat stays at 1 instead of becoming 2.
        m_Save.Host.Step();
        Assert.Equal("HAT x1, SCARF x1", Slots(inventory));
    }
}

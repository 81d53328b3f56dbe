/*
 * Checks Inventory's slot arithmetic and the exact order of its events, without a save record or
 * an avatar around it. Bag fills a new inventory's slot list directly and only then subscribes, so
 * m_Events holds what the test itself sets off. Id and Slots turn items and slots into short
 * strings, which lets expected results be written as plain text. Inventories made in the same test
 * write to the same m_Events list, so a test with more than one bag sees their events mixed.
 */
using Engine.Runtime;

namespace Nimbrel.Tests.Items;

public class InventoryTests
{
    private readonly HeadlessHost m_Host = new();
    private readonly ItemTypeDefinition A = new() { m_ReferenceID = "A" };
    private readonly ItemTypeDefinition B = new() { m_ReferenceID = "B" };
    private readonly ItemTypeDefinition C = new() { m_ReferenceID = "C" };
    private readonly List<string> m_Events = new();

    /// <summary>
    /// The pairs go straight into m_Items instead of through AddItem, so no slot limit or merging
    /// applies to the starting contents.
    /// </summary>
    private Inventory Bag(params (ItemTypeDefinition Item, int Amount)[] slots)
    {
        var bag = new GameObject("bag").AddComponent<Inventory>();
        foreach (var (item, amount) in slots) bag.m_Items!.Add(new ItemAmountPair(item, amount));
        bag.ItemAddedEvent += (t, n) => m_Events.Add($"Added({Id(t)}, {n})");
        bag.ItemRemovedEvent += (t, n) => m_Events.Add($"Removed({Id(t)}, {n})");
        bag.NewItemAddedEvent += (s, p) => m_Events.Add($"New({s}, {Id(p.ItemType)} x{p.Amount})");
        bag.ItemFullyRemovedEvent += (s, p) => m_Events.Add($"FullyRemoved({s}, {Id(p.ItemType)} x{p.Amount})");
        bag.ItemChangedEvent += (s, p, n) => m_Events.Add($"Changed({s}, {Id(p.ItemType)} x{p.Amount}, {n})");
        return bag;
    }

    private static string Id(ItemTypeDefinition? t) => t?.ReferenceID ?? "empty";

    private static string Slots(Inventory bag) => string.Join(", ", bag.GetItems()!.Select(p => Id(p.ItemType) + " x" + p.Amount));

    [Fact]
    public void Removing_a_whole_slot_re_announces_the_later_slots_and_the_emptied_place()
    {
        // Taking A out of slot 0 moves B and C down one place, so slots 0 and 1 are announced with
        // a change of 0. The old last index 2 is then announced as empty with the removed amount,
        // and FullyRemoved comes last.
        var bag = Bag((A, 3), (B, 2), (C, 1));
        Assert.Equal(3, bag.RemoveItem(A, 3));
        Assert.Equal(new[]
        {
            "Removed(A, 3)", "Changed(0, A x0, -3)", "Changed(0, B x2, 0)", "Changed(1, C x1, 0)", "Changed(2, empty x0, -3)", "FullyRemoved(0, A x0)",
        }, m_Events);
        Assert.Equal("B x2, C x1", Slots(bag));
    }

    [Fact]
    public void Removing_more_than_held_reports_what_was_there()
    {
        // The return value and Removed carry the 3 that were held, while Changed carries the 5
        // asked for and the interim amount 3 - 5 = -2.
        var bag = Bag((A, 3));
        Assert.Equal(3, bag.RemoveItem("A", 5));
        Assert.Equal(new[] { "Removed(A, 3)", "Changed(0, A x-2, -5)", "Changed(0, empty x0, -5)", "FullyRemoved(0, A x0)" }, m_Events);
        Assert.Equal(0, bag.GetUniqueItemCount());
    }

    [Fact]
    public void A_full_inventory_announces_the_addition_but_takes_no_new_item()
    {
        var bag = Bag((A, 1), (B, 1));
        // Both places are taken, so C gets no slot although Added is still raised; A can still
        // grow because it already has one.
        bag.m_MaxItems = 2;
        bag.AddItem(C, 1);
        Assert.Equal(new[] { "Added(C, 1)" }, m_Events);
        Assert.Equal("A x1, B x1", Slots(bag));
        bag.AddItem(A, 1);
        Assert.Equal("A x2, B x1", Slots(bag));
        var open = Bag((A, 1), (B, 1));
        open.AddItem(C, 1);
        Assert.Equal("A x1, B x1, C x1", Slots(open));
        Assert.Contains("New(2, C x1)", m_Events);
    }

    [Fact]
    public void A_plain_inventory_adds_by_key_only_to_what_it_holds()
    {
        var bag = Bag((A, 1));
        // The key is looked up among the held slots, so "B" finds nothing and is ignored, while A
        // goes from 1 to 5.
        bag.AddItem("B", 4);
        bag.AddItem("A", 4);
        Assert.Equal("A x5", Slots(bag));
    }

    [Theory]
    [InlineData(false, "B x1, C x1, A x2")]
    [InlineData(true, "A x3, B x1")]
    public void Setting_a_slot_beyond_the_list_adds_the_item(bool holdsA, string slots)
    {
        var bag = holdsA ? Bag((A, 1), (B, 1)) : Bag((B, 1), (C, 1));
        // Index 5 lies past the two slots. A held A is topped up to 1 + 2 = 3; otherwise A is
        // appended as a new slot.
        bag.SetItemInternal(5, A, 2);
        Assert.Equal(slots, Slots(bag));
        // Setting a slot to no item removes it, so the count drops by one.
        bag.SetItem(0, null);
        Assert.Equal(holdsA ? 1 : 2, bag.GetUniqueItemCount());
    }

    [Theory]
    [InlineData(true, "A x1", 1)]
    [InlineData(false, "", 1)]
    public void Removing_a_list_takes_all_of_it_or_the_first_covered_entry(bool interchangeable, string slots, int removedOfB)
    {
        var bag = Bag((A, 1), (B, 1));
        // Only 1 A is held where 2 are asked. Interchangeable skips that entry and takes B alone;
        // otherwise both entries are taken, A only as far as it is held.
        bag.RemoveItems(new[] { new ItemAmountPair(A, 2), new ItemAmountPair(B, 1) }, interchangeable);
        Assert.Equal(slots, Slots(bag));
        Assert.Contains($"Removed(B, {removedOfB})", m_Events);
        Assert.Equal(!interchangeable, m_Events.Contains("Removed(A, 1)"));
    }

    [Fact]
    public void A_reset_returns_to_the_level_start_copy_through_removals_and_additions()
    {
        var bag = Bag((A, 1));
        m_Host.Step(); // starts without a level director: the level start is now
        Assert.True(bag.IsInitialized);
        bag.AddItem(B, 4);
        m_Events.Clear();
        bag.Reset();
        Assert.Equal("A x1", Slots(bag));
        // The slots are emptied from the last to the first before the copy is added back, so even
        // the unchanged A is removed and added again.
        Assert.Equal(new[] { "Removed(B, 4)", "Removed(A, 1)", "Added(A, 1)" }, m_Events.Where(e => e.StartsWith("Removed") || e.StartsWith("Added")));
    }

    [Fact]
    public void Queries_without_an_item_or_amount_hold_and_the_cheat_adds_currency()
    {
        var money = new ItemTypeDefinition { m_ReferenceID = "MONEY_DEBIT" };
        var bag = Bag((money, 5));
        // A missing item counts as held whatever the amount, and an amount of 0 is held even of an
        // item that has no slot.
        Assert.True(bag.HasItem((ItemTypeDefinition?)null, 100));
        Assert.True(bag.HasItem(A, 0));
        Assert.False(bag.HasItem(A, 1));
        Assert.True(bag.HasItems(Array.Empty<ItemAmountPair>()));
        bag.OnEventAddMoneyToPlayerInventoryCheat(50);
        Assert.Equal(55, bag.GetItemAmount("MONEY_DEBIT"));
    }

    [Fact]
    public void A_transfer_moves_every_slot_and_empties_the_source()
    {
        var miner = Bag((A, 2), (B, 1));
        var player = Bag((A, 1));
        player.TransferInventory(miner);
        Assert.Equal("A x3, B x1", Slots(player));
        Assert.Equal(0, miner.GetUniqueItemCount());
        // Overriding replaces the contents rather than adding to them, so A and B are gone
        // afterwards.
        player.OverrideInventory(Bag((C, 7)));
        Assert.Equal("C x7", Slots(player));
    }
}

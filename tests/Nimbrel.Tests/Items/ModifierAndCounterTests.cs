/*
 * Checks two users of an inventory: the level object that trades items, and the HUD label that
 * counts an item. ModifierTests hands the modifier a bag directly, so no player inventory is
 * involved. ItemCounterTests instead makes its bag the player's through an AvatarManager, places
 * the counter on a test screen and reads the label after each frame. The counter tests may change
 * the counter's settings until CountUp starts the screen.
 */
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Avatar;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.Tests.Core;
using Nimbrel.Tests.UI;
using Nimbrel.UI;

namespace Nimbrel.Tests.Items;

public class ModifierTests
{
    private readonly HeadlessHost m_Host = new();
    private readonly ItemTypeDefinition m_Key = new() { m_ReferenceID = "KEY" };
    private readonly ItemTypeDefinition m_Crystal = new() { m_ReferenceID = "CRYSTAL" };

    private Inventory Bag(int keys, int crystals)
    {
        var bag = new GameObject("bag").AddComponent<Inventory>();
        bag.AddItem(m_Key, keys);
        bag.AddItem(m_Crystal, crystals);
        return bag;
    }

    /// <summary>
    /// The given bag is used instead of the player's inventory, and the key is the name under which
    /// the level's save data remembers that the modification was done.
    /// </summary>
    private static LevelObjectInventoryModifier Modifier(Inventory bag, string key = "")
    {
        var modifier = new GameObject("toll").AddComponent<LevelObjectInventoryModifier>();
        modifier.m_UsePlayerInventory = false;
        modifier.m_Inventory = bag;
        modifier.m_SaveDataString = key;
        return modifier;
    }

    [Fact]
    public void A_keyed_modification_happens_once_per_level_record_also_across_a_reset()
    {
        var director = new GameObject("Level").AddComponent<LevelDirector>();
        // The level needs save data before the toll is used, because a keyed modification is
        // recorded there as a collected pickup.
        director.m_LevelData = new LevelDataDefinition { m_SaveGameVariableName = "c2_l2", m_LevelSaveData = new LevelSaveData("c2_l2") };
        var bag = Bag(0, 3);
        var toll = Modifier(bag, "c2_l2_toll_1");
        toll.m_ItemAmountPairsToRemove.Add(new ItemAmountPair(m_Crystal, 1));
        toll.m_ItemAmountPairsToAdd.Add(new ItemAmountPair(m_Key, 1));
        // The first call turns 3 crystals and no key into 2 crystals and 1 key. The second finds
        // the key string recorded and changes nothing.
        toll.OnEventModifyItems();
        toll.OnEventModifyItems();
        Assert.Equal((1, 2), (bag.GetItemAmount(m_Key), bag.GetItemAmount(m_Crystal)));
        // Resetting the level doesn't clear the record, so the toll still can't be paid twice.
        director.ResetToStartLevel(true);
        toll.OnEventModifyItems();
        Assert.Equal((1, 2), (bag.GetItemAmount(m_Key), bag.GetItemAmount(m_Crystal)));
        Assert.True(director.GetLevelSaveData()!.IsPickupCollected("c2_l2_toll_1"));

        var unkeyed = Modifier(bag);
        unkeyed.m_ItemAmountPairsToRemove.Add(new ItemAmountPair(m_Crystal, 1));
        // Without a key nothing is remembered, so each call takes a crystal and the remaining 2
        // are used up.
        unkeyed.OnEventModifyItems();
        unkeyed.OnEventModifyItems();
        Assert.Equal(0, bag.GetItemAmount(m_Crystal));
    }

    [Fact]
    public void Interchangeable_items_take_only_the_first_entry_that_is_covered()
    {
        var bag = Bag(1, 3);
        var trade = Modifier(bag);
        trade.m_ItemsAreInterchangeable = true;
        // Two keys are asked but only one is held, so this entry is passed over whole and the
        // crystal pays instead.
        trade.m_ItemAmountPairsToRemove.Add(new ItemAmountPair(m_Key, 2));
        trade.m_ItemAmountPairsToRemove.Add(new ItemAmountPair(m_Crystal, 1));
        trade.OnEventModifyItems();
        Assert.Equal((1, 2), (bag.GetItemAmount(m_Key), bag.GetItemAmount(m_Crystal)));
    }

    [Fact]
    public void Without_anybody_on_its_node_it_keeps_the_inventory_it_used_last()
    {
        var bag = Bag(0, 1);
        var node = GraphFixture.MakeNode("n", System.Numerics.Vector3.Zero);
        var trade = Modifier(bag);
        // Nobody stands on this node, so it offers no other inventory and the bag set before stays
        // in use.
        trade.m_Node = node;
        trade.m_ItemAmountPairsToAdd.Add(new ItemAmountPair(m_Key, 1));
        trade.OnEventModifyItems();
        Assert.Same(bag, trade.m_Inventory);
        Assert.Equal(1, bag.GetItemAmount(m_Key));
    }
}

public sealed class ItemCounterTests : IDisposable
{
    private readonly ScreenFixture f = new();
    private readonly Label m_Label = new() { Name = "LA_Databits" };
    private readonly Inventory m_Bag;
    private readonly HUDUIInventoryItemCounter m_Counter;
    private readonly ItemTypeDefinition m_Money = ItemTypes.Get("MONEY_DEBIT")!;

    /// <summary>
    /// The bag has to be the player's before the screen starts, since the counter is told only
    /// which item to show. The page is added before the screen that uses it.
    /// </summary>
    public ItemCounterTests()
    {
        m_Bag = new GameObject("bag").AddComponent<Inventory>();
        var manager = new GameObject("avatars").AddComponent<AvatarManager>();
        manager.m_PlayerInventoryReference = PlayerInventoryReference.Create(manager.Transform, m_Bag);
        f.AddPage("HUD", m_Label);
        var screen = f.AddScreen<UIController>("HUD", "HUD");
        m_Counter = f.AddWidget<HUDUIInventoryItemCounter>(screen, "LA_Databits", w => w.m_ItemType = m_Money);
    }

    public void Dispose()
    {
        // The manager is reached through a static Instance, so it is destroyed here, before the
        // fixture goes, to keep it out of later tests.
        if (AvatarManager.Instance != null) GameObject.DestroyNow(AvatarManager.Instance.GameObject);
        f.Dispose();
    }

    /// <summary>The shown values, frame by frame, from the first change on until they stop changing.</summary>
    private List<int> CountUp()
    {
        f.Start();
        Assert.Equal("0", m_Label.Text);
        m_Bag.AddItem(m_Money, 100);
        var shown = new List<int>();
        // The limit of 400 frames ends the loop if the count never reaches 100, so a stuck counter
        // fails an assertion instead of hanging.
        for (int frame = 0; frame < 400 && (shown.Count == 0 || shown[^1] != 100); frame++)
        {
            f.Frames(1);
            int value = int.Parse(m_Label.Text, System.Globalization.CultureInfo.InvariantCulture);
            // Zeros and repeats are left out, so the list holds the successive different values
            // and their differences are real steps.
            if (value != 0 && (shown.Count == 0 || shown[^1] != value)) shown.Add(value);
        }
        return shown;
    }

    [Fact]
    public void A_rise_is_counted_with_falling_steps_and_ends_exactly_on_the_amount()
    {
        var shown = CountUp();
        float dt = Time.DeltaTime;
        // The first step is 200 times the frame time, rounded down for display: a frame of 1/60
        // second gives 3.33, shown as 3.
        Assert.Equal((int)MathF.Floor(200 * dt), shown[0]);
        Assert.Equal(100, shown[^1]);
        // The inner value has to land on the amount as well, not just a label rounded to it.
        Assert.Equal(100f, m_Counter.CurrentAmount);
        var steps = shown.Zip(shown.Skip(1), (a, b) => b - a).ToList();
        Assert.True(steps[^1] < steps[0], "the steps did not fall: " + string.Join(",", shown));
        m_Bag.RemoveItem(m_Money, 100);
        f.Frames(200);
        Assert.Equal("0", m_Label.Text);
    }

    [Fact]
    public void Without_smoothing_the_amount_shows_at_once()
    {
        m_Counter.m_SmoothCounterOn = false;
        // No value in between may appear, so the list is the final amount alone.
        Assert.Equal(new[] { 100 }, CountUp());
    }
}

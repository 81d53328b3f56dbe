/*
 * Checks item definitions: discounted prices, the icon for an amount, plural names, lookup by id
 * and giving an item to the player. Item and Icon build small definitions in memory, so those
 * tests don't depend on authored content. The last test is different: it reads the real item
 * lists, the avatar attributes and the language files, and therefore fails when that content
 * changes. Adding an item to the save also needs an AvatarManager, because the player's inventory
 * is reached through it.
 */
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Avatar;

namespace Nimbrel.Tests.Items;

public class ItemTypeTests
{
    private readonly HeadlessHost m_Host = new();

    private static ItemTypeDefinition Item(string id, params string[] legacy) => new() { m_ReferenceID = id, m_LegacyReferenceIDs = legacy.ToList() };

    /// <summary>
    /// Rounding up makes tiny float errors visible: 30% off 100 lands just above 70 and becomes 71,
    /// while 25% off is exactly 75. Plain fractions go up as well, such as 7.5 to 8 for half of 15.
    /// A change to double precision or another order of operations could shift these prices.
    /// </summary>
    [Theory]
    [InlineData(30f, 100, 71)]
    [InlineData(60f, 100, 41)]
    [InlineData(25f, 100, 75)]
    [InlineData(50f, 100, 50)]
    [InlineData(50f, 15, 8)]
    [InlineData(5f, 25, 24)]
    [InlineData(100f, 100, 0)]
    [InlineData(100f, 7, 0)]
    [InlineData(12.5f, 3, 3)]
    [InlineData(0f, 100, 100)]
    public void Discounts_are_worked_out_in_single_precision_and_rounded_up(float discount, int price, int expected)
    {
        var money = Item("MONEY_DEBIT");
        var hat = Item("HAT");
        hat.m_Price.Add(new ItemAmountPair(money, price));
        hat.SetDiscount(discount);
        var prices = hat.GetDiscountedPrice();
        Assert.Equal(expected, Assert.Single(prices).Amount);
        Assert.Same(money, prices[0].ItemType);
        // Price gives the discounted amounts too, not the authored ones in m_Price.
        Assert.Equal(expected, Assert.Single(hat.Price).Amount);
    }

    [Fact]
    public void A_negative_discount_raises_the_price_and_handed_out_pairs_are_new()
    {
        var money = Item("MONEY_DEBIT");
        var hat = Item("HAT");
        hat.m_Price.Add(new ItemAmountPair(money, 100));
        hat.m_Price.Add(new ItemAmountPair(Item("STAR"), 5));
        // The total sums the amounts across different currencies, here 100 + 5.
        Assert.Equal(105, hat.GetTotalPriceAmount());
        // Price hands out new pairs, so changing one leaves the authored 100 as it was.
        hat.Price[0].SetAmount(1);
        Assert.Equal(100, hat.m_Price[0].Amount);
        hat.SetDiscount(-10f);
        // Only the direction is checked here, not the exact rounded figure.
        Assert.True(hat.Price[0].Amount > 100);
    }

    /// <summary>
    /// An amount of 49 has reached 10 but not 50, so it shows the icon for 10. Below the lowest
    /// threshold, as with -3, the lowest icon is used.
    /// </summary>
    [Theory]
    [InlineData(5, 0)]
    [InlineData(10, 10)]
    [InlineData(49, 10)]
    [InlineData(50, 50)]
    [InlineData(500, 50)]
    [InlineData(-3, 0)]
    public void The_icon_is_the_one_of_the_highest_threshold_reached_and_the_list_is_sorted_afterwards(int amount, int threshold)
    {
        var sprites = new Dictionary<int, Sprite> { [10] = Icon("ten"), [0] = Icon("zero"), [50] = Icon("fifty") };
        var item = Item("MONEY_DEBIT");
        // The thresholds are added out of order on purpose, so the lookup has to cope with an
        // unsorted list; the definition's own list is in ascending order after the call.
        foreach (var t in new[] { 10, 0, 50 }) item.m_InventorySprites.Add(new SpriteAmountPair(sprites[t], t));
        Assert.Same(sprites[threshold], item.GetInventorySprite(amount));
        Assert.Equal(new[] { 0, 10, 50 }, item.m_InventorySprites.Select(s => s.Amount));
        Assert.Null(Item("NONE").GetInventorySprite(amount));
    }

    [Fact]
    public void One_definition_read_by_worlds_on_several_threads_at_once_answers_every_icon()
    {
        // Definitions are shared by the process's worlds; a victory's reward popup reads the databit icon while
        // another world's does the same.
        var icons = new[] { Icon("zero"), Icon("ten"), Icon("fifty") };
        var item = Item("MONEY_DEBIT");
        // The list starts unsorted, so the first lookups may overlap while it still needs sorting.
        // A reader that met a half-sorted list could pick a wrong icon; for 20 the answer has to
        // stay the one for threshold 10.
        foreach (var (icon, t) in new[] { (icons[1], 10), (icons[0], 0), (icons[2], 50) }) item.m_InventorySprites.Add(new SpriteAmountPair(icon, t));
        Parallel.For(0, 8, _ =>
        {
            for (int i = 0; i < 2000; i++) Assert.Same(icons[1], item.GetInventorySprite(20));
        });
    }

    private static Sprite Icon(string name) => Sprite.Create(new Engine.Platform.Image(1, 1), name);

    /// <summary>
    /// The size of the amount decides, not its sign: -1, 0 and 1 take the singular id, 2 and -2 the
    /// plural.
    /// </summary>
    [Theory]
    [InlineData(2, "ITEMS_X_PLURAL")]
    [InlineData(-2, "ITEMS_X_PLURAL")]
    [InlineData(-1, "ITEMS_X")]
    [InlineData(0, "ITEMS_X")]
    [InlineData(1, "ITEMS_X")]
    public void Names_are_plural_beyond_one_either_way(int amount, string id)
        => Assert.Equal(id, new ItemTypeDefinition { m_LocalizationID = "ITEMS_X", m_PluralLocalizationID = "ITEMS_X_PLURAL" }.GetLocalizationID(amount));

    [Fact]
    public void A_reference_id_wins_over_a_legacy_id_and_of_two_legacy_matches_the_earlier()
    {
        var oldName = Item("NEW_A", "K");
        var owner = Item("K");
        var first = Item("B", "L");
        var second = Item("C", "L");
        // The item with legacy id "K" stands before the one whose own id is "K", yet the latter
        // wins, so own ids have to be checked across the whole list before any legacy id counts.
        // Matching is case-sensitive, and a missing list gives null.
        var list = new ItemTypeListDefinition { m_ItemTypeList = new() { oldName, owner, first, second } };
        Assert.Same(owner, list.GetItem("K"));
        Assert.Same(first, list.GetItem("L"));
        Assert.Same(oldName, list.GetItem("NEW_A"));
        Assert.Null(list.GetItem("k"));
        Assert.Null(new ItemTypeListDefinition { m_ItemTypeList = null }.GetItem("K"));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 3)]
    public void Giving_one_to_the_player_adds_again_only_for_items_owned_in_multiples(bool multiple, int held)
    {
        var inventory = new GameObject("bag").AddComponent<Inventory>();
        var manager = new GameObject("avatars").AddComponent<AvatarManager>();
        // AddToSaveFile is given no inventory, so the bag has to be in place as the player's
        // before the first call.
        manager.m_PlayerInventoryReference = PlayerInventoryReference.Create(manager.Transform, inventory);
        var item = Item("SCARF");
        item.m_CanOwnMultiple = multiple;
        // Three calls leave 1 when the item can be owned once, and 3 when it can be owned in
        // multiples.
        for (int i = 0; i < 3; i++) item.AddToSaveFile();
        Assert.Equal(held, inventory.GetItemAmount(item));
        GameObject.DestroyNow(manager.GameObject);
    }

    [Fact]
    public void The_authored_items_load_with_names_in_both_languages_and_the_coin_is_never_allowed()
    {
        var all = ItemTypes.AllItems!;
        // The first five items are checked in their authored order; the wearables after them are
        // sorted before comparison, so their order is free.
        Assert.Equal(new[] { "MONEY_DEBIT", "ITEM_DATA_BLOCK", "ITEM_KEY", "ITEM_PERSONAL_CARD", "ITEM_LM_COIN" }, all.m_ItemTypeList!.Take(5).Select(i => i.ReferenceID));
        // Then every avatar attribute that can be owned.
        var wearable = Nimbrel.Avatar.AvatarBody.Current!.Attributes.Where(a => a.AttributeType != Nimbrel.Avatar.AttributeAssetType.EMPTY);
        Assert.Equal(wearable.Select(a => a.ReferenceID).Order(), all.m_ItemTypeList!.Skip(5).Select(i => i.ReferenceID).Order());
        Assert.DoesNotContain(ItemTypes.AllowedItems!.m_ItemTypeList!, i => i.ReferenceID == "ITEM_LM_COIN");
        Assert.Equal(new[] { "ITEM_DATA_BLOCK", "ITEM_KEY", "ITEM_PERSONAL_CARD" }, all.m_ItemTypeList!.Where(i => i.IsLevelSpecific).Select(i => i.ReferenceID));
        var money = ItemTypes.Get("MONEY_DEBIT")!;
        Assert.Equal("ITEMS_MONEY_DEBITs", money.GetLocalizationID(2));
        Assert.NotNull(money.GetInventorySprite(1));
        foreach (var language in new[] { "nl", "en" })
        {
            var texts = Protocol.Json.JsonNode.Parse(File.ReadAllText(Path.Combine(Protocol.Platform.ContentDirectory.Root, "localization", language + ".json")))!["LANGUAGES"][language];
            // The two loops together check the singular and the plural id of every item in this
            // language.
            foreach (var item in all.m_ItemTypeList!)
            foreach (var id in new[] { item.GetLocalizationID(1), item.GetLocalizationID(2) })
                Assert.True(texts[id].IsString, language + " lacks " + id);
            Assert.Equal(("databit", "databits"), (texts[money.GetLocalizationID(1)].AsString, texts[money.GetLocalizationID(2)].AsString));
        }
    }
}

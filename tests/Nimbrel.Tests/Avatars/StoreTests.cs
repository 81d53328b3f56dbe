/*
 * Exercises the store page by calling its selection handler directly and then reading inventories,
 * popups and tile styles. The constructor builds the player's inventory, the preview figure and
 * the page, then steps the host until the current language has loaded, because tests compare
 * displayed text. Each test stocks the player first and calls Open afterwards, and finds tiles
 * through the store's current stock. Popups are recorded rather than shown, so a test answers a
 * question by invoking its callback.
 */
using Engine.Platform;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Avatar;
using Nimbrel.UI;
using Quillon.Popup;

namespace Nimbrel.Tests.Avatars;

/// <summary>The main menu's store on the game's own content, headless: previews, the confirmation, purchases and prices.</summary>
public sealed class StoreTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    /// <summary>
    /// This is shared game content, not a copy made for the test, so a test that changes a
    /// definition has to put it back.
    /// </summary>
    private readonly AvatarBodyDefinition m_Body = AvatarBody.Current!;
    private readonly AvatarManager m_Manager;
    private readonly Inventory m_Player;
    private readonly AvatarInstance m_Preview;
    private readonly StoreUIController m_Store;
    private readonly List<PopupSystem.PopupData> m_Popups = new();
    private readonly ItemTypeDefinition m_Money = ItemTypes.Get("MONEY_DEBIT")!;
    private int m_Bought;

    public StoreTests()
    {
        Preferences.Store = new MemoryPreferences();
        Quillon.Localization.LocalizationManager.Initialize(Quillon.Localization.LocalizationData.FromSettings());
        var go = new GameObject("Avatar Manager");
        m_Manager = go.AddComponent<AvatarManager>();
        m_Player = go.AddComponent<Inventory>();
        m_Manager.m_PlayerInventoryReference = PlayerInventoryReference.Create(go.Transform, m_Player);
        m_Manager.m_ColorPalettes.AddRange(m_Body.Palettes);
        new GameObject("icons").AddComponent<AttributeIconCameraManager>().m_AttributeSlots = m_Body.AllSlots;
        m_Preview = AvatarTemplates.MakeFigure(new GameObject("stage").Transform, AvatarTypeEnum.AvatarCreator, m_Body.MasculineSet);
        // The event belongs to the type and outlives this instance, so Dispose has to detach the
        // handler.
        PopupSystem.ShowPopupEvent += m_Popups.Add;
        m_Store = StorePage.Create(new GameObject("Main Menu").Transform);
        m_Store.m_BuyItemEvent!.Add(() => m_Bought++);
        m_Host.Step(2);
        // Loading runs as a routine and needs frames to finish; the wait fails the setup if 100
        // frames are not enough.
        go.AddComponent<Nimbrel.UI.UIBase>().StartRoutine(Quillon.Localization.LocalizationManager.LoadFromCacheOrBakedJSON());
        Assert.True(m_Host.StepUntil(Quillon.Localization.LocalizationManager.IsCurrentLanguageLoaded, maxFrames: 100));
    }

    /// <summary>
    /// A new delegate made from the same list and method equals the one added in the constructor,
    /// so the removal finds it.
    /// </summary>
    public void Dispose() => PopupSystem.ShowPopupEvent -= m_Popups.Add;

    private void Open()
    {
        m_Store.Show(true);
        m_Host.Step(2);
    }

    /// <summary>
    /// Finds a tile by counting: walks the slots and their attributes, counts those the store has
    /// in stock, and uses the count as the index into Buttons. This relies on the page creating its
    /// buttons in the same order. An attribute that has sold out has no index and throws.
    /// </summary>
    private Button Tile(string attribute)
    {
        int i = 0;
        foreach (var slot in m_Body.AllSlots.SlotsList)
            foreach (var a in slot!.AvatarAttributes)
                if (m_Store.StoreInventory!.HasItem(a, 1))
                {
                    if (a.Name == attribute) return m_Store.Buttons[i];
                    i++;
                }
        throw new InvalidOperationException(attribute + " is not in stock");
    }

    private AvatarAttributeDefinition Attr(string name) => m_Body.Attributes.First(a => a.Name == name);

    /// <summary>
    /// Looks the tile up again on each click, so a button list rebuilt by the previous click does
    /// no harm.
    /// </summary>
    private void Click(string attribute) => m_Store.OnSelectAttribute(Attr(attribute).m_SlotDefinition!, Attr(attribute), Tile(attribute));

    /// <summary>
    /// Reads only the part's own display style; a hidden parent would not be noticed.
    /// </summary>
    private static bool Shown(VisualElement button, string part) => button.Q(part)!.Style.Display != DisplayStyle.None;

    [Fact]
    public void Previews_of_A_B_A_ask_nothing_a_second_click_asks_and_a_declined_question_comes_back_on_the_next_click()
    {
        m_Player.AddItem(m_Money, 500);
        Open();
        var hat = m_Body.Slot("Hat")!;
        Click("hat_helmet");
        Assert.Same(Attr("hat_helmet"), m_Preview.GetEquippedAttribute(hat));
        Click("hat_frog");
        // The helmet was previewed before, but the frog was selected in between, so this counts as
        // a first click again and must not ask.
        Click("hat_helmet");
        Assert.Empty(m_Popups);
        // The selected tile offers Buy in place of its cost, while the tile left behind goes back
        // to showing the cost.
        Assert.True(Shown(Tile("hat_helmet"), "LA_Buy") && !Shown(Tile("hat_helmet"), "LA_Cost"));
        Assert.True(!Shown(Tile("hat_frog"), "LA_Buy") && Shown(Tile("hat_frog"), "LA_Cost"));
        Assert.Equal(500, m_Player.GetItemAmount(m_Money));
        Click("hat_helmet");
        Assert.Single(m_Popups);
        Assert.Equal(PopupSystem.PopupType.YesNo, m_Popups[0].PopupType);
        // Declining must keep both the money and the selection: the next click asks again without
        // a fresh preview.
        m_Popups[0].CancelCallback?.Invoke();
        Click("hat_helmet");
        Assert.Equal(2, m_Popups.Count);
        Assert.Equal(500, m_Player.GetItemAmount(m_Money));
    }

    [Fact]
    public void Buying_at_30_percent_off_shows_and_takes_71_moves_the_item_marks_it_owned_and_fires_the_event_once()
    {
        var boots = Attr("shoes_boots");
        // Saves the real price so that the finally block can restore it even when an assertion
        // fails; other tests read the same definition.
        var price = boots.m_Price[0].m_Amount;
        boots.m_Price[0].m_Amount = 100;
        boots.SetDiscount(30);
        try
        {
            m_Player.AddItem(m_Money, 80);
            Open();
            // The label, the question and the charge must all agree on 71, so the player's 80 ends
            // at 9 and the store gains 71.
            Assert.Equal("71", Tile("shoes_boots").Q<Label>("LA_Cost")!.Text);
            // The first click previews and the second asks.
            Click("shoes_boots");
            Click("shoes_boots");
            Assert.Contains("71", m_Popups.Single(p => p.PopupType == PopupSystem.PopupType.YesNo).Body, StringComparison.Ordinal);
            Assert.Contains("databits", m_Popups.Single(p => p.PopupType == PopupSystem.PopupType.YesNo).Body, StringComparison.Ordinal);
            m_Popups.Single(p => p.PopupType == PopupSystem.PopupType.YesNo).PressOk();
            Assert.Equal(9, m_Player.GetItemAmount(m_Money));
            Assert.Equal(1, m_Player.GetItemAmount(boots));
            Assert.Equal(0, m_Store.StoreInventory!.GetItemAmount(boots));
            Assert.Equal(71, m_Store.StoreInventory.GetItemAmount(m_Money));
            Assert.Equal(1, m_Bought);
            // The store no longer holds the boots, so Tile would throw; the bought tile is found
            // by its visible overlay instead.
            var owned = m_Store.Buttons.Single(b => b.Q("VE_InputBlockOverlay")!.Style.Display == DisplayStyle.Flex);
            Assert.True(Shown(owned, "LA_Owned") && !Shown(owned, "LA_Cost"));
            Assert.Equal(Quillon.Localization.LocalizationManager.GetText("UI_OWNED_ITEM"), owned.Q<Label>("LA_Owned")!.Text);
            Assert.Same(boots, m_Preview.GetEquippedAttribute(m_Body.Slot("Shoes")));
        }
        finally
        {
            boots.m_Price[0].m_Amount = price;
            boots.SetDiscount(0);
        }
    }

    [Fact]
    public void Too_little_money_or_no_price_or_a_second_currency_not_covered_buys_nothing()
    {
        m_Player.AddItem(m_Money, 10);
        Open();
        Click("hat_frog");
        Click("hat_frog");
        // With 10 in hand even the second click raises no question, so there is nothing to confirm
        // and the money stays.
        Assert.Empty(m_Popups);
        Assert.Equal(10, m_Player.GetItemAmount(m_Money));

        Assert.False(StoreUIController.BuyerCanAffordItem(m_Player, Attr("hood")));
        var coin = ItemTypes.Get("ITEM_LM_COIN")!;
        // Each price entry must be covered: 10 pays the 5, but the buyer is refused until one coin
        // is added for the second entry.
        var twoCurrencies = new AvatarAttributeDefinition { m_ReferenceID = "TWO", m_Price = { new ItemAmountPair(m_Money, 5), new ItemAmountPair(coin, 1) } };
        Assert.False(StoreUIController.BuyerCanAffordItem(m_Player, twoCurrencies));
        m_Player.AddItem(coin, 1);
        Assert.True(StoreUIController.BuyerCanAffordItem(m_Player, twoCurrencies));
    }

    [Fact]
    public void A_slot_without_stock_shows_no_block_and_an_owned_attribute_shows_as_owned()
    {
        // Ownership is set before the page opens. The store still stocks the glasses, which is why
        // Tile can find them.
        m_Player.AddItem(Attr("glasses_sun"), 1);
        Open();
        var blocks = m_Store.PageRoot!.Q<ScrollView>()!.Children().ToList();
        var slotsInStock = m_Body.AllSlots.SlotsList.Count(s => s!.AvatarAttributes.Any(a => m_Store.StoreInventory!.HasItem(a, 1)));
        Assert.Equal(slotsInStock, blocks.Count);
        // Makes sure at least one slot really is out of stock, or the block count above would
        // prove nothing.
        Assert.True(slotsInStock < m_Body.AllSlots.SlotsList.Count);
        Assert.True(Shown(Tile("glasses_sun"), "VE_InputBlockOverlay") && Shown(Tile("glasses_sun"), "LA_Owned"));
    }
}

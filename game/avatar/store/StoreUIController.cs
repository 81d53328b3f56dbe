/*
 * Lists the stocked attributes as tiles and takes the player from preview to purchase. OnUIEnable
 * rebuilds the tiles and resets the selection each time the page is enabled. A tile's click runs
 * OnSelectAttribute, where clickState and m_SelectedAttribute decide between a preview and an
 * attempt to buy. An affordable item goes through the popup to OnConfirmTransaction, which pays,
 * moves the item, marks the tile as owned, and then equips it and serializes the avatar. Otherwise
 * the player gets a sound and a dialogue.
 */
using Engine.Dialogue;
using Engine.UI;
using Nimbrel.Audio;
using Nimbrel.Avatar;
using Nimbrel.Core;
using Quillon.Localization;
using Quillon.Popup;
using Quillon.SaveGame;

namespace Nimbrel.UI;

/// <summary>
/// The store: slot by slot the attributes in stock, each with its icon and price. A first click puts one on the
/// avatar as a preview, a second asks to confirm; buying pays, moves the item and saves, and puts it on for good.
/// </summary>
public class StoreUIController : UIController
{
    public bool m_IsMainMenuStore;
    public Inventory? m_StoreInventory;
    public AttributeSlotList? m_AttrbuteSlotList;
    public LayoutAsset? m_AttributeCategory;
    public LayoutAsset? m_StoreAttribute;
    public DialogueTreeController? m_InsufficientFundsDialogueTreeController;
    public EventChannel? m_BuyItemEvent;
    public SoundEffectTypeDefinition? m_OnClickToWearSoundEffect;
    public SoundEffectTypeDefinition? m_InsufficientFundsSoundEffect;
    public readonly string m_OwnedLID = "UI_OWNED_ITEM", m_BuyLID = "UI_SHOP_BUY_BUTTON";
    public readonly string m_ConfirmTransactionPopUpTitleLID = "UI_STORE_POPUP_TRANSACTIONCONFIRMATION_TITLE";
    public readonly string m_ConfirmTransactionPopUpBodyLID = "UI_STORE_POPUP_TRANSACTIONCONFIRMATION_BODY";
    public readonly string m_ItemNameKeyword = "itemName", m_CurrencyAmountKeyword = "currencyAmountName", m_CurrencyNameKeyword = "currencyName";
    private Inventory? m_PlayerInventory;
    private ScrollView? m_ScrollView;
    private readonly List<Button> m_Buttons = new();
    /// <summary>
    /// The click handler of each tile that can still be bought. Turning a tile into an owned one
    /// takes its handler out of here and off the button.
    /// </summary>
    private readonly Dictionary<Button, Action> m_Clicks = new();
    /// <summary>
    /// 0 means the next click previews, 1 means the next click on the same attribute tries to buy
    /// it.
    /// </summary>
    public int clickState;
    private AvatarAttributeDefinition? m_SelectedAttribute;

    public StoreUIController()
    {
        m_AutoSetHeaderIcon = true;
        m_CustomFadeOutDuration = -1f;
        m_SendMenuOpenAnalytics = true;
    }

    /// <summary>Raised when the back button closes the page.</summary>
    public event Action? Closed;

    public IReadOnlyList<Button> Buttons => m_Buttons;
    public AvatarAttributeDefinition? SelectedAttribute => m_SelectedAttribute;
    public Inventory? StoreInventory => m_StoreInventory;

    protected override void InitializeUIElements()
    {
        m_PlayerInventory = AvatarManager.Instance?.PlayerInventory;
        if (m_PageRoot?.Q<Button>("BU_Back") is { } back) back.Clicked += () =>
        {
            OnMainMenuReturn();
            Show(false);
            Closed?.Invoke();
        };
    }

    protected override void UpdateLocalization()
    {
        base.UpdateLocalization();
        if (m_PageRoot?.Q<Label>("LA_HeaderTitle") is { } title) title.Text = LocalizationManager.GetText("UI_STORE_TITLE");
        if (m_PageRoot?.Q<Label>("LA_Back") is { } back) back.Text = LocalizationManager.GetText("UI_AVATAR_CREATOR_BACK");
    }

    protected override void OnUIEnable()
    {
        base.OnUIEnable();
        // Keeps the inventory found earlier when there is no avatar manager at this moment.
        m_PlayerInventory = AvatarManager.Instance?.PlayerInventory ?? m_PlayerInventory;
        // A main menu store uses the inventory on its own object each time. Any other store keeps
        // one that was assigned and asks the level only when it has none.
        if (m_IsMainMenuStore) m_StoreInventory = GetComponent<Inventory>();
        if (m_StoreInventory == null && LevelDirector.Instance is { } level) m_StoreInventory = level.CurrentShopInventory;
        m_ScrollView = m_PageRoot?.Q<ScrollView>();
        m_ScrollView?.Clear();
        m_Buttons.Clear();
        m_Clicks.Clear();
        clickState = 0;
        m_SelectedAttribute = null;
        var manager = AvatarManager.Instance;
        var icons = AttributeIconCameraManager.Instance;
        var slots = m_AttrbuteSlotList?.SlotsList.OfType<AvatarAttributeSlotDefinition>().ToList() ?? new();
        // The generator gets the same slots and stock that the loops below walk through. The tiles
        // pick their textures by a running number, so a change to the order or the filter here
        // must suit both.
        if (icons != null && manager != null && m_StoreInventory != null) manager.StartRoutine(icons.GenerateAttributeIconsFromSlotDefinition(slots, m_StoreInventory));
        // Counts tiles across all slots and does not restart per slot: if the first slot makes two
        // tiles they use 0 and 1, and the next slot's first tile uses 2.
        int next = 0;
        foreach (var slot in slots)
        {
            if (slot.AvatarAttributes.Count == 0 || m_AttributeCategory?.Instantiate().Q("VE_Category") is not { } block) continue;
            if (block.Q("VE_Icon") is { } slotIcon && slot.Icon != null) slotIcon.Style.BackgroundImage = new BackgroundImage(null, slot.Icon);
            if (block.Q<Label>("LA_Label") is { } name) name.Text = LocalizationManager.GetText(slot.LocalizationID);
            var tiles = block.Q("SV_Attributes");
            foreach (var attribute in slot.AvatarAttributes)
            {
                // What is not in stock gets no tile. An item whose only copy was bought stays
                // visible as owned until the page is enabled again, and then is no longer listed.
                if (m_StoreInventory == null || !m_StoreInventory.HasItem(attribute, 1)) continue;
                if (m_StoreAttribute?.Instantiate().Q<Button>("BU_Attribute") is not { } button) continue;
                tiles?.Add(button);
                m_Buttons.Add(button);
                if (button.Q<Label>("LA_Cost") is { } cost) cost.Text = attribute.GetTotalPriceAmount().ToString(System.Globalization.CultureInfo.InvariantCulture);
                // Held in a variable because the very same delegate is needed later to
                // unsubscribe.
                Action click = () => OnSelectAttribute(slot, attribute, button);
                button.Clicked += click;
                m_Clicks[button] = click;
                if (icons != null && button.Q("VE_Icon") is { } picture) picture.Style.BackgroundImage = new BackgroundImage(null, icons.RenderTexture2D(next));
                next++;
                if (m_PlayerInventory != null && m_PlayerInventory.HasItem(attribute, 1)) SetAttributeVisualsAsOwned(button);
            }
            // A category joins the page only if at least one tile was made for it.
            if (tiles != null && tiles.ChildCount > 0) m_ScrollView?.Add(block);
        }
        if (manager?.StoreCamera is { } camera) camera.GameObject.SetActive(true);
    }

    private static void Display(VisualElement? element, bool shown)
    {
        if (element != null) element.Style.Display = shown ? DisplayStyle.Flex : DisplayStyle.None;
    }

    /// <summary>
    /// There is no separate record of owned tiles: the overlay's display is the flag, so whatever
    /// shows or hides the overlay also changes how OnSelectAttribute treats the tile.
    /// </summary>
    private static bool IsOwned(Button button) => button.Q("VE_InputBlockOverlay")?.Style.Display == DisplayStyle.Flex;

    public void SetAttributeVisualsAsOwned(Button button)
    {
        // The entry is removed along with the handler, so a second call for the same button finds
        // nothing to detach and only repeats the visuals.
        if (m_Clicks.Remove(button, out var click)) button.Clicked -= click;
        Display(button.Q("VE_InputBlockOverlay"), true);
        Display(button.Q("LA_Cost"), false);
        Display(button.Q("LA_Buy"), false);
        if (button.Q<Label>("LA_Owned") is { } owned)
        {
            owned.Text = LocalizationManager.GetText(m_OwnedLID);
            Display(owned, true);
        }
        Display(button.Q("VE_CostIcon"), false);
        button.RemoveFromClassList("selected");
    }

    public void OnSelectAttribute(AvatarAttributeSlotDefinition slot, AvatarAttributeDefinition attribute, Button button)
    {
        // Clicking A, A, B previews A, tries to buy A, then resets to 0 and previews B, so an item
        // is never offered for purchase on its first click.
        if (!ReferenceEquals(attribute, m_SelectedAttribute)) clickState = 0;
        var manager = AvatarManager.Instance;
        if (clickState == 0)
        {
            // The avatars are rebuilt before the new attribute is put on, not after. The preview
            // passes false to EquipAttribute and nothing is serialized; only a confirmed purchase
            // passes true.
            manager?.BuildAllRegisteredAvatars();
            button.AddToClassList("selected");
            foreach (var other in m_Buttons)
            {
                if (ReferenceEquals(other, button))
                {
                    // The state moves on only when the clicked button is found among the page's
                    // tiles.
                    clickState = 1;
                    if (other.Q<Label>("LA_Buy") is { } buy)
                    {
                        buy.Text = LocalizationManager.GetText(m_BuyLID);
                        Display(buy, true);
                    }
                    Display(other.Q("LA_Cost"), false);
                    Display(other.Q("VE_CostIcon"), false);
                    manager?.EquipAttribute(attribute, slot, false);
                    UIAudio.Play(m_OnClickToWearSoundEffect);
                    m_SelectedAttribute = attribute;
                }
                else if (!IsOwned(other))
                {
                    // Tiles still for sale go back to showing their price. Owned ones are left
                    // out, or their hidden cost would reappear.
                    other.RemoveFromClassList("selected");
                    Display(other.Q("LA_Buy"), false);
                    Display(other.Q("LA_Cost"), true);
                    Display(other.Q("VE_CostIcon"), true);
                }
            }
            return;
        }
        // Without a player inventory the item counts as too expensive. clickState stays 1 either
        // way, so after a declined popup one more click on the same tile asks again.
        if (m_PlayerInventory != null && BuyerCanAffordItem(m_PlayerInventory, attribute)) ShowConfirmTransactionPopup(attribute, slot, button);
        else ShowInsufficientFundsFeedback();
    }

    /// <summary>Every discounted price entry covered; an item without price entries cannot be bought.</summary>
    public static bool BuyerCanAffordItem(Inventory buyerInventory, ItemTypeDefinition itemType)
    {
        var price = itemType.Price;
        if (price.Count == 0) return false;
        // Each entry must be covered by itself: for a price of 50 of one item and 2 of another,
        // holding 60 and 1 is refused at the second entry.
        foreach (var entry in price)
            if (buyerInventory.GetItemAmount(entry.m_ItemType) < entry.m_Amount) return false;
        return true;
    }

    public void ShowConfirmTransactionPopup(AvatarAttributeDefinition attribute, AvatarAttributeSlotDefinition slot, Button button)
    {
        string title = LocalizationManager.GetText(m_ConfirmTransactionPopUpTitleLID);
        // The keywords are replaced as exact, case-sensitive text. "currencyName" does not occur
        // inside "currencyAmountName", so replacing one does not damage the other.
        string body = LocalizationManager.GetText(m_ConfirmTransactionPopUpBodyLID)
            .Replace(m_ItemNameKeyword, LocalizationManager.GetText(attribute.GetLocalizationID(0)), StringComparison.Ordinal)
            .Replace(m_CurrencyAmountKeyword, attribute.Price.Count > 0 ? attribute.Price[0].m_Amount.ToString(System.Globalization.CultureInfo.InvariantCulture) : "0", StringComparison.Ordinal)
            .Replace(m_CurrencyNameKeyword, LocalizationManager.GetText("ITEMS_MONEY_DEBIT") + "s", StringComparison.Ordinal);
        // Nothing is paid or moved here; that happens only in the callback passed to the popup.
        PopupSystem.ShowPopup(title, body, PopupSystem.PopupType.YesNo, () => OnConfirmTransaction(attribute, slot, button));
    }

    public void ShowInsufficientFundsFeedback()
    {
        UIAudio.Play(m_InsufficientFundsSoundEffect);
        m_InsufficientFundsDialogueTreeController?.StartBehaviour();
    }

    public void OnConfirmTransaction(AvatarAttributeDefinition attribute, AvatarAttributeSlotDefinition slot, Button button)
    {
        // Checked again: the popup may have waited while the money changed.
        if (m_PlayerInventory == null || m_StoreInventory == null || !BuyerCanAffordItem(m_PlayerInventory, attribute)) return;
        // The purchase is finished before the tile turns owned and the avatar wears the item, so
        // the avatar is serialized with the new attribute on.
        BuySelectedItem(m_PlayerInventory, m_StoreInventory, attribute);
        SetAttributeVisualsAsOwned(button);
        var manager = AvatarManager.Instance;
        manager?.EquipAttribute(attribute, slot, true);
        manager?.SerializeAvatar();
    }

    public void BuySelectedItem(InventoryReference buyerInventoryReference, InventoryReference sellerInventoryReference, AvatarAttributeDefinition attribute)
    {
        // Both inventories are resolved before anything moves, so if either is absent no money is
        // taken and the purchase event is not raised.
        var buyer = buyerInventoryReference.Reference;
        var seller = sellerInventoryReference.Reference;
        if (buyer == null || seller == null) return;
        // Payment has to come first: the transfer ends by saving the game, and in the other order
        // that save would hold the item but not the payment.
        MakeBuyerPayForItem(buyer, seller, attribute);
        TransferItemsToTheBuyer(buyer, seller, attribute);
        m_BuyItemEvent?.Raise();
    }

    public static void MakeBuyerPayForItem(Inventory buyerInventory, Inventory sellerInventory, ItemTypeDefinition itemType)
    {
        foreach (var entry in itemType.Price)
        {
            // The price moves entry by entry, and the buyer's funds are not checked here, so
            // callers must have passed BuyerCanAffordItem before.
            buyerInventory.RemoveItem(entry.m_ItemType, entry.m_Amount);
            sellerInventory.Reference?.AddItem(entry.m_ItemType, entry.m_Amount);
        }
    }

    public static void TransferItemsToTheBuyer(Inventory buyerInventory, Inventory sellerInventory, ItemTypeDefinition itemType)
    {
        buyerInventory.AddItem(itemType, 1);
        sellerInventory.RemoveItem(itemType, 1);
        // Saved only after both inventories have changed, so the save does not catch the item on
        // both sides.
        SaveGameManager.SaveToFileAndDatabase();
    }

    public void OnMainMenuReturn()
    {
        var manager = AvatarManager.Instance;
        // The back button calls this before hiding the page, so the landing's handler for the
        // store's hide event runs later and can switch the camera on again.
        if (manager?.StoreCamera is { } camera) camera.GameObject.SetActive(false);
        manager?.BuildAllRegisteredAvatars();
        LevelDirector.Instance?.PlayLevelMusicAndAmbience();
    }
}

/*
 * Builds the store page and its landing page in code, each on its own game object with a document
 * and a controller. Create comes first, because CreateLanding needs the finished store: it links
 * the landing to it and hooks into its hide and purchase events. Both methods keep the object
 * inactive until the controller's fields are filled, then activate it and return the controller.
 * The handlers added here also decide when the stage's store camera is on.
 */
using Engine.Dialogue;
using Engine.UI;
using Nimbrel.Avatar;

namespace Nimbrel.UI;

/// <summary>The main menu's store: its page, its own stock of every priced attribute, and the shop keeper's no-funds dialogue.</summary>
public static class StorePage
{
    public const string LayoutName = "UIStore";
    public const string NoFundsDialogue = "definitions/dialogue/dlg_store_nofunds";

    public static StoreUIController Create(Transform parent)
    {
        var body = AvatarBody.Current;
        var go = new GameObject("StorePage", parent);
        // Inactive while components are added and filled, so the page does not start with half of
        // its fields set; new fields belong before the activation at the end.
        go.SetActive(false);
        var document = go.AddComponent<UIDocument>();
        document.Layout = UILayouts.Get(LayoutName);
        document.SortOrder = 30;
        // The stock sits on the page's own object because a main menu store fetches its inventory
        // from there when enabled.
        var stock = go.AddComponent<Inventory>();
        // One of each attribute with at least one price entry goes on sale. Without a current body
        // the stock starts empty.
        foreach (var attribute in body?.Attributes ?? Enumerable.Empty<AvatarAttributeDefinition>())
            if (attribute.m_Price.Count > 0) stock.AddItemInternal(attribute, 1);
        // The running events' extra rows join the stock when the store is made.
        go.AddComponent<Nimbrel.Progression.PromoEventShopInventoryUpdater>().m_ShopInventory = stock;
        // The dialogue controller lives on a child object, so it belongs to the page's hierarchy.
        var noFunds = new GameObject("NoFundsDialogue", go.Transform).AddComponent<DialogueTreeController>();
        noFunds.m_TreeKey = NoFundsDialogue;
        var page = go.AddComponent<StoreUIController>();
        page.m_UIControllerType = UIController.UIControllerType.Root;
        page.m_PageLayoutAsset = document.Layout;
        page.m_AutoSetHeaderTitle = false;
        page.m_IsMainMenuStore = true;
        page.m_AttrbuteSlotList = body?.AllSlots;
        page.m_AttributeCategory = UILayouts.Get("UIStoreCategory");
        page.m_StoreAttribute = UILayouts.Get("UIStoreAttribute");
        page.m_InsufficientFundsDialogueTreeController = noFunds;
        page.m_BuyItemEvent = new EventChannel("BuyItem");
        page.m_OnClickToWearSoundEffect = Nimbrel.UI.AvatarCreator.AvatarCreatorPage.Sound("wear");
        page.m_InsufficientFundsSoundEffect = Nimbrel.UI.AvatarCreator.AvatarCreatorPage.Sound("no_funds");
        var buy = Nimbrel.UI.AvatarCreator.AvatarCreatorPage.Sound("buy");
        // Buying raises this channel, so the sound follows a completed purchase and not the click
        // that asks for one.
        page.m_BuyItemEvent.Add(() => UIAudio.Play(buy), page);
        go.SetActive(true);
        return page;
    }

    /// <summary>The store's entry page over the shop keeper; its button opens the store, whose purchases make him nod.</summary>
    public static StoreLandingUIController CreateLanding(Transform parent, StoreUIController store)
    {
        var go = new GameObject("StoreLandingPage", parent);
        go.SetActive(false);
        var document = go.AddComponent<UIDocument>();
        document.Layout = UILayouts.Get("UIStoreLanding");
        document.SortOrder = 30;
        var page = go.AddComponent<StoreLandingUIController>();
        page.m_UIControllerType = UIController.UIControllerType.Root;
        page.m_PageLayoutAsset = document.Layout;
        page.m_AutoSetHeaderIcon = false;
        page.m_AutoSetHeaderTitle = false;
        page.m_ElementToDisableDuringDialog = "VE_LandingButtons";
        page.m_StorePage = store;
        // The stage's camera is on while a page of the shop shows.
        var shopOpen = Nimbrel.UI.AvatarCreator.AvatarCreatorPage.Sound("shop_open");
        page.OnUIShow += () =>
        {
            AvatarManager.Instance?.StoreCamera?.GameObject.SetActive(true);
            UIAudio.Play(shopOpen);
        };
        page.OnUIHide += () => AvatarManager.Instance?.StoreCamera?.GameObject.SetActive(false);
        // The store's back button switches the stage camera off before the store hides. If the
        // landing is still activated underneath, the camera has to come on again for it.
        store.OnUIHide += () => { if (page.IsActivated) AvatarManager.Instance?.StoreCamera?.GameObject.SetActive(true); };
        // The keeper is looked up once, here, even if inactive; when the parent has none,
        // purchases just go without the nod.
        if (parent.GetComponentInChildren<ZavuvivoShopAnimation>(includeInactive: true) is { } keeper) store.m_BuyItemEvent?.Add(() => keeper.OnItemBought(null), keeper);
        go.SetActive(true);
        return page;
    }
}

/*
 * Checks how the store's landing page drives the shop camera, a named UI element and the
 * shopkeeper's animation. The constructor puts the avatar manager and inventory in place before it
 * creates the pages, then steps the host twice. Each test shows the landing first and steps once,
 * since the effects are read after a frame.
 */
using Engine.Dialogue;
using Engine.Platform;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Avatar;
using Nimbrel.UI;
using Nimbrel.UI.AvatarCreator;

namespace Nimbrel.Tests.Avatars;

public sealed class StoreLandingTests
{
    private readonly HeadlessHost m_Host = new();
    private readonly StoreLandingUIController m_Landing;
    private readonly AvatarManager m_Manager;

    public StoreLandingTests()
    {
        // Preferences are held in memory, so a test does not depend on values stored by an earlier
        // run.
        Preferences.Store = new MemoryPreferences();
        var go = new GameObject("Avatar Manager");
        m_Manager = go.AddComponent<AvatarManager>();
        var inventory = go.AddComponent<Inventory>();
        m_Manager.m_PlayerInventoryReference = PlayerInventoryReference.Create(go.Transform, inventory);
        var menu = new GameObject("Main Menu").Transform;
        AvatarCreatorPage.Create(menu);
        m_Landing = StorePage.CreateLanding(menu, StorePage.Create(menu));
        m_Host.Step(2);
    }

    [Fact]
    public void The_shop_camera_leads_while_the_landing_shows_drops_at_once_on_return_and_goes_off_0_3_s_after_the_page_hides()
    {
        var shop = m_Manager.ShopCamera!;
        Assert.False(shop.Enabled);
        m_Landing.Show(true);
        m_Host.Step();
        Assert.Equal((true, 99999), (shop.Enabled, shop.Priority));
        // Returning lowers the priority within the call itself, with no step in between, while the
        // camera stays enabled.
        m_Landing.OnButtonReturn();
        Assert.Equal((true, -99999), (shop.Enabled, shop.Priority));
        m_Landing.Show(true);
        m_Host.Step();
        m_Landing.Show(false);
        // 0.2 seconds is still inside the 0.3 second delay; the second wait makes 0.4 and passes
        // it.
        m_Host.StepSeconds(0.2f);
        Assert.True(shop.Enabled);
        m_Host.StepSeconds(0.2f);
        Assert.Equal((false, -99999), (shop.Enabled, shop.Priority));
    }

    [Fact]
    public void Any_dialogue_hides_the_named_element_until_it_finishes_and_a_purchase_makes_the_keeper_nod()
    {
        m_Landing.Show(true);
        m_Host.Step();
        var element = m_Landing.ElementToDisable!;
        var tree = new GameObject("tree").AddComponent<DialogueTreeController>();
        // The tree only has to start and stop here; the element must follow both changes one step
        // later.
        tree.m_TreeKey = StorePage.NoFundsDialogue;
        tree.StartBehaviour();
        m_Host.Step();
        Assert.Equal(DisplayStyle.None, element.Style.Display);
        tree.StopBehaviour();
        m_Host.Step();
        Assert.Equal(DisplayStyle.Flex, element.Style.Display);

        var keeper = GameObject.FindObjectOfType<ZavuvivoShopAnimation>()!;
        ((StoreUIController)m_Landing.m_StorePage!).m_BuyItemEvent!.Raise();
        // No step follows the raised event, so the trigger is read before the animator can use it
        // up.
        Assert.True(keeper.m_Animator!.IsTriggerSet(ZavuvivoShopAnimation.AffirmativeTrigger));
    }
}

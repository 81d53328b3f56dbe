/*
 * Drives the avatar creator page as a player would, by opening categories, slots and outfits, and
 * reads the outcome from style classes, raised events and stored preferences. The constructor
 * builds the manager, inventory, icon camera and page in one headless scene and shows the page, so
 * a test starts with it open. Events, preferences, the sound player and the cheat switch are
 * static and outlive a test; handlers are therefore removed within the test that adds them, and
 * cheats are reset on disposal.
 */
using Engine.Platform;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Avatar;
using Nimbrel.UI.AvatarCreator;
using Quillon.SaveGame;

namespace Nimbrel.Tests.Avatars;

/// <summary>The creator page on the game's own avatar content, headless: its panels, their events and the manager calls.</summary>
public sealed class AvatarCreatorTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly AvatarBodyDefinition m_Body = AvatarBody.Current!;
    private readonly AvatarManager m_Manager;
    private readonly Inventory m_Inventory;
    private readonly AvatarCreatorUIController m_Page;
    private readonly List<string> m_Sounds = new();

    public AvatarCreatorTests()
    {
        // Swapped in before the manager and page exist, so whatever they read or write goes to a
        // fresh in-memory store instead of values left by another test.
        Preferences.Store = new MemoryPreferences();
        var go = new GameObject("Avatar Manager");
        m_Manager = go.AddComponent<AvatarManager>();
        m_Inventory = go.AddComponent<Inventory>();
        // The manager looks up ownership through this reference, and the same inventory is kept in
        // a field so that a test can hand the player an item.
        m_Manager.m_PlayerInventoryReference = PlayerInventoryReference.Create(go.Transform, m_Inventory);
        m_Manager.m_ColorPalettes.AddRange(m_Body.Palettes);
        new GameObject("icons").AddComponent<AttributeIconCameraManager>().m_AttributeSlots = m_Body.AllSlots;
        m_Page = AvatarCreatorPage.Create(new GameObject("Main Menu").Transform);
        m_Page.m_NavigationTab!.m_ReturnButtonClickSoundEffect = new Nimbrel.Audio.SoundEffectTypeDefinition();
        // Tells sounds apart by comparing with the definition set on the line above, which is why
        // the return button needs its own instance first. The player is static, and the next
        // test's constructor replaces it.
        Nimbrel.UI.UIAudio.EffectPlayer = e => m_Sounds.Add(e == m_Page.m_NavigationTab.m_ReturnButtonClickSoundEffect ? "return" : "other");
        m_Host.Step(2);
        m_Page.Show(true);
        m_Host.Step(2);
    }

    public void Dispose()
    {
        // Cheats are a static option, so the theory row that turns them on would otherwise change
        // the result of later tests.
        if (OptionsSaveData.CheatsEnabled) OptionsSaveData.ToggleCheats(false);
    }

    private NavigationTabManager Navigation => m_Page.m_NavigationTab!;

    /// <summary>
    /// Either direction counts as off screen; a panel in view carries neither class.
    /// </summary>
    private static bool SlidOut(Nimbrel.UI.Tab tab) => tab.Container.ClassListContains("slideLeft") || tab.Container.ClassListContains("slideRight");

    /// <summary>
    /// Searches submenus before the menu that holds them, because Append puts the parent last.
    /// First throws on an unknown name.
    /// </summary>
    private AvatarAttributeMenuDefinition Menu(string name) => m_Body.Menus.SelectMany(m => m.AttributeSubMenus.Append(m)).First(m => m.Name == name);

    [Fact]
    public void Base_categories_take_turns_in_the_two_panels_and_the_return_button_with_nothing_to_return_to_only_sounds()
    {
        var used = new List<int>();
        foreach (var menu in new[] { "Clothing", "Appearance", "Clothing" })
        {
            Navigation.GoToCategory(Menu(menu), false);
            used.Add(Navigation.ActiveTabIndex);
            // With two panels, 1 minus the active index is the other one: 1 gives 0 and 0 gives 1.
            Assert.True(SlidOut(Navigation.m_BaseMenuContainers[1 - Navigation.ActiveTabIndex]));
            Assert.False(SlidOut(Navigation.m_BaseMenuContainers[Navigation.ActiveTabIndex]));
        }
        // The page opened on clothing in panel 0 already.
        Assert.Equal(new[] { 1, 0, 1 }, used);
        var shown = Navigation.CurrentCategory;
        // Drops the sounds made by the navigation above, so that the list holds just those of the
        // return press.
        m_Sounds.Clear();
        Navigation.PopSelectedCategoryStack();
        Assert.Equal(new[] { "return" }, m_Sounds);
        Assert.Same(shown, Navigation.CurrentCategory);
        Assert.Equal(1, Navigation.ActiveTabIndex);
    }

    [Fact]
    public void Randomizing_raises_a_uniform_colour_after_its_sub_categorys_slot_events_which_keep_their_colour()
    {
        var events = new List<string>();
        NavigationTabManager.RandomizeSlot slots = (slot, colour) => events.Add(slot.Name + ":" + colour);
        NavigationTabManager.ApplyUniformColor uniform = (menu, _) => events.Add("uniform " + menu.Name);
        NavigationTabManager.RandomizeSkinComplexion skin = _ => events.Add("skin");
        // These events are static, so the handlers come off again before the assertion; a failed
        // comparison then leaves none behind to record other tests' events.
        NavigationTabManager.OnRandomizeAttributeSlot += slots;
        NavigationTabManager.OnApplyUniformColor += uniform;
        NavigationTabManager.OnRandomizeSkinComplexion += skin;
        Navigation.RandomizeAttributesOfMenu(Menu("Appearance"));
        NavigationTabManager.OnRandomizeAttributeSlot -= slots;
        NavigationTabManager.OnApplyUniformColor -= uniform;
        NavigationTabManager.OnRandomizeSkinComplexion -= skin;
        // The exact order is the rule. Hair and brows are raised with False, meaning their colour
        // is left alone, and the uniform event for the Hair submenu follows them. Eyes belong to
        // no uniform group and are raised with True.
        Assert.Equal(new[] { "Hair:False", "Brows:False", "uniform Hair", "Eyes:True", "skin" }, events);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void A_slot_of_locked_or_only_EMPTY_attributes_gets_no_button_unless_one_is_owned_or_cheats_are_on(bool owned, bool cheats, bool skipped)
    {
        var glasses = m_Body.Slot("Glasses")!;
        // A precondition on the content: were any pair of glasses unlocked by default, the first
        // row would not be skipped and the theory would prove nothing about owning or cheating.
        Assert.All(glasses.AvatarAttributes.Where(a => a.ReferenceID != "EMPTY"), a => Assert.False(a.IsUnlockedByDefault));
        if (owned) m_Inventory.AddItem(glasses.AvatarAttributes.First(a => a.ReferenceID != "EMPTY"), 1);
        if (cheats) OptionsSaveData.ToggleCheats(true);
        Assert.Equal(skipped, NavigationTabManager.SkipSlotDefinition(glasses, m_Manager.PlayerInventoryReference));
        // Skin is skipped in the first two rows and shown in the third: owning glasses does not
        // help it, but cheats do.
        Assert.True(NavigationTabManager.SkipSlotDefinition(m_Body.Slot("Skin")!, m_Manager.PlayerInventoryReference) != cheats);
    }

    [Fact]
    public void The_skin_panel_stays_open_for_a_category_with_one_and_the_worn_attribute_is_marked_without_a_choice()
    {
        var skinTab = m_Page.m_SkinComplexionTab!.m_Tab!;
        Navigation.GoToCategory(Menu("Appearance"), false);
        Assert.False(SlidOut(skinTab));
        // One child per colour of palette 0, the palette that skin tones are drawn from.
        Assert.Equal(m_Body.Palettes[0].Colors.Length, skinTab.ScrollViewContainer!.ChildCount);
        Navigation.GoToCategory(Menu("Clothing"), false);
        Assert.True(SlidOut(skinTab));

        // Counts choices while the slot's panel opens. It must stay at 0, because marking the worn
        // attribute is not a choice by the player.
        int chosen = 0;
        AttributeTabManager.AttributeSelected count = (_, _) => chosen++;
        AttributeTabManager.OnAttributeSelected += count;
        var top = m_Body.Slot("Top")!;
        m_Page.ActivateAttributeTab(top);
        AttributeTabManager.OnAttributeSelected -= count;
        var tab = m_Page.m_AttributeTab!.ActiveTab!;
        Assert.Equal(0, chosen);
        var worn = m_Manager.AvatarCreatorInstance!.AvatarAttributeSetDefinition.GetSlotAssignment(top)!.Attribute;
        Assert.Same(worn, tab.SelectedAttribute);
        Assert.True(tab.SelectedAttributeButton!.ClassListContains("selected"));
        Assert.Equal(1, tab.ScrollViewContainer!.Children().Count(b => b.ClassListContains("selected")));
    }

    [Fact]
    public void Outfit_2_after_outfit_0_leaves_one_mark_and_setting_the_page_up_again_leaves_one_subscription_each()
    {
        var outfits = m_Page.m_AvatarOutfitTab!;
        var buttons = outfits.m_Tab!.ScrollViewContainer!.Children().OfType<Button>().ToList();
        outfits.SelectButton(buttons[0]);
        outfits.SelectButton(buttons[2]);
        // Comparing the whole sequence also fixes the number of outfit buttons at three and proves
        // that the mark moved instead of being added.
        Assert.Equal(new[] { false, false, true }, buttons.Select(b => b.ClassListContains("selected")));
        Assert.Equal(PickingMode.Position, buttons[0].PickingMode);
        // The default of 0 differs from the expected 2, so a missing key cannot pass.
        Assert.Equal(2, Preferences.GetInt(AvatarManager.SelectedAttributeSetKey, 0));

        int once = AvatarCreatorUIController.SubscriptionCount;
        // Runs the set-up a second time on the same root element. Without dropping the old
        // handlers first, the count would grow and each event would be handled twice.
        m_Page.Initialize(m_Page.GameObject.GetComponent<UIDocument>()!.RootVisualElement, true);
        Assert.Equal(once, AvatarCreatorUIController.SubscriptionCount);
        // Must be raised or lowered together with the page's subscriptions.
        Assert.Equal(13, once);
    }

    [Fact]
    public void Hiding_the_page_slides_the_attribute_and_skin_panels_out_and_puts_the_camera_on_none()
    {
        Navigation.GoToCategory(Menu("Appearance"), false);
        m_Page.ActivateAttributeTab(m_Body.Slot("Hair")!);
        // Shows that the panel was in view, so that the later check proves hiding moved it.
        Assert.False(SlidOut(m_Page.m_AttributeTab!.ActiveTab!));
        m_Page.Show(false);
        m_Host.Step();
        Assert.True(SlidOut(m_Page.m_AttributeTab!.ActiveTab!));
        Assert.True(SlidOut(m_Page.m_SkinComplexionTab!.m_Tab!));
        Assert.Equal(CameraTarget.None, m_Page.m_CameraSystem!.PreviousTarget);
    }
}

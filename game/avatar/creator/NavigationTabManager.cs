/*
 * Fills sliding panels with buttons for an avatar category and tells the rest of the creator,
 * through static events, what was picked. Initialize must run first to find two base panels and
 * one sub-menu panel. GoToCategory then either shows a category on the next base panel or opens it
 * in the sub-menu panel. A sub-menu button pushes the current category on a stack, and the return
 * button pops it and shows it as a base menu again. All of these share m_CurrentCategory, which
 * the randomize button reads when clicked.
 */
using Engine.UI;
using Nimbrel.Audio;
using Nimbrel.Avatar;
using Quillon.Localization;
using Quillon.SaveGame;

namespace Nimbrel.UI.AvatarCreator;

/// <summary>
/// The creator's left panel: one category at a time, a button per usable slot and per sub-category; sub-categories
/// slide in over it with a way back; randomize rolls a new look for the category.
/// </summary>
public class NavigationTabManager : Component
{
    public delegate void AttributeSlotSelected(AvatarAttributeSlotDefinition slot);
    public delegate void AttributeSlotDeselected();
    public delegate void SkinComplexionTabSelected();
    public delegate void MenuChange(CameraTarget target);
    public delegate void RandomizeSlot(AvatarAttributeSlotDefinition slot, bool randomizeColor);
    public delegate void ApplyUniformColor(AvatarAttributeMenuDefinition menu, Engine.Mathematics.Color color);
    public delegate void RandomizeSkinComplexion(Engine.Mathematics.Color color);

    // The listeners of this class's events, per world: two worlds' pages never hear each other.
    private sealed class Events
    {
        public AttributeSlotSelected? SlotSelected;
        public AttributeSlotDeselected? SlotDeselected;
        public SkinComplexionTabSelected? SkinTab;
        public MenuChange? MenuChange;
        public RandomizeSlot? RandomizeSlot;
        public ApplyUniformColor? Uniform;
        public RandomizeSkinComplexion? RandomizeSkin;
    }

    private static readonly WorldLocal<Events> s_Events = StaticManagers.Register(() => new Events());

    public static event AttributeSlotSelected? OnAttributeSlotSelected { add => s_Events.Value.SlotSelected += value; remove => s_Events.Value.SlotSelected -= value; }
    public static event AttributeSlotDeselected? OnAttributeSlotDeselected { add => s_Events.Value.SlotDeselected += value; remove => s_Events.Value.SlotDeselected -= value; }
    public static event SkinComplexionTabSelected? OnSkinComplexionTabSelected { add => s_Events.Value.SkinTab += value; remove => s_Events.Value.SkinTab -= value; }
    public static event MenuChange? OnMenuChange { add => s_Events.Value.MenuChange += value; remove => s_Events.Value.MenuChange -= value; }
    public static event RandomizeSlot? OnRandomizeAttributeSlot { add => s_Events.Value.RandomizeSlot += value; remove => s_Events.Value.RandomizeSlot -= value; }
    public static event ApplyUniformColor? OnApplyUniformColor { add => s_Events.Value.Uniform += value; remove => s_Events.Value.Uniform -= value; }
    public static event RandomizeSkinComplexion? OnRandomizeSkinComplexion { add => s_Events.Value.RandomizeSkin += value; remove => s_Events.Value.RandomizeSkin -= value; }

    private static int Listeners(Delegate? d) => d?.GetInvocationList().Length ?? 0;

    internal static int ListenerCount => Listeners(s_Events.Value.SlotSelected) + Listeners(s_Events.Value.SlotDeselected) + Listeners(s_Events.Value.SkinTab) + Listeners(s_Events.Value.MenuChange) + Listeners(s_Events.Value.RandomizeSlot) + Listeners(s_Events.Value.Uniform) + Listeners(s_Events.Value.RandomizeSkin);

    public AvatarAttributeMenuDefinition? m_CurrentCategory;
    /// <summary>
    /// Index into m_BaseMenuContainers of the base panel used last; -1 until the first one is
    /// activated.
    /// </summary>
    public int m_ActiveTab = -1;
    public VisualElement? m_MainContainer;
    public List<NavigationTab> m_BaseMenuContainers = new();
    public NavigationTab? m_SubMenuContainer;
    public LayoutAsset? m_ButtonAsset;
    public SoundEffectTypeDefinition? m_OnNavigationButtonClickSoundEffect, m_OnAttributeSlotClickSoundEffect, m_ReturnButtonClickSoundEffect;
    /// <summary>
    /// The categories to return to, nearest parent on top. Sub-menu buttons push, the return button
    /// pops, and going straight to a base category clears it.
    /// </summary>
    public readonly Stack<AvatarAttributeMenuDefinition> m_PreviousCategoryStack = new();

    public AvatarAttributeMenuDefinition? CurrentCategory => m_CurrentCategory;
    public int ActiveTabIndex => m_ActiveTab;

    public void Initialize(VisualElement container)
    {
        m_MainContainer = container;
        if (container.Q<ScrollView>() is { } scroll) scroll.ShowScrollers = true;
        m_BaseMenuContainers.Clear();
        // A panel that the layout lacks is left out, so the list may hold fewer than two;
        // ActivateTab works from the actual count.
        foreach (var name in new[] { "VE_BaseMenu_0", "VE_BaseMenu_1" })
            if (InitializeNavigatableTab(name, Tab.Position.Left, false) is { } tab) m_BaseMenuContainers.Add(tab);
        m_SubMenuContainer = InitializeNavigatableTab("VE_SubMenu", Tab.Position.Left, true);
    }

    public NavigationTab? InitializeNavigatableTab(string element, Tab.Position position, bool isSubContainer)
    {
        var found = m_MainContainer?.Q(element);
        if (found == null) return null;
        var tab = new NavigationTab(position, found);
        // The sub-menu panel gets only the way back and base panels only the randomize click. That
        // click reads m_CurrentCategory when it happens, so one handler, attached once, serves
        // each category the panel shows later.
        if (isSubContainer) { if (tab.ReturnButton != null) tab.ReturnButton.Clicked += PopSelectedCategoryStack; }
        else if (tab.RandomizeButton != null) tab.RandomizeButton.Clicked += () => RandomizeAttributesOfMenu(m_CurrentCategory);
        return tab;
    }

    public void GoToCategory(AvatarAttributeMenuDefinition menu, bool isSubCategory)
    {
        if (isSubCategory) { ShowAsSubMenu(menu); return; }
        // A base category starts a new path, so parents left from an earlier sub-menu must not be
        // offered by the return button.
        m_PreviousCategoryStack.Clear();
        if (ActivateTab() is { } tab) ShowAsBaseMenu(menu, tab);
    }

    public void Disable()
    {
        m_SubMenuContainer?.Disable();
        foreach (var tab in m_BaseMenuContainers) tab.Disable();
    }

    /// <summary>The base panels take turns, so the old one slides out while the new one slides in.</summary>
    public NavigationTab? ActivateTab()
    {
        if (m_BaseMenuContainers.Count == 0) return null;
        // With two panels the index runs -1, 0, 1, 0 and so on. With a single panel the modulo
        // gives 0 again, so that panel is disabled here and activated again by ShowAsBaseMenu.
        if (m_ActiveTab >= 0)
        {
            m_BaseMenuContainers[m_ActiveTab].Disable();
            m_ActiveTab = (m_ActiveTab + 1) % m_BaseMenuContainers.Count;
        }
        else m_ActiveTab = 0;
        return m_BaseMenuContainers[m_ActiveTab];
    }

    public void ShowAsBaseMenu(AvatarAttributeMenuDefinition menu, NavigationTab panel)
    {
        m_CurrentCategory = menu;
        SetHeader(panel, menu);
        // This call empties the panel before filling it, so the sub-menu buttons have to be added
        // after it; in the other order they would be wiped.
        CreateAttributeButtons(panel, menu);
        CreateSubMenuButtons(panel, menu);
        StartRoutine(panel.WaitToEndOfFrameToFixScrollView(panel.ScrollViewContainer as ScrollView));
        s_Events.Value.MenuChange?.Invoke(menu.Target);
        // A category raises either the skin tab event here or the slot deselected event at the
        // end, not both. The latter goes out once the panels have been switched.
        if (menu.m_CreateSkinComplexionPanel) s_Events.Value.SkinTab?.Invoke();
        panel.Activate();
        m_SubMenuContainer?.Disable();
        if (!menu.m_CreateSkinComplexionPanel) s_Events.Value.SlotDeselected?.Invoke();
    }

    public void ShowAsSubMenu(AvatarAttributeMenuDefinition menu)
    {
        var panel = m_SubMenuContainer;
        if (panel == null) return;
        m_CurrentCategory = menu;
        SetHeader(panel, menu);
        // The icon on this panel is that of the parent on top of the stack, which the sub-menu
        // button pushed just before. When GoToCategory opens the sub-menu with an empty stack, the
        // icon already there stays.
        if (panel.Container.Q("VE_Icon") is { } parentIcon && m_PreviousCategoryStack.Count > 0) SetIcon(parentIcon, m_PreviousCategoryStack.Peek().Icon);
        panel.Clear();
        CreateAttributeButtons(panel, menu);
        StartRoutine(panel.WaitToEndOfFrameToFixScrollView(panel.ScrollViewContainer as ScrollView));
        s_Events.Value.MenuChange?.Invoke(menu.Target);
        if (menu.m_CreateSkinComplexionPanel) s_Events.Value.SkinTab?.Invoke();
        panel.Activate();
        // Both base panels are told to close, so it does not matter which of them was showing.
        foreach (var tab in m_BaseMenuContainers) tab.Disable();
        if (!menu.m_CreateSkinComplexionPanel) s_Events.Value.SlotDeselected?.Invoke();
    }

    private static void SetHeader(Tab panel, AvatarAttributeMenuDefinition menu)
    {
        if (panel.Header != null) panel.Header.Text = LocalizationManager.GetText(menu.LocalizationID);
        if (panel.HeaderIcon != null) SetIcon(panel.HeaderIcon, menu.Icon);
    }

    private static void SetIcon(VisualElement element, object? icon)
    {
        // Without an icon the element keeps its present background, which on a reused panel can be
        // the one set for the previous category.
        if (icon != null) element.Style.BackgroundImage = new BackgroundImage(null, icon);
    }

    /// <summary>
    /// Takes the button out of a fresh copy of the layout and puts it straight into the panel's
    /// list, without the copy's root around it. Gives null when there is no layout, no list or no
    /// button in the layout, and the callers then skip that entry.
    /// </summary>
    private Button? NewButton(Tab panel)
    {
        if (m_ButtonAsset == null || panel.ScrollViewContainer == null) return null;
        var tree = m_ButtonAsset.Instantiate();
        var button = tree.Q<Button>();
        if (button == null) return null;
        panel.ScrollViewContainer.Add(button);
        return button;
    }

    public void CreateAttributeButtons(NavigationTab panel, AvatarAttributeMenuDefinition menu)
    {
        panel.Clear();
        var reference = AvatarManager.Instance?.PlayerInventoryReference;
        foreach (var slot in menu.AttributeSlotList)
        {
            // Slots the player could do nothing with are dropped before a button is made.
            if (SkipSlotDefinition(slot, reference)) continue;
            var button = NewButton(panel);
            if (button == null) continue;
            button.Name = slot.LocalizationID;
            SetButtonVisuals(button, slot.LocalizationID, slot.Icon);
            // Each handler captures its own slot and button. The button is marked before the event
            // goes out, so listeners already find the panel showing the new choice.
            button.Clicked += () =>
            {
                AttributeClickEvent(button, panel);
                s_Events.Value.SlotSelected?.Invoke(slot);
                UIAudio.Play(m_OnAttributeSlotClickSoundEffect);
            };
        }
        panel.ScrollViewContainer?.MarkDirtyRepaint();
    }

    public void CreateSubMenuButtons(NavigationTab panel, AvatarAttributeMenuDefinition menu)
    {
        foreach (var sub in menu.AttributeSubMenus)
        {
            var button = NewButton(panel);
            if (button == null) continue;
            button.Name = sub.LocalizationID;
            SetButtonVisuals(button, sub.LocalizationID, sub.Icon);
            button.Clicked += () =>
            {
                // The push must come first: ShowAsSubMenu overwrites m_CurrentCategory and looks
                // at the top of the stack for the parent's icon.
                if (m_CurrentCategory != null) m_PreviousCategoryStack.Push(m_CurrentCategory);
                ShowAsSubMenu(sub);
                UIAudio.Play(m_OnNavigationButtonClickSoundEffect);
            };
        }
        panel.ScrollViewContainer?.MarkDirtyRepaint();
    }

    /// <summary>A slot gets no button when it is hidden from the creator or the player can wear none of it ("EMPTY" aside); cheats show every slot.</summary>
    public static bool SkipSlotDefinition(AvatarAttributeSlotDefinition slot, InventoryReference? reference)
    {
        // The tests run from strongest to weakest: cheats win over a hidden slot, and a hidden
        // slot is skipped whatever the player owns.
        if (OptionsSaveData.CheatsEnabled) return false;
        if (!slot.ShowInAvatarCreator) return true;
        // Without an inventory only attributes unlocked by default can keep the slot.
        var inventory = reference == null ? null : reference.Reference;
        foreach (var attribute in slot.AvatarAttributes)
        {
            // "EMPTY" does not count as something to wear. A slot with "EMPTY" and one locked
            // attribute is skipped until the player holds that attribute; a slot with nothing but
            // "EMPTY" is skipped too.
            if (attribute.ReferenceID == "EMPTY") continue;
            if (attribute.IsUnlockedByDefault || (inventory != null && inventory.HasItem(attribute.ReferenceID, 1))) return false;
        }
        return true;
    }

    public static void SetButtonVisuals(Button button, string localizationID, object? icon)
    {
        if (button.Q<Label>("LA_Label") is { } label) label.Text = LocalizationManager.GetText(localizationID);
        if (button.Q("VE_Icon") is { } element) SetIcon(element, icon);
    }

    public static void AttributeClickEvent(Button button, Tab panel)
    {
        Marking.Mark(button);
        if (panel.ScrollViewContainer == null) return;
        foreach (var child in panel.ScrollViewContainer.Children())
        {
            // A child may be the button itself or an element wrapped around one; a child with
            // neither is passed over.
            var other = child as Button ?? child.Q<Button>();
            if (other != null && !ReferenceEquals(other, button)) Marking.Unmark(other);
        }
    }

    public void PopSelectedCategoryStack()
    {
        // The count is tested before ActivateTab, so a return with nothing on the stack does not
        // swap the base panels. The parent is popped only once a panel is there to show it; the
        // rest of the stack is kept, so deeper paths go back one step at a time.
        if (m_PreviousCategoryStack.Count > 0 && ActivateTab() is { } tab) ShowAsBaseMenu(m_PreviousCategoryStack.Pop(), tab);
        UIAudio.Play(m_ReturnButtonClickSoundEffect);
    }

    public void RandomizeAttributesOfMenu(AvatarAttributeMenuDefinition? menu)
    {
        if (menu == null) return;
        // The menu's own slots are rolled with randomizeColor false, and only its direct sub-menus
        // are visited, not the sub-menus below those.
        foreach (var slot in menu.AttributeSlotList) s_Events.Value.RandomizeSlot?.Invoke(slot, false);
        foreach (var sub in menu.AttributeSubMenus)
        {
            // A sub-menu with a uniform colour asks its slots not to roll colours of their own,
            // then sends a single colour for the whole sub-menu afterwards. With three slots that
            // makes three slot events with false and one colour event; without a uniform colour it
            // is three events with true.
            foreach (var slot in sub.AttributeSlotList) s_Events.Value.RandomizeSlot?.Invoke(slot, !sub.UniformColor);
            if (sub.UniformColor && s_Events.Value.Uniform is { } uniform) uniform(sub, AvatarManagerEditorUtilities.GetRandomColorFromColorPallete(sub.ColorPalette));
        }
        // The skin colour comes from palette 0, the one SkinComplexionTabManager offers, and is
        // rolled only when someone listens.
        if (menu.m_CreateSkinComplexionPanel && s_Events.Value.RandomizeSkin is { } skin) skin(AvatarManagerEditorUtilities.GetRandomColorFromColorPallete(0));
    }
}

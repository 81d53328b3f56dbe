/*
 * Connects the creator's panels with the avatar manager and the cameras. InitializeUIElements
 * prepares each panel and subscribes to its static events; after that a click in a panel arrives
 * here as an event and becomes a call on the manager, a camera move or a change of panel. Because
 * the events are static, ClearEvents must undo each of those subscriptions, both before a new
 * set-up and when the page is destroyed. The back button saves the look, hides the page and then
 * raises Closed.
 */
using Engine.UI;
using Nimbrel.Audio;
using Nimbrel.Avatar;
using Nimbrel.Flow;

namespace Nimbrel.UI.AvatarCreator;

/// <summary>
/// The avatar creator's page: sets its panels up and turns their choices into calls on the avatar manager and the
/// creator cameras. Its back button hands the changed look on to be saved.
/// </summary>
public class AvatarCreatorUIController : UIController
{
    public AvatarCreatorCameraSystem? m_CameraSystem;
    public MenuTabManager? m_MenuTabManager;
    public NavigationTabManager? m_NavigationTab;
    public AttributeTabManager? m_AttributeTab;
    public SkinComplexionTabManager? m_SkinComplexionTab;
    public AvatarOutfitTabManager? m_AvatarOutfitTab;
    public AvatarAttributeMenuDefinition? m_Clothing;
    public AvatarAttributeMenuDefinition? m_Appearance;
    public Button? m_EditorSwitch;
    /// <summary>
    /// Follows the last main menu opened: false for clothing, true for appearance. Index 2 in
    /// OnMenuSelection leaves it unchanged.
    /// </summary>
    public bool m_IsInAppearance = true;
    public SoundEffectTypeDefinition? m_OnEditorSwitchSoundEffect;

    /// <summary>Raised when the back button closes the page (the menu that opened it shows itself again).</summary>
    public event Action? Closed;

    /// <summary>How many listeners the panels' events have altogether (one page set up holds one of each).</summary>
    public static int SubscriptionCount => MenuTabManager.ListenerCount + NavigationTabManager.ListenerCount + AttributeTabManager.ListenerCount
        + SkinComplexionTabManager.ListenerCount + AvatarOutfitTabManager.ListenerCount;

    /// <summary>
    /// Looked up afresh on each use and may be null, in which case the player's choice has no
    /// effect.
    /// </summary>
    private static AvatarManager? Manager => AvatarManager.Instance;

    /// <summary>
    /// Subscriptions are cleared first, so running the set-up again leaves one of each instead of
    /// handling every choice twice. A panel whose container is missing from the layout is skipped,
    /// but its events are still subscribed.
    /// </summary>
    protected override void InitializeUIElements()
    {
        ClearEvents();
        var root = m_PageRoot!;
        if (root.Q("VE_MenuContainer") is { } menu) m_MenuTabManager?.Initialize(menu);
        if (root.Q("VE_LeftContainer") is { } left) m_NavigationTab?.Initialize(left);
        if (root.Q("VE_AttributeTabContainer") is { } attributes) m_AttributeTab?.Initialize(attributes);
        if (root.Q("VE_ColorContainers") is { } colours) m_SkinComplexionTab?.Initialize(colours);
        m_AvatarOutfitTab?.Initialize(root);
        SetNavigationTabEvents();
        SetAttributeTabEvents();
        MenuTabManager.OnMenuSelected += OnMenuSelection;
        SkinComplexionTabManager.OnSkinComplexionSelected += OnSkinComplexionSelected;
        AvatarOutfitTabManager.OnSaveSlotSelected += OnSaveSlotSelected;
        if (root.Q<Button>("BU_Back") is { } back) back.Clicked += OnBack;
    }

    /// <summary>
    /// Pairs a label's element name with its text id. A new fixed label needs just an entry here,
    /// and every label of that name gets the text.
    /// </summary>
    private static readonly (string Label, string Text)[] s_Labels =
    {
        ("LA_Clothing", "ITEMS_AVATAR_MENU_CLOTHING"), ("LA_Appearance", "ITEMS_AVATAR_MENU_APPEARANCE"), ("LA_Randomize", "UI_AVATAR_CREATOR_RANDOMIZE"),
        ("LA_Equipment", "UI_AVATAR_CREATOR_ITEMS"), ("LA_Customization", "UI_AVATAR_CREATOR_COLOURS"), ("LA_Back", "UI_AVATAR_CREATOR_BACK"),
    };

    protected override void UpdateLocalization()
    {
        base.UpdateLocalization();
        // The language may be applied before the page has a root; there are no labels to fill
        // then.
        if (m_PageRoot == null) return;
        foreach (var (name, id) in s_Labels)
            foreach (var label in m_PageRoot.Query<Label>(name)) label.Text = Quillon.Localization.LocalizationManager.GetText(id);
        // LA_Label is searched for inside VE_Outfit instead of in the table above, because so
        // general a name could match labels elsewhere on the page.
        if (m_PageRoot.Q("VE_Outfit")?.Q<Label>("LA_Label") is { } outfits) outfits.Text = Quillon.Localization.LocalizationManager.GetText("UI_AVATAR_CREATOR_OUTFITS");
    }

    protected override void OnUIEnable()
    {
        base.OnUIEnable();
        // The page opens on clothing, as a player would start.
        if (m_MenuTabManager?.m_Tab?.ScrollViewContainer?.Children().FirstOrDefault() is Button first) m_MenuTabManager.SelectButton(first, true);
    }

    protected override void OnUIDisable()
    {
        base.OnUIDisable();
        // The camera goes back to the resting view when the page closes, but not while the
        // application quits, when there is no view left to restore.
        if (!GameSceneManager.s_ApplicationIsQuiting) m_CameraSystem?.TargetCamera(CameraTarget.None);
        DeactivateAttributeTab();
    }

    protected override void OnDestroyed()
    {
        // The static events would otherwise keep this destroyed page alive and go on calling it.
        ClearEvents();
        base.OnDestroyed();
    }

    /// <summary>The back button: the look goes to be saved, then the page closes.</summary>
    public void OnBack()
    {
        // Saving comes first, while the page is still up; Closed comes last, so the menu that
        // shows itself again finds this page already hidden.
        Manager?.SerializeAvatar();
        Show(false);
        Closed?.Invoke();
    }

    /// <summary>
    /// Mirrors the subscriptions made in InitializeUIElements and the two Set methods, so a handler
    /// added there needs its removal here. Removing a handler that was never added does nothing,
    /// which makes the call harmless before the first set-up. OnSkinComplexionSelected is removed
    /// twice because it listens to two different events.
    /// </summary>
    public void ClearEvents()
    {
        MenuTabManager.OnMenuSelected -= OnMenuSelection;
        NavigationTabManager.OnAttributeSlotSelected -= ActivateAttributeTab;
        NavigationTabManager.OnAttributeSlotDeselected -= DeactivateAttributeTab;
        NavigationTabManager.OnSkinComplexionTabSelected -= ActivateSkinComplexionTab;
        NavigationTabManager.OnMenuChange -= OnMenuChange;
        NavigationTabManager.OnRandomizeAttributeSlot -= OnRandomizeAttributeSlot;
        NavigationTabManager.OnApplyUniformColor -= OnApplyUniformColor;
        NavigationTabManager.OnRandomizeSkinComplexion -= OnSkinComplexionSelected;
        AttributeTabManager.OnAttributeSelected -= OnAttributeSelected;
        AttributeTabManager.OnAttributeColorSelected -= OnAttributeColorSelected;
        AttributeTabManager.OnAttributeScaleSelected -= OnAttributeScaleSelected;
        SkinComplexionTabManager.OnSkinComplexionSelected -= OnSkinComplexionSelected;
        AvatarOutfitTabManager.OnSaveSlotSelected -= OnSaveSlotSelected;
    }

    /// <summary>
    /// Adds handlers without checking for earlier ones; call ClearEvents first, as
    /// InitializeUIElements does, or each choice is handled once per call.
    /// </summary>
    public void SetNavigationTabEvents()
    {
        NavigationTabManager.OnAttributeSlotSelected += ActivateAttributeTab;
        NavigationTabManager.OnAttributeSlotDeselected += DeactivateAttributeTab;
        NavigationTabManager.OnSkinComplexionTabSelected += ActivateSkinComplexionTab;
        NavigationTabManager.OnMenuChange += OnMenuChange;
        NavigationTabManager.OnRandomizeAttributeSlot += OnRandomizeAttributeSlot;
        NavigationTabManager.OnApplyUniformColor += OnApplyUniformColor;
        NavigationTabManager.OnRandomizeSkinComplexion += OnSkinComplexionSelected;
    }

    public void SetAttributeTabEvents()
    {
        AttributeTabManager.OnAttributeSelected += OnAttributeSelected;
        AttributeTabManager.OnAttributeColorSelected += OnAttributeColorSelected;
        AttributeTabManager.OnAttributeScaleSelected += OnAttributeScaleSelected;
    }

    /// <summary>
    /// Index 0 opens clothing and 1 opens appearance, each only if its menu was found. Index 2
    /// closes the navigation and skin panels and keeps the camera where it is. Other numbers do
    /// nothing.
    /// </summary>
    public void OnMenuSelection(int index)
    {
        switch (index)
        {
            case 0: if (m_Clothing != null) { m_IsInAppearance = false; OnMainCategorySelected(m_Clothing); } break;
            case 1: if (m_Appearance != null) { m_IsInAppearance = true; OnMainCategorySelected(m_Appearance); } break;
            case 2:
                m_NavigationTab?.Disable();
                m_SkinComplexionTab?.Disable();
                break;
        }
    }

    /// <summary>
    /// The menu carries its own camera target, so the list of slots and the shot change together.
    /// </summary>
    public void OnMainCategorySelected(AvatarAttributeMenuDefinition menu)
    {
        m_NavigationTab?.GoToCategory(menu, false);
        m_CameraSystem?.TargetCamera(menu.Target);
    }

    /// <summary>
    /// Opens the next attribute panel for the slot and moves the camera to the part of the avatar
    /// that the slot names as its target.
    /// </summary>
    public void ActivateAttributeTab(AvatarAttributeSlotDefinition slot)
    {
        m_AttributeTab?.ActivateTab(slot);
        m_CameraSystem?.TargetCamera(slot.Target);
    }

    /// <summary>
    /// Closes both kinds of side panel, since either may be open when a slot is deselected or the
    /// page is disabled.
    /// </summary>
    public void DeactivateAttributeTab()
    {
        m_AttributeTab?.Disable();
        m_SkinComplexionTab?.Disable();
    }

    /// <summary>
    /// The skin panel takes the place of the attribute panel, so the latter is closed; the camera
    /// is not moved here.
    /// </summary>
    public void ActivateSkinComplexionTab()
    {
        m_SkinComplexionTab?.Activate();
        m_AttributeTab?.Disable();
    }

    private void OnMenuChange(CameraTarget target) => m_CameraSystem?.TargetCamera(target);

    private void OnRandomizeAttributeSlot(AvatarAttributeSlotDefinition slot, bool randomizeColor) => Manager?.RandomizeAttributeSlot(slot, randomizeColor);

    private void OnApplyUniformColor(AvatarAttributeMenuDefinition menu, Engine.Mathematics.Color color) => Manager?.UniformColor(menu, color);

    private void OnAttributeSelected(AvatarAttributeDefinition attribute, AvatarAttributeSlotDefinition slot) => Manager?.EquipAttribute(attribute, slot, true);

    private void OnAttributeColorSelected(AvatarAttributeSlotDefinition slot, Engine.Mathematics.Color color) => Manager?.ColorAttribute(slot, color, true);

    private void OnAttributeScaleSelected(ItemTypeDefinition itemType, int scale) { }

    /// <summary>
    /// Serves both a colour picked in the skin panel and a random one from the navigation panel.
    /// </summary>
    private void OnSkinComplexionSelected(Engine.Mathematics.Color color) => Manager?.SetSkinComplexion(color);

    /// <summary>
    /// The index is the button's place in the outfit list, so the third child loads the set stored
    /// under 2.
    /// </summary>
    private void OnSaveSlotSelected(int index) => Manager?.LoadAttributeSetFromPreferences(index);
}

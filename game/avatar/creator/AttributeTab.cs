/*
 * Builds the buttons of an avatar creator panel and turns clicks into calls on the
 * AttributeTabManager. Activate takes a slot and fills the attribute page; choosing an attribute
 * there goes through OnItemSelection, which remembers it and enables or disables the customization
 * button. That button opens the second page, whose colour and size lists are built from the
 * remembered attribute. m_SelectedSlot and m_SelectedAvatarAttribute carry the choice between the
 * pages, and one field per list remembers the marked button. InitializeTab has to run before the
 * two page buttons react.
 */
using Engine.UI;
using Nimbrel.Audio;
using Nimbrel.Avatar;
using Quillon.Localization;
using Quillon.SaveGame;

namespace Nimbrel.UI.AvatarCreator;

/// <summary>
/// A right-hand panel for one slot: first page the attributes the player may wear, with rendered icons; second page
/// the colours and sizes of the chosen one.
/// </summary>
public class AttributeTab : Tab
{
    public const string TabSelected = "tabSelected", TabUnselected = "tabUnselected", TabInactive = "tabInactive";

    public LayoutAsset? m_EquipmentButton, m_ColorButton, m_ScaleButton;
    public SoundEffectTypeDefinition? m_OnClickInternalTabSoundEffect;
    public InventoryReference? m_InventoryReference;
    private readonly Button? m_AttributeTabButton;
    private readonly Button? m_AttributeCustomizationTabButton;
    private readonly VisualElement? m_OptionsContainer;
    private readonly VisualElement? m_ColorScrollView;
    private readonly VisualElement? m_ScalesSV;
    private Button? m_SelectedAttributeButton, m_SelectedColorButton, m_SelectedScaleButton;
    private AvatarAttributeDefinition? m_SelectedAvatarAttribute;
    private AvatarAttributeSlotDefinition? m_SelectedSlot;

    public AttributeTab(Position position, VisualElement container) : base(position, container)
    {
        // A layout may lack any of these elements, so later uses check for null; without the
        // options container the colour and size lists are null too.
        m_OptionsContainer = container.Q("VE_OptionsContainer");
        m_ColorScrollView = m_OptionsContainer?.Q("SV_Colors");
        m_ScalesSV = m_OptionsContainer?.Q("SV_Scales");
        m_AttributeTabButton = container.Q<Button>("BU_Equipment");
        m_AttributeCustomizationTabButton = container.Q<Button>("BU_Customization");
    }

    public static AttributeTabManager? m_AttributeTabManager => AttributeTabManager.Instance;

    public AvatarAttributeDefinition? SelectedAttribute => m_SelectedAvatarAttribute;
    public AvatarAttributeSlotDefinition? SelectedSlot => m_SelectedSlot;
    public Button? SelectedAttributeButton => m_SelectedAttributeButton;
    public Button? CustomizationButton => m_AttributeCustomizationTabButton;
    public VisualElement? ColorList => m_ColorScrollView;
    public VisualElement? ScaleList => m_ScalesSV;

    /// <summary>
    /// An inventory reference set on the tab takes precedence over the player's.
    /// </summary>
    private InventoryReference? Inventory => m_InventoryReference ?? AvatarManager.Instance?.PlayerInventoryReference;

    /// <summary>
    /// Call once per tab: each call adds another pair of handlers, so a second call would make one
    /// click fill the page and play the sound twice. The handlers read the selection fields when
    /// clicked, not when registered.
    /// </summary>
    public void InitializeTab()
    {
        if (m_AttributeCustomizationTabButton != null) m_AttributeCustomizationTabButton.Clicked += () =>
        {
            PopulateAsCustomizationContainer(m_SelectedAvatarAttribute, m_SelectedSlot);
            UIAudio.Play(m_OnClickInternalTabSoundEffect);
        };
        if (m_AttributeTabButton != null) m_AttributeTabButton.Clicked += () =>
        {
            if (m_SelectedSlot != null) PopulateAsAttributeContainer(m_SelectedSlot);
            UIAudio.Play(m_OnClickInternalTabSoundEffect);
        };
    }

    /// <summary>
    /// A slot without an icon leaves the previous header icon in place.
    /// </summary>
    public void Activate(AvatarAttributeSlotDefinition slot)
    {
        m_SelectedSlot = slot;
        if (m_Header != null) m_Header.Text = LocalizationManager.GetText(slot.LocalizationID);
        if (m_HeaderIcon != null && slot.Icon != null) m_HeaderIcon.Style.BackgroundImage = new BackgroundImage(null, slot.Icon);
        PopulateAsAttributeContainer(slot);
        base.Activate();
    }

    public void PopulateAsAttributeContainer(AvatarAttributeSlotDefinition slot)
    {
        SetActiveTab(false);
        Clear();
        m_SelectedSlot = slot;
        var icons = AttributeIconCameraManager.Instance;
        var manager = AvatarManager.Instance;
        if (icons?.m_ActiveRoutine != null) icons.StopRoutine(icons.m_ActiveRoutine);
        var creator = manager?.AvatarCreatorInstance;
        // A slot with nothing equipped gets a random palette colour announced for it. Only the
        // first colourable attribute is looked at: if that one is EMPTY, no colour is sent even
        // when a later attribute is colourable.
        if (creator?.GetAttributeSlot(slot) is { EquippedAttribute: null })
        {
            var colourable = slot.AvatarAttributes.FirstOrDefault(a => a.ColorType == AttributeColorType.Colorable);
            if (colourable != null && colourable.AttributeType != AttributeAssetType.EMPTY)
                m_AttributeTabManager?.InvokeAttributeColorSelected(slot, AvatarManagerEditorUtilities.GetRandomColorFromColorPallete(colourable.ColorPalette));
        }
        if (icons != null && manager != null)
            icons.m_ActiveRoutine = manager.StartRoutine(icons.GenerateAttributeIconsFromSlotDefinition(new[] { slot }, null));
        var inventory = Inventory == null ? null : Inventory.Reference;
        for (int index = 0; index < slot.AvatarAttributes.Count; index++)
        {
            var attribute = slot.AvatarAttributes[index];
            // Any one of three grounds is enough: unlocked by default, at least one unit held, or
            // cheats enabled. Without an inventory the second fails and the other two still count.
            bool offered = attribute.IsUnlockedByDefault || (inventory != null && inventory.HasItem(attribute.ReferenceID, 1)) || OptionsSaveData.CheatsEnabled;
            if (!offered || m_EquipmentButton?.Instantiate().Q<Button>() is not { } button) continue;
            // Passes the position in the slot's full list, not among the buttons shown: if only
            // attributes 0 and 3 are offered, the second button gets 3, the index used for the
            // rendered icons.
            InitializeButton(button, index);
            // The attribute and button variables belong to this pass of the loop, so each handler
            // keeps its own pair. Unmarking comes before marking, so clicking the button already
            // chosen leaves it marked.
            button.Clicked += () =>
            {
                OnItemSelection(attribute, m_SelectedSlot, false);
                UnselectButton(m_SelectedAttributeButton);
                SelectButton(button);
                m_SelectedAttributeButton = button;
            };
            // The worn attribute is preselected with hold true, which sets up the customization
            // button without announcing a selection already in effect.
            if (creator != null && ReferenceEquals(creator.AvatarAttributeSetDefinition.GetSlotAssignment(slot)?.Attribute, attribute))
            {
                m_SelectedAttributeButton = button;
                SelectButton(button);
                OnItemSelection(attribute, slot, true);
            }
            m_ScrollViewContainer?.Add(button);
        }
        if (m_OptionsContainer != null) m_OptionsContainer.Style.Display = DisplayStyle.None;
        if (m_ScrollViewContainer != null) m_ScrollViewContainer.Style.Display = DisplayStyle.Flex;
    }

    public void InitializeButton(Button button, int index)
    {
        // Needs m_SelectedSlot to be set first, as PopulateAsAttributeContainer does, and an index
        // within that slot's attribute list.
        var attribute = m_SelectedSlot!.AvatarAttributes[index];
        var paintable = button.Q("VE_Paintable");
        if (paintable != null) paintable.Style.Display = DisplayStyle.None;
        var icon = button.Q("VE_Icon");
        // Textures serve as their own icon, while meshes and scene objects need a rendered one; an
        // index beyond the rendered list, or another type, gives null and the icon element is left
        // untouched.
        object? picture = attribute.AttributeType switch
        {
            AttributeAssetType.Texture or AttributeAssetType.SharedTexture => attribute.VisualTexture,
            AttributeAssetType.SkinnedMesh or AttributeAssetType.SceneObject => AttributeIconCameraManager.Instance is { } icons && index < icons.RenderedTexture2Ds.Count ? icons.RenderedTexture2Ds[index] : null,
            _ => null,
        };
        if (icon != null && picture != null) icon.Style.BackgroundImage = new BackgroundImage(null, picture);
        if (paintable != null && attribute.ColorType == AttributeColorType.Colorable) paintable.Style.Display = DisplayStyle.Flex;
    }

    public void OnItemSelection(AvatarAttributeDefinition attribute, AvatarAttributeSlotDefinition? slot, bool hold)
    {
        m_SelectedAvatarAttribute = attribute;
        m_SelectedSlot = slot;
        // The second page is reachable only when it has something to show: a colourable attribute
        // or at least one size.
        bool options = attribute.ColorType == AttributeColorType.Colorable || attribute.ScaleOptionsList.Count > 0;
        if (m_AttributeCustomizationTabButton != null)
        {
            if (options) m_AttributeCustomizationTabButton.RemoveFromClassList(TabInactive);
            else m_AttributeCustomizationTabButton.AddToClassList(TabInactive);
            UIElementUtilities.SetPickingModeOfWholeElement(m_AttributeCustomizationTabButton, options ? PickingMode.Position : PickingMode.Ignore);
            // Children ignore the pointer in both cases, so a click lands on the button itself and
            // not on an element inside it.
            foreach (var child in m_AttributeCustomizationTabButton.Children()) child.PickingMode = PickingMode.Ignore;
        }
        if (!hold && slot != null) m_AttributeTabManager?.InvokeAttributeSelected(attribute, slot);
    }

    public void PopulateAsCustomizationContainer(AvatarAttributeDefinition? attribute, AvatarAttributeSlotDefinition? slot)
    {
        SetActiveTab(true);
        // With no attribute or slot chosen the lists are not refilled, but the page still
        // switches.
        if (attribute != null && slot != null)
        {
            PopulateColors(attribute, slot);
            PopulateScales(attribute);
        }
        if (m_OptionsContainer != null) m_OptionsContainer.Style.Display = DisplayStyle.Flex;
        if (m_ScrollViewContainer != null) m_ScrollViewContainer.Style.Display = DisplayStyle.None;
    }

    public void PopulateColors(AvatarAttributeDefinition attribute, AvatarAttributeSlotDefinition slot)
    {
        m_ColorScrollView?.Clear();
        // The marked button was among those just cleared, so its reference is dropped; otherwise
        // the next click would unmark a button no longer shown.
        m_SelectedColorButton = null;
        var palette = AvatarManager.Instance?.GetColorPalette(attribute.ColorPalette);
        foreach (var colour in palette?.Colors ?? Array.Empty<Engine.Mathematics.Color>())
        {
            if (m_ColorButton?.Instantiate().Q<Button>() is not { } button) continue;
            if (button.Q("VE_Icon") is { } icon) icon.Style.BackgroundColor = new UIColor(colour.R, colour.G, colour.B, colour.A);
            button.Clicked += () =>
            {
                m_AttributeTabManager?.InvokeAttributeColorSelected(slot, colour);
                UnselectButton(m_SelectedColorButton);
                SelectButton(button);
                m_SelectedColorButton = button;
            };
            m_ColorScrollView?.Add(button);
        }
    }

    public void PopulateScales(AvatarAttributeDefinition attribute)
    {
        m_ScalesSV?.Clear();
        m_SelectedScaleButton = null;
        foreach (int size in attribute.ScaleOptionsList)
        {
            if (m_ScaleButton?.Instantiate().Q<Button>() is not { } button) continue;
            if (button.Q<Label>("LA_Label") is { } label) label.Text = size.ToString(System.Globalization.CultureInfo.InvariantCulture);
            button.Clicked += () =>
            {
                // A size is sent with the attribute it belongs to, whereas a colour is sent with
                // the slot.
                m_AttributeTabManager?.InvokeAttributeScaleSelected(attribute, size);
                UnselectButton(m_SelectedScaleButton);
                SelectButton(button);
                m_SelectedScaleButton = button;
            };
            m_ScalesSV?.Add(button);
        }
    }

    public void SetActiveTab(bool isCustomization)
    {
        // Each button gains one class and loses the opposite one, so the result is the same
        // whichever page was open before.
        var chosen = isCustomization ? m_AttributeCustomizationTabButton : m_AttributeTabButton;
        var other = isCustomization ? m_AttributeTabButton : m_AttributeCustomizationTabButton;
        chosen?.AddToClassList(TabSelected);
        chosen?.RemoveFromClassList(TabUnselected);
        other?.AddToClassList(TabUnselected);
        other?.RemoveFromClassList(TabSelected);
    }

    public static void SelectButton(Button? button) => Marking.Mark(button);

    /// <summary>
    /// Receives null on the first pick in a list, when no button was marked before.
    /// </summary>
    public static void UnselectButton(Button? button) => Marking.Unmark(button);
}

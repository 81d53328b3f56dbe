using Engine.UI;

namespace Nimbrel.UI;

/// <summary>What a dropdown lists and what picking an entry means; shared by every dropdown naming it.</summary>
public class UIDropdownBehaviour : UIButtonBehaviour
{
    public string m_DropdownScrollView = "SV_DropdownList";
    public LayoutAsset? m_ContentLayout;
    public bool m_ButtonOnly;
    public bool m_IsSearchableField;

    public string DropdownScrollView => m_DropdownScrollView;
    public LayoutAsset? ContentLayout => m_ContentLayout;
    public bool ButtonOnly => m_ButtonOnly;
    public bool IsSearchableField => m_IsSearchableField;

    /// <summary>An entry was picked (also used to show the initial selection).</summary>
    public virtual void OnDropdownContentInteraction(DropdownContent content, UIDropdown dropdownComponent)
    {
        if (m_ButtonOnly) Set_ButtonContent(content, dropdownComponent);
        else Set_FieldContent(content, dropdownComponent);
    }

    /// <summary>The dropdown's button was clicked: fill the list.</summary>
    public virtual void OnComponentInteraction(UIDropdown dropdownComponent) { }

    public virtual void Set_ButtonContent(DropdownContent content, UIDropdown dropdownComponent) => dropdownComponent.SelectContent(content);

    public virtual void Set_FieldContent(DropdownContent content, UIDropdown dropdownComponent) => dropdownComponent.SelectContent(content);

    public virtual void CreateDropdownContent(DropdownContent content, UIDropdown dropdownComponent, bool isSelected) { }

    /// <summary>Fills the list with the matches of the input; replaces the list's contents itself.</summary>
    public virtual void OnSearch(string input, UIDropdown dropdownComponent) { }

    /// <summary>
    /// The entry convention: an instance of <paramref name="layout"/> with its label and icon filled, whose first
    /// button picks the entry, closes the list and plays the click sound, in that order.
    /// </summary>
    protected TemplateContainer? AddEntry(LayoutAsset? layout, DropdownContent content, UIDropdown dropdown, bool isSelected,
        string text, BackgroundImage? icon)
    {
        if (layout == null)
        {
            Log.Warning("Dropdown behaviour " + GetType().Name + " has no content layout");
            return null;
        }
        var entry = layout.Instantiate();
        if (entry.Q<Label>("LA_Label") is { } label) label.Text = text;
        var iconElement = entry.Q("VE_Icon");
        if (icon != null && iconElement != null) iconElement.Style.BackgroundImage = icon;
        if (entry.Q("VE_Container") is { } container) container.PickingMode = PickingMode.Position;
        if (iconElement != null) iconElement.PickingMode = PickingMode.Position;
        var button = entry.Q<Button>();
        if (button != null)
        {
            button.Clicked += () => OnDropdownContentInteraction(content, dropdown);
            dropdown.AddEntryHandlers(button);
            if (isSelected) button.AddToClassList("selected");
        }
        dropdown.ScrollView?.Add(entry);
        return entry;
    }

    /// <summary>The field style's selected-entry display: the entry drawn into the widget's "VE_SelectedElement".</summary>
    protected void ShowSelectedEntry(UIDropdown dropdown, string text, BackgroundImage? icon)
    {
        if (m_ContentLayout == null) return;
        var display = m_ContentLayout.Instantiate();
        if (display.Q<Label>("LA_Label") is { } label) label.Text = text;
        if (icon != null && display.Q("VE_Icon") is { } iconElement) iconElement.Style.BackgroundImage = icon;
        var slot = dropdown.FullComponent?.Q("VE_SelectedElement");
        if (slot == null) return;
        slot.Clear();
        slot.Add(display);
    }
}

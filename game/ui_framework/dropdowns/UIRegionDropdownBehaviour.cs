/*
 * Lists the regions of a catalog and draws the picked one into the dropdown's field. Without a
 * catalog the list stays empty, and no entry is marked as selected.
 */
namespace Nimbrel.UI;

/// <summary>Regions with their names and icons.</summary>
public class UIRegionDropdownBehaviour : UIDropdownBehaviour
{
    public LanguagesAndRegions? m_Regions;

    public override void OnComponentInteraction(UIDropdown dropdownComponent)
    {
        if (m_Regions == null) return;
        foreach (var entry in m_Regions.Regions) CreateDropdownContent(entry, dropdownComponent, false);
    }

    public override void CreateDropdownContent(DropdownContent content, UIDropdown dropdownComponent, bool isSelected)
    {
        var region = content as RegionContent;
        // Content that is not a region falls back to its plain text and gets no icon, leaving the
        // layout's own one.
        AddEntry(m_ContentLayout, content, dropdownComponent, isSelected, region?.DisplayName ?? content.m_Content, region?.m_Sprite);
    }

    public override void Set_FieldContent(DropdownContent content, UIDropdown dropdownComponent)
    {
        dropdownComponent.SelectContent(content);
        var region = content as RegionContent;
        ShowSelectedEntry(dropdownComponent, region?.DisplayName ?? content.m_Content, region?.m_Sprite);
    }
}

using Nimbrel.UI;

namespace Nimbrel.Flow;

/// <summary>A region dropdown: shows the current tenant's region and reports the tenant id of a region picked.</summary>
public class UIRegionSelectionDropdown : UIDropdown
{
    public delegate void RegionSelectedDelegate(string tenantID);

    /// <summary>Raised with the picked region's id.</summary>
    public event RegionSelectedDelegate? RegionSelectedEvent;

    public override void Initialize(UIController parent)
    {
        base.Initialize(parent);
        var regions = (m_Behaviour as UIRegionDropdownBehaviour)?.m_Regions;
        var current = regions?.GetRegionContent(ServerSelectionSettings.s_CurrentTenantID);
        if (current != null) m_DropdownBehaviour?.Set_FieldContent(current, this);
        OnContentSelected -= OnRegionSelected;
        OnContentSelected += OnRegionSelected;
    }

    public void OnRegionSelected(DropdownContent entry)
    {
        if (entry is RegionContent region) RegionSelectedEvent?.Invoke(region.Id);
    }
}

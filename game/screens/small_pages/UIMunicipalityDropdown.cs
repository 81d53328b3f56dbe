using Nimbrel.Flow;

namespace Nimbrel.UI;

/// <summary>The residence dropdown: it starts out showing the stored residence; the search is its behaviour's.</summary>
public class UIMunicipalityDropdown : UIDropdown
{
    public override void Initialize(UIController parent)
    {
        base.Initialize(parent);
        var stored = new DropdownContent(NimbrelPlayerSaveData.HasResidence ? NimbrelPlayerSaveData.Residence : "");
        if (m_DropdownBehaviour != null) m_DropdownBehaviour.Set_FieldContent(stored, this);
        else SelectContent(stored);
    }
}

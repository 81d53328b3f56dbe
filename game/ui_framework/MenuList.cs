namespace Nimbrel.UI;

/// <summary>A list of page names for authoring open-menu buttons; nothing reads it at run time.</summary>
public class MenuList
{
    public List<string> MenuScreenList { get; set; } = new();
}

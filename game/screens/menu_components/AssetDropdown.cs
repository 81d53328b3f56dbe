namespace Nimbrel.UI;

/// <summary>Marks a field whose asset an editor would pick from a list; nothing reads it at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AssetDropdownAttribute : Attribute
{
    public string AssetLocation { get; set; } = "";
    public bool ShowTitle { get; set; }
    public Type? AssetType { get; set; }
}

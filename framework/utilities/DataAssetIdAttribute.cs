namespace Quillon.Utilities;

/// <summary>Marks the text field that holds a data asset's id.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class DataAssetIdAttribute : Attribute
{
}

namespace Quillon.Utilities;

/// <summary>Marks an object reference that every scene must fill in (checked by authoring tools, not at run time).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RequiredOnSceneAttribute : Attribute
{
}

/// <summary>Marks the text field that holds a data asset's id.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class DataAssetIdAttribute : Attribute
{
}

/// <summary>Base of read-only authored data assets.</summary>
public abstract class BaseDataAsset
{
    [DataAssetId]
    protected string m_ID = "";

    public string Id => m_ID;
}

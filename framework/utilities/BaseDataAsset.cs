namespace Quillon.Utilities;

/// <summary>Base of read-only authored data assets.</summary>
public abstract class BaseDataAsset
{
    [DataAssetId]
    protected string m_ID = "";

    public string Id => m_ID;
}

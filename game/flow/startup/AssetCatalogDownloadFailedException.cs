namespace Nimbrel.Flow;

/// <summary>Raised when the global scene cannot be loaded.</summary>
public sealed class AssetCatalogDownloadFailedException : Exception
{
    public AssetCatalogDownloadFailedException() { }
    public AssetCatalogDownloadFailedException(string message) : base(message) { }
}

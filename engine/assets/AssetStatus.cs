/*
 * Tells a load's state; one released before delivery also ends as Failed.
 */
namespace Engine.Assets;

public enum AssetStatus
{
    /// <summary>Still loading.</summary>
    Pending = 0,
    Succeeded = 1,
    Failed = 2,
}

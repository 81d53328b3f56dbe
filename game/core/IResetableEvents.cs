namespace Nimbrel.Core;

/// <summary>Components below a sector that the sector reset calls.</summary>
public interface IResetableEvents
{
    void OnReset();
}

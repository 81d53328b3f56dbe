namespace Nimbrel.Progression;

/// <summary>
/// A list of missions (the daily ones at start-up). The missions themselves are their own piece; until they are
/// here the list only knows whether it tracks.
/// </summary>
public class MissionListDefinition
{
    public string m_Name = "";

    public bool IsTracking { get; private set; }

    /// <summary>Brings up the missions of the current period and starts tracking them.</summary>
    public virtual void Initialize() => IsTracking = true;

    public virtual void StopTracking() => IsTracking = false;
}

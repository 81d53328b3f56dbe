namespace Nimbrel.LevelObjects;

/// <summary>The side a node blocker closes; SameAsOrientation takes its level object's side.</summary>
public enum BlockDirection
{
    None = -1,
    North = 0,
    East = 1,
    South = 2,
    West = 3,
    Center = 4,
    SameAsOrientation = 5,
}

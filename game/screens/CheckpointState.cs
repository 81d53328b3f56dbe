namespace Nimbrel.UI;

/// <summary>How a checkpoint card of the level select shows; the value names are also its style classes.</summary>
public enum CheckpointState
{
    locked = 0,
    unlocked = 1,
    current = 2,
    passed = 3,
}

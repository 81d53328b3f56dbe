namespace Nimbrel.LevelObjects;

/// <summary>What an activate-object trigger does to its targets.</summary>
public enum ActivateObjectBehaviourType
{
    Toggle = -1,
    Off = 0,
    On = 1,
}

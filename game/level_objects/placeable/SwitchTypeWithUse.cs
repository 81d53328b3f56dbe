namespace Nimbrel.LevelObjects;

/// <summary>What a switch does to a linked object; stored as "switch_type".</summary>
public enum SwitchTypeWithUse
{
    Toggle = 0,
    On = 1,
    Off = 2,
    Use = 3,
}

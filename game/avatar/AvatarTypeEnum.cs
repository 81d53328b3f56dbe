namespace Nimbrel.Avatar;

/// <summary>Which kind of avatar a figure is.</summary>
public enum AvatarTypeEnum
{
    AvatarCreator = 0,
    NPC = 1,
    Player = 2,
}

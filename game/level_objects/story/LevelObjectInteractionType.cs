/*
 * Tells which interaction a LevelObjectTriggerData answers to, such as entering a node.
 */
namespace Nimbrel.LevelObjects;

public enum LevelObjectInteractionType
{
    NONE = -1,
    OnEnterNode = 0,
    OnLeaveNode = 1,
    OnStompNode = 2,
    OnUse = 3,
    OnExecute = 4,
}

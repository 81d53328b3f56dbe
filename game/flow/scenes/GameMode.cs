/*
 * Names the kinds of play; GameModeValue saves the number, so renumbering a member changes what
 * existing saves mean.
 */
namespace Nimbrel.Flow;

public enum GameMode
{
    None = 0,
    Campaign = 1,
    ClassQuest = 2,
    EventLevel = 3,
    LevelEditor = 4,
    CustomLevel = 5,
}

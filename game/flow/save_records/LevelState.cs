/*
 * How far a level has got; None is an unset value's default.
 */
namespace Nimbrel.Flow;

public enum LevelState { None = 0, Started = 1, Completed = 2 }

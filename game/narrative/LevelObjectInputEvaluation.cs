namespace Nimbrel.Narrative;

/// <summary>The verdict for one position of an entered colour sequence.</summary>
public enum LevelObjectInputEvaluation
{
    Incorrect = -1,
    Possible = 0,
    Correct = 1,
}

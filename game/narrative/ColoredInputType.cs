namespace Nimbrel.Narrative;

/// <summary>The colours of the input-sequence puzzle.</summary>
public enum ColoredInputType
{
    Red = 0,
    Blue = 1,
    Green = 2,
    Yellow = 3,
    Purple = 4,
    Orange = 5,
}

namespace Nimbrel.Core;

/// <summary>A direction relative to a facing.</summary>
public enum RelativeDirection
{
    None = -1,
    Forward = 0,
    Backward = 1,
    Left = 2,
    Right = 3,
    Max = 4,
}

namespace Engine.Runtime;

/// <summary>The empty payload.</summary>
public readonly struct Unit
{
    public static readonly Unit Value;
}

namespace Engine.Json;

/// <summary>What a <see cref="JsonNode"/> holds. <see cref="Missing"/> is what an absent key or index reads as.</summary>
public enum JsonKind
{
    Missing,
    Null,
    Bool,
    Number,
    String,
    Array,
    Object,
}

/// <summary>How a number node stores its value; the writer prints each in its own width.</summary>
public enum JsonNumberType
{
    /// <summary>Not a number node.</summary>
    None,
    /// <summary>A 64-bit integer (every integer literal that fits, and every int/long put in).</summary>
    Integer,
    /// <summary>A 32-bit float put in by code.</summary>
    Float,
    /// <summary>A 64-bit double (every literal with a fraction or exponent, and every double put in).</summary>
    Double,
}

/// <summary>Where and why a parse failed. <see cref="Position"/> is the index in the text (UTF-16 units).</summary>
public sealed record JsonParseError(int Position, int Line, int Column, string Message)
{
    public override string ToString() => $"{Message} at line {Line}, column {Column} (position {Position})";
}

namespace Protocol.Json;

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

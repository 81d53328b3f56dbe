namespace Protocol.Json;

/// <summary>Where and why a parse failed. <see cref="Position"/> is the index in the text (UTF-16 units).</summary>
public sealed record JsonParseError(int Position, int Line, int Column, string Message)
{
    public override string ToString() => $"{Message} at line {Line}, column {Column} (position {Position})";
}

namespace Protocol.Json;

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

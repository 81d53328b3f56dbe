namespace Nimbrel.Server.Storage;

/// <summary>One community level as stored, with its creator's name and its run counters.</summary>
public sealed record CustomLevelRecord
{
    public long Id { get; init; }
    public string Code { get; init; } = "";
    public string Name { get; init; } = "";
    public string Description { get; init; } = "";
    public int Theme { get; init; }
    public bool Public { get; init; }
    public long CreatorId { get; init; }
    /// <summary>Read from the creator's account; never written.</summary>
    public string CreatorName { get; init; } = "";
    /// <summary>The sector array as compact JSON text; empty in level lists.</summary>
    public string Sectors { get; init; } = "[]";
    /// <summary>The stored thumbnail's generated name, or none.</summary>
    public string? ImageName { get; init; }
    public DateTime CreatedAtUtc { get; init; }
    /// <summary>When the level was last made public; none while it never was.</summary>
    public DateTime? PublishedAtUtc { get; init; }
    public long PlayCount { get; init; }
    public long ClearCount { get; init; }
}

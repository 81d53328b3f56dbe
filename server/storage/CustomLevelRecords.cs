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
    /// <summary>The sector array as compact JSON text.</summary>
    public string Sectors { get; init; } = "[]";
    /// <summary>The stored thumbnail's generated name, or none.</summary>
    public string? ImageName { get; init; }
    public DateTime CreatedAtUtc { get; init; }
    /// <summary>When the level was last made public; none while it never was.</summary>
    public DateTime? PublishedAtUtc { get; init; }
    public long PlayCount { get; init; }
    public long ClearCount { get; init; }
}

/// <summary>One player's own data about one level.</summary>
public sealed record CustomLevelUserData(bool Completed, bool Favorited, int Rating, int Report);

/// <summary>One posted run.</summary>
public sealed record CustomLevelPlayRecord(long AccountId, string Username, int Result, long TimeMs, int ActionCount, DateTime PlayedAtUtc);

/// <summary>Which levels a list asks for.</summary>
public enum CustomLevelFilter { Search, My, New, Hot, Rating, Favorites, Weekly, Quickplay }

/// <summary>
/// A level list request. <see cref="Search"/> is literal text (no wildcards); <see cref="Rating"/> the voted
/// rating value; <see cref="From"/>/<see cref="To"/> the publication window of <see cref="CustomLevelFilter.Weekly"/>
/// or the plays window of <see cref="CustomLevelFilter.Hot"/>.
/// </summary>
public sealed record CustomLevelQuery(CustomLevelFilter Filter, long ViewerId, int Skip, int Amount)
{
    public string Search { get; init; } = "";
    public int Rating { get; init; }
    public DateTime From { get; init; }
    public DateTime To { get; init; }
}

namespace Nimbrel.Server.Storage;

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

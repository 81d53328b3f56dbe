namespace Nimbrel.Server.Storage;

/// <summary>One posted run.</summary>
public sealed record CustomLevelPlayRecord(long AccountId, string Username, int Result, long TimeMs, int ActionCount, DateTime PlayedAtUtc);

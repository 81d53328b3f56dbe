namespace Nimbrel.Server.Storage;

/// <summary>One account's cloud save: the compact JSON text of its user node and when it was stored (UTC).</summary>
public sealed record SaveBackupRecord(long AccountId, string SaveGame, DateTime StoredAtUtc);

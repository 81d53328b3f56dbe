/*
 * Holds one stored school class, as the repository's class lookups return it.
 */
namespace Nimbrel.Server.Storage;

public sealed record ClassRecord(long Id, string Name, string ClassCode, long TeacherId);

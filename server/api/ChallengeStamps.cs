using Protocol.Json;

namespace Nimbrel.Server.Api;

/// <summary>
/// The shields' completion times come from the server: a backup's challenge record whose "completed_count" rose
/// against the stored backup (or that is new and completed) is stamped with the server time; every other record
/// keeps the stamp it had. A stamp the client sends is never kept.
/// </summary>
public static class ChallengeStamps
{
    public const string ChallengesCategory = "challenges";
    public const string CompletedAtKey = "last_completed_at";
    public const string CountKey = "completed_count";

    public static void Stamp(JsonNode userNode, JsonNode? storedNode, string now)
    {
        JsonNode challenges = userNode[ChallengesCategory];
        if (!challenges.IsObject) return;
        JsonNode stored = storedNode is { IsObject: true } ? storedNode[ChallengesCategory] : JsonNode.Missing;
        foreach (var (token, record) in challenges.Properties)
        {
            if (!record.IsObject) continue;
            JsonNode before = stored.IsObject ? stored[token] : JsonNode.Missing;
            int count = Count(record);
            int countBefore = before.IsObject ? Count(before) : 0;
            record.Remove(CompletedAtKey);
            if (count > countBefore) record[CompletedAtKey] = now;
            else if (before.IsObject && before[CompletedAtKey].IsString) record[CompletedAtKey] = before[CompletedAtKey].AsString;
        }
    }

    private static int Count(JsonNode record) => record[CountKey].IsNumber ? record[CountKey].AsInt : 0;
}

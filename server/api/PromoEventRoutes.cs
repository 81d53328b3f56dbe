using Protocol.Envelope;
using Protocol.Json;
using Protocol.Routes.Game;

namespace Nimbrel.Server.Api;

/// <summary>
/// "get_promoevent_data": the seed's running events. A community bar counts its seeded base
/// ("current_amount_base") plus every account whose stored backup has the bar's level completed.
/// </summary>
public static class PromoEventRoutes
{
    public const string BaseAmountKey = "current_amount_base";

    /// <summary>How long a bar's count is served before it is counted again: every client polls every 5 s.</summary>
    public static readonly TimeSpan CountLifetime = TimeSpan.FromSeconds(5);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Storage.IServerRepository, string), (long Count, DateTime At)> s_Counts = new();

    public static void AddTo(RouteTable table, CodeSeed seed)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(seed);
        table.Add(APIEndPoints.GetPromoEventData, RouteAccess.Token, c => Events(c, seed));
    }

    private static JsonNode Events(RouteContext c, CodeSeed seed)
    {
        var events = seed.PromoEvents.DeepCopy();
        foreach (JsonNode promo in events)
        {
            foreach (JsonNode bar in promo["community_bars"])
            {
                if (!bar.IsObject) continue;
                long amount = bar[BaseAmountKey].IsNumber ? bar[BaseAmountKey].AsLong : 0;
                string level = bar["associated_level_id"].AsString;
                if (level.Length > 0) amount += Completed(c, level);
                bar.Remove(BaseAmountKey);
                bar["current_amount"] = amount;
            }
        }
        var reply = WebEnvelope.Reply();
        reply["events"] = events;
        return reply;
    }

    private static long Completed(RouteContext c, string level)
    {
        DateTime now = c.Services.Clock.GetUtcNow().UtcDateTime;
        var key = (c.Repository, level);
        if (s_Counts.TryGetValue(key, out var cached) && now - cached.At < CountLifetime && now >= cached.At) return cached.Count;
        long count = c.Repository.CountBackupsWithLevelCompleted(level);
        s_Counts[key] = (count, now);
        return count;
    }
}

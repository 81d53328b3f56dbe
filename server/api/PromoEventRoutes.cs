/*
 * Answers the promo event route from the seed captured at start-up, counting the community bars
 * anew on each request.
 */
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

    public static void AddTo(RouteTable table, CodeSeed seed)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(seed);
        table.Add(APIEndPoints.GetPromoEventData, RouteAccess.Token, c => Events(c, seed));
    }

    private static JsonNode Events(RouteContext c, CodeSeed seed)
    {
        // The loop below rewrites the bars, so it must work on a copy: on the shared seed the base
        // amount would be gone after the first request, and later totals would start from 0.
        var events = seed.PromoEvents.DeepCopy();
        foreach (JsonNode promo in events)
        {
            foreach (JsonNode bar in promo["community_bars"])
            {
                if (!bar.IsObject) continue;
                long amount = bar[BaseAmountKey].IsNumber ? bar[BaseAmountKey].AsLong : 0;
                string level = bar["associated_level_id"].AsString;
                // With a base of 100 and 7 matching backups the bar shows 107; without a level it
                // shows the base alone.
                if (level.Length > 0) amount += c.Repository.CountBackupsWithLevelCompleted(level);
                bar.Remove(BaseAmountKey);
                bar["current_amount"] = amount;
            }
        }
        var reply = WebEnvelope.Reply();
        reply["events"] = events;
        return reply;
    }
}

/*
 * Turns the seed's code sections into typed lists once, in the constructor, and answers lookups
 * from memory afterwards. Reward codes are the exception: StoreRewardCodes copies them into the
 * repository, where redeeming finds them, so it has to run before they can be redeemed.
 * Competitions are matched here directly, and scheduled codes are filtered against the repository
 * at each call.
 */
using System.Globalization;
using Nimbrel.Server.Storage;
using Protocol.Json;

namespace Nimbrel.Server.Api;

/// <summary>
/// The codes of the seed file: "reward_codes" (stored at every start, so a shipped code exists in every database),
/// "competitions" (answered from the seed), "scheduled_rewards" (codes per user name that a login hands the game)
/// and "promo_events" (the running events with their community bars).
/// </summary>
public sealed class CodeSeed
{
    public const string DateFormat = "yyyy-MM-dd HH:mm:ss";

    public sealed record Competition(string Code, string Name, DateTime? EndsAtUtc);

    public static readonly CodeSeed Empty = new(JsonNode.NewObject());

    public IReadOnlyList<RewardCodeRecord> RewardCodes { get; }
    public IReadOnlyList<Competition> Competitions { get; }
    public JsonNode PromoEvents { get; }
    private readonly Dictionary<string, List<string>> m_Scheduled = new(StringComparer.OrdinalIgnoreCase);

    public CodeSeed(JsonNode seed)
    {
        ArgumentNullException.ThrowIfNull(seed);
        var codes = new List<RewardCodeRecord>();
        foreach (JsonNode c in seed["reward_codes"])
        {
            string code = c["code"].AsString;
            // An entry whose code has an empty key is dropped, since no typed code could match it;
            // competitions are filtered the same way below.
            if (RewardCodeRecord.KeyOf(code).Length == 0) continue;
            codes.Add(new RewardCodeRecord
            {
                Code = code,
                RewardsJson = c["rewards"].IsObject ? JsonWriter.Write(c["rewards"]) : "{}",
                ShieldId = c["shield"].AsString,
                PopupTitle = c["popup_title"].AsString,
                PopupText = c["popup_text"].AsString,
                ExpiresAtUtc = Date(c["expires_at"]),
            });
        }
        RewardCodes = codes;
        var competitions = new List<Competition>();
        foreach (JsonNode c in seed["competitions"])
        {
            string code = c["code"].AsString;
            if (RewardCodeRecord.KeyOf(code).Length > 0) competitions.Add(new Competition(code, c["name"].AsString, Date(c["ends_at"])));
        }
        Competitions = competitions;
        if (seed["scheduled_rewards"].IsObject)
        {
            // User names compare without regard to case, so of two entries "Anna" and "anna" the
            // later replaces the earlier. A value that is not an array gives an empty list, and
            // empty codes are left out.
            foreach (var (user, list) in seed["scheduled_rewards"].Properties)
                m_Scheduled[user] = list.IsArray ? list.Select(e => e.AsString).Where(e => e.Length > 0).ToList() : new List<string>();
        }
        // The deep copy keeps this node independent of the seed tree it was read from.
        PromoEvents = seed["promo_events"].IsArray ? seed["promo_events"].DeepCopy() : JsonNode.NewArray();
    }

    public static CodeSeed Load(string? path) => new(ConnectRoutes.LoadSeed(path));

    /// <summary>Stores the seeded reward codes that the database does not hold yet.</summary>
    public void StoreRewardCodes(IServerRepository repository)
    {
        ArgumentNullException.ThrowIfNull(repository);
        // A code already stored is left untouched, so editing its rewards or expiry in the seed
        // does not change a database that holds it.
        foreach (var code in RewardCodes)
            if (repository.FindRewardCode(code.Code) is null) repository.InsertRewardCode(code);
    }

    /// <summary>
    /// Both sides are reduced to their key before comparing, and the first match in seed order
    /// wins.
    /// </summary>
    public Competition? FindCompetition(string code)
    {
        string key = RewardCodeRecord.KeyOf(code);
        return Competitions.FirstOrDefault(c => RewardCodeRecord.KeyOf(c.Code) == key);
    }

    /// <summary>The account's scheduled codes that it has not redeemed yet, in seed order.</summary>
    public JsonNode ScheduledRewardsOf(IServerRepository repository, AccountRecord account)
    {
        ArgumentNullException.ThrowIfNull(repository);
        ArgumentNullException.ThrowIfNull(account);
        var list = JsonNode.NewArray();
        if (!m_Scheduled.TryGetValue(account.Username, out var codes)) return list;
        foreach (string code in codes)
            if (!repository.HasRedeemedRewardCode(account.Id, code)) list.Add(code);
        return list;
    }

    /// <summary>
    /// The text is read as UTC and must match DateFormat exactly: "2030-01-31 18:00:00" gives 18:00
    /// UTC. Anything else gives null, which Redeem treats as no end.
    /// </summary>
    private static DateTime? Date(JsonNode node) =>
        node.IsString && DateTime.TryParseExact(node.AsString, DateFormat, CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var t) ? t : null;
}

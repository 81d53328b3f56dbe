/*
 * Resolves a code the player enters and carries out what it stands for: joining a class, entering
 * a competition or receiving items and a shield. Redeem tries the three sources in that order and
 * the first match decides the answer. For a reward it marks the code as redeemed and then edits
 * the stored backup through Grant, both under the account's lock from BackupLocks. Any other
 * writer of a backup has to take the same lock, or one of the two writes can be lost.
 */
using System.Globalization;
using Nimbrel.Server.Storage;
using Protocol.Envelope;
using Protocol.Json;
using Protocol.Routes.Game;
using Protocol.Saves;

namespace Nimbrel.Server.Api;

/// <summary>
/// "redeemusercode": a typed or scanned code, compared without "-" and in any case, is a class code, a seeded
/// competition code or a reward code (seeded, or made by a teacher's class quest). Every answer is HTTP 200 with a
/// "status"; a reward is granted once per account into the stored backup, which the game's refresh then loads.
/// </summary>
public static class CodeRoutes
{
    public const int MaxCodeLength = 64;

    /// <summary>
    /// With the empty seed no competition can match, while class and reward codes still work
    /// because they come from the repository.
    /// </summary>
    public static void AddTo(RouteTable table) => AddTo(table, CodeSeed.Empty);

    public static void AddTo(RouteTable table, CodeSeed seed)
    {
        ArgumentNullException.ThrowIfNull(table);
        table.Add(APIEndPoints.RedeemUserCode, RouteAccess.Token, c => Redeem(c, seed), MaxCodeLength);
    }

    private static JsonNode Status(string status)
    {
        var reply = WebEnvelope.Reply();
        reply["status"] = status;
        return reply;
    }

    private static JsonNode Redeem(RouteContext c, CodeSeed seed)
    {
        var account = c.Account!;
        string code = c.Field("code");
        // A code whose key is empty is answered here, before any lookup runs.
        if (RewardCodeRecord.KeyOf(code).Length == 0) return Status("doesntExist");
        DateTime now = c.Services.Clock.GetUtcNow().UtcDateTime;

        if (c.Repository.FindClassByCode(code) is { } joined)
        {
            JsonNode reply;
            if (account.ClassId == joined.Id) reply = Status("alreadyInTeacherClass");
            else
            {
                // The account is updated before the reply is built, so "joinedTeacherClass" is
                // sent only after the store reported Ok.
                if (c.Repository.UpdateAccount(account with { ClassId = joined.Id }) != StoreResult.Ok) return Status("doesntExist");
                reply = Status("joinedTeacherClass");
            }
            reply["teacherClass"] = joined.Name;
            return reply;
        }

        if (seed.FindCompetition(code) is { } competition)
        {
            // The end moment itself counts as ended: with an end of 12:00:00, a request at
            // 12:00:00 is too late. A competition without an end date stays open. The reward
            // expiry below follows the same rule.
            if (competition.EndsAtUtc is { } end && now >= end) return Status("competitionEnded");
            if (!account.Verified) return Status("userNotVerified");
            var reply = Status("joinedCompetition");
            reply["competition"] = competition.Name;
            return reply;
        }

        if (c.Repository.FindRewardCode(code) is not { } reward) return Status("doesntExist");
        if (reward.ExpiresAtUtc is { } expiry && now >= expiry) return Status("notValid");
        // The lock spans the mark and the grant, so the backup that Grant reads is still the
        // current one when it writes.
        lock (BackupLocks.Of(account.Id))
        {
            // The mark is the once-per-account gate: only its winner grants.
            if (!c.Repository.TryMarkRewardCodeRedeemed(account.Id, reward.Code, now)) return Status("alreadyRedeemed");
            Grant(c, account, reward, now);
        }
        var granted = Status("redeemedReward");
        granted["rewards"] = reward.RewardsJson;
        granted["shield"] = reward.ShieldId;
        granted["popup_title"] = reward.PopupTitle;
        granted["popup_text"] = reward.PopupText;
        return granted;
    }

    /// <summary>Merges the code's items and shield into the account's backup (a new one when it has none).</summary>
    private static void Grant(RouteContext c, AccountRecord account, RewardCodeRecord reward, DateTime now)
    {
        var stored = c.Repository.GetSaveBackup(account.Id);
        JsonNode? node = stored is null ? null : JsonNode.Parse(stored.SaveGame, out _, WebEnvelope.MaxDepth, SaveRoutes.MaxSaveGameLength);
        if (node is not { IsObject: true })
        {
            if (stored is not null) c.Services.Log.LogWarning("Stored save backup of account {Id} is unreadable; the code's rewards start a new one", account.Id);
            // Starting from an empty object lets the grant go on; AddItems and CompleteShield
            // create the branches they need.
            node = JsonNode.NewObject();
        }
        string timestamp = now.ToString(SaveRoutes.TimestampFormat, CultureInfo.InvariantCulture);
        AddItems(node, JsonNode.Parse(reward.RewardsJson));
        if (reward.ShieldId.Length > 0) CompleteShield(node, reward.ShieldId, timestamp);
        node[SaveCheck.TimestampKey] = timestamp;
        // Calculated last, from the node and the user name: items, shield and timestamp must
        // already be in place, as a later change would not be covered by the check.
        node[SaveCheck.CheckKey] = SaveCheck.Calculate(node, account.Username);
        c.Repository.SetSaveBackup(account.Id, JsonWriter.Write(node), now);
    }

    /// <summary>
    /// The inventory is an array of objects keyed by item id: [{"a":3}] with rewards {"a":2,"b":1}
    /// becomes [{"a":5},{"b":1}]. Rewards that are not numbers or not above zero are skipped.
    /// Raising an existing entry stops at int.MaxValue, so 2147483640 plus 100 is stored as
    /// 2147483647.
    /// </summary>
    internal static void AddItems(JsonNode userNode, JsonNode? rewards)
    {
        if (rewards is not { IsObject: true }) return;
        JsonNode inventory = Child(userNode, "inventory");
        JsonNode items = inventory["items"];
        if (!items.IsArray)
        {
            items = JsonNode.NewArray();
            inventory["items"] = items;
        }
        foreach (var (id, value) in rewards.Properties)
        {
            if (!value.IsNumber || value.AsLong <= 0) continue;
            long amount = value.AsLong;
            JsonNode? entry = items.FirstOrDefault(e => e.IsObject && e.ContainsKey(id) && e[id].IsNumber);
            if (entry is null)
            {
                entry = JsonNode.NewObject();
                entry[id] = amount;
                items.Add(entry);
            }
            else entry[id] = Math.Min(entry[id].AsLong + amount, int.MaxValue);
        }
    }

    /// <summary>
    /// Raises the completion count by one, from 0 when there is none, and stamps the time. An
    /// existing numeric "progress" is left as it was.
    /// </summary>
    private static void CompleteShield(JsonNode userNode, string token, string timestamp)
    {
        JsonNode record = Child(Child(userNode, ChallengeStamps.ChallengesCategory), token);
        int count = record[ChallengeStamps.CountKey].IsNumber ? record[ChallengeStamps.CountKey].AsInt : 0;
        record[ChallengeStamps.CountKey] = count + 1;
        if (!record["progress"].IsNumber) record["progress"] = 0;
        record[ChallengeStamps.CompletedAtKey] = timestamp;
    }

    /// <summary>
    /// Returns the object under the key, first putting a new one there when the key is missing or
    /// holds something else, so callers can write into the result and have it land in the parent.
    /// </summary>
    private static JsonNode Child(JsonNode parent, string key)
    {
        if (parent[key].IsObject) return parent[key];
        var child = JsonNode.NewObject();
        parent[key] = child;
        return child;
    }
}

/// <summary>
/// One lock per account (striped) around the backup's read-and-write, so a code's grant and a save upload of the
/// same account never interleave inside this process.
/// </summary>
public static class BackupLocks
{
    private static readonly object[] s_Locks = Enumerable.Range(0, 64).Select(_ => new object()).ToArray();

    /// <summary>
    /// Accounts whose ids differ by a multiple of 64 share a lock: 5 and 69 both get index 5 and
    /// merely wait for each other. The unsigned cast keeps the index in range for a negative id
    /// too.
    /// </summary>
    public static object Of(long accountId) => s_Locks[(int)((ulong)accountId % (ulong)s_Locks.Length)];
}

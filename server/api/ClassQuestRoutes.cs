/*
 * Issues reward codes for teachers and records how a class play went, checking every client-sent
 * id against the ids named in the game's content. The content is read when the routes are added,
 * and both handlers then share that one KnownContent. Each handler checks its fields one by one
 * and leaves through Refuse at the first that fails, so nothing is stored for a refused request.
 * Codes inserted here are looked up in the same repository when CodeRoutes redeems them.
 */
using System.Security.Cryptography;
using Nimbrel.Server.Storage;
using Protocol.Envelope;
using Protocol.Errors;
using Protocol.Json;
using Protocol.Platform;
using Protocol.Routes.Game;
using Protocol.Validation;

namespace Nimbrel.Server.Api;

/// <summary>
/// A teacher's class quest: "createreward" makes the code the class redeems, "save_classquest_play_data" keeps
/// the impact data of a play. Only teachers may call either. A code's items and shield come from the client, so
/// they must be ones the game knows, with bounded amounts and expiry.
/// </summary>
public static class ClassQuestRoutes
{
    /// <summary>
    /// Serves twice: the "type" a request must send, and the Kind stored with the code.
    /// </summary>
    public const string CodeKind = "classquest";
    public const int CodeLength = 10;
    public const int MaxItemAmount = 1000;
    public const int MaxItemKinds = 32;
    public const int MinExpirationDays = 1;
    public const int MaxExpirationDays = 60;
    public const int MaxStudents = 100;
    public const int MaxNameLength = 128;
    public const int MaxFieldLength = 2048;
    /// <summary>The reply's "error" when the shield named is not one the game has.</summary>
    public const int UnknownShieldError = 1;

    /// <summary>What the game's content names: the item reference ids, the shield tokens and the level ids.</summary>
    public sealed record KnownContent(IReadOnlySet<string> Items, IReadOnlySet<string> Shields, IReadOnlySet<string> Levels)
    {
        /// <summary>
        /// Reads the three definition folders into case-sensitive sets. A folder that cannot be
        /// found gives an empty set, and then each id of that sort is refused.
        /// </summary>
        public static KnownContent Load()
        {
            var items = new HashSet<string>(StringComparer.Ordinal);
            foreach (var json in Definitions("definitions/items"))
                if (json.Node["reference_id"].AsString is { Length: > 0 } id) items.Add(id);
            var shields = new HashSet<string>(StringComparer.Ordinal);
            // Shields and levels fall back to the file name without its extension when the token
            // field is not a string; an item without a "reference_id" is left out instead.
            foreach (var json in Definitions("definitions/shields"))
                shields.Add(json.Node["database_token"].IsString ? json.Node["database_token"].AsString : json.Name);
            var levels = new HashSet<string>(StringComparer.Ordinal);
            foreach (var json in Definitions("definitions/levels"))
                levels.Add(json.Node["save_game_variable_name"].IsString ? json.Node["save_game_variable_name"].AsString : json.Name);
            return new KnownContent(items, shields, levels);
        }

        private static IEnumerable<(string Name, JsonNode Node)> Definitions(string folder)
        {
            string? dir = ContentDirectory.Resolve(folder);
            if (dir is null || !Directory.Exists(dir)) yield break;
            foreach (string file in Directory.EnumerateFiles(dir, "*.json"))
            {
                JsonNode? node;
                // Only reading and parsing sit in the try, because C# allows no yield return
                // inside a try that has a catch. A file that cannot be read is skipped, and the
                // rest still load.
                try { node = JsonNode.Parse(File.ReadAllText(file)); }
                catch (IOException) { continue; }
                if (node is { IsObject: true }) yield return (Path.GetFileNameWithoutExtension(file), node);
            }
        }
    }

    /// <summary>
    /// Reads the content from disk once per call, so definitions changed later are not seen by
    /// routes already added.
    /// </summary>
    public static void AddTo(RouteTable table) => AddTo(table, KnownContent.Load());

    public static void AddTo(RouteTable table, KnownContent known)
    {
        table.Add(APIEndPoints.CreateReward, RouteAccess.Token, c => CreateReward(c, known), MaxFieldLength);
        table.Add(APIEndPoints.ImpactData, RouteAccess.Token, c => SavePlay(c, known), MaxFieldLength);
    }

    /// <summary>Ten symbols of the level codes' alphabet, which the game shows as two halves.</summary>
    public static string NewCode() => new(RandomNumberGenerator.GetItems<char>(CustomLevelRoutes.CodeAlphabet, CodeLength));

    private static JsonNode CreateReward(RouteContext c, KnownContent known)
    {
        var teacher = c.Account!;
        if (!teacher.IsTeacher) return Refuse(c, "not a teacher");
        if (!IntegerField.TryParse(c.Field("expiration_days"), MinExpirationDays, MaxExpirationDays, out int days)) return Refuse(c, "expiration_days");
        if (c.Field("type") != CodeKind) return Refuse(c, "type");
        string name = c.Field("name");
        if (name.Length == 0 || name.Length > MaxNameLength) return Refuse(c, "name");
        // Null means refused, while an empty object passes: "{}" makes a code without items, which
        // may still carry a shield.
        if (Rewards(c.Field("reward_items"), known) is not { } rewards) return Refuse(c, "reward_items");
        string shield = c.Field("shield_id");
        if (shield.Length > 0 && !known.Shields.Contains(shield))
        {
            // An unknown shield gets the usual refusal plus an "error" number, so the client can
            // tell it from the other refusals. An empty shield id is allowed and means no shield.
            var unknown = Refuse(c, "shield_id");
            unknown["error"] = UnknownShieldError;
            return unknown;
        }

        DateTime now = c.Services.Clock.GetUtcNow().UtcDateTime;
        // Acts as a template: Code stays empty here, and each attempt below copies the record with
        // a freshly drawn code. The expiry is thus the same whichever attempt succeeds.
        var record = new RewardCodeRecord
        {
            Code = "", RewardsJson = JsonWriter.Write(rewards), ShieldId = shield, Kind = CodeKind,
            ExpiresAtUtc = now.AddDays(days), CreatedBy = teacher.Id,
        };
        // CodeTaken leads to another draw, at most eight in all; after that the failure is logged
        // and the client gets InvalidData.
        for (int attempt = 0; attempt < 8; attempt++)
        {
            var candidate = record with { Code = NewCode() };
            if (c.Repository.InsertRewardCode(candidate) != StoreResult.CodeTaken)
            {
                var reply = WebEnvelope.Reply();
                reply["code"] = candidate.Code;
                reply["error"] = 0;
                return reply;
            }
        }
        c.Services.Log.LogError("No free reward code after eight draws");
        return WebEnvelope.Reply(WebAPIErrorCode.InvalidData);
    }

    /// <summary>The items as a JSON object of known item id to an amount of 1 to 1000; none when anything else is sent.</summary>
    public static JsonNode? Rewards(string text, KnownContent known)
    {
        var node = JsonNode.Parse(text, out _, 4, MaxFieldLength);
        // Exactly 32 kinds still pass; the 33rd refuses the whole text.
        if (node is not { IsObject: true } || node.Count > MaxItemKinds) return null;
        var rewards = JsonNode.NewObject();
        foreach (string item in node.Keys)
        {
            var amount = node[item];
            // One bad entry refuses everything, with no partial result: for known items a and b,
            // {"a":5,"b":0} gives null because 0 is below 1. The integer check comes before
            // AsLong, so 2.5 is refused as well.
            if (!known.Items.Contains(item) || !amount.IsNumber || !amount.IsIntegerValued) return null;
            long value = amount.AsLong;
            if (value is < 1 or > MaxItemAmount) return null;
            rewards[item] = value;
        }
        return rewards;
    }

    private static JsonNode SavePlay(RouteContext c, KnownContent known)
    {
        var teacher = c.Account!;
        if (!teacher.IsTeacher) return Refuse(c, "not a teacher");
        string level = c.Field("reference_id");
        if (!known.Levels.Contains(level)) return Refuse(c, "reference_id");
        // The class must exist and belong to the calling teacher. Another teacher's class is
        // answered just like a missing one, so the reply does not reveal which ids exist.
        if (!IntegerField.TryParse(c.Field("teacher_class_id"), out long classId)
            || c.Repository.FindClass(classId) is not { } cls || cls.TeacherId != teacher.Id) return Refuse(c, "teacher_class_id");
        if (!IntegerField.TryParse(c.Field("amount_of_kids"), 0, MaxStudents, out int kids)) return Refuse(c, "amount_of_kids");
        if (!IntegerField.TryParse(c.Field("completed_time"), 0, long.MaxValue, out long seconds)) return Refuse(c, "completed_time");
        var result = c.Repository.AddClassQuestPlay(new ClassQuestPlayRecord(teacher.Id, classId, level, kids, seconds, c.Services.Clock.GetUtcNow().UtcDateTime));
        // Any store result other than Ok is answered as NotLoggedIn.
        return result == StoreResult.Ok ? WebEnvelope.Reply() : WebEnvelope.Reply(WebAPIErrorCode.NotLoggedIn);
    }

    /// <summary>
    /// Needs a request with an account, since the log line reads its id. The reason goes to the log
    /// only; the client sees InvalidData.
    /// </summary>
    private static JsonNode Refuse(RouteContext c, string what)
    {
        c.Services.Log.LogWarning("Refused \"{Route}\" of account {Id}: {What}", c.Route, c.Account!.Id, what);
        return WebEnvelope.Reply(WebAPIErrorCode.InvalidData);
    }
}

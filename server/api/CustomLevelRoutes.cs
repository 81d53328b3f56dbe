/*
 * Checks the text fields of community level requests, runs them against the repository and builds
 * the JSON replies. AddTo binds the handlers to their routes, and MapImages adds a separate plain
 * HTTP route for thumbnails. Handlers that work on one stored level look it up through Visible,
 * validate the rest, then write; Failed turns a store result into a reply and Refuse logs and
 * answers bad input. List works differently: it writes reply text straight into a builder and
 * shares a cache of metadata text between requests. The handlers read c.Account without a null
 * check, so their routes must stay registered with RouteAccess.Token.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Nimbrel.Server.Storage;
using Protocol.Envelope;
using Protocol.Errors;
using Protocol.Json;
using Protocol.Routes.Game;
using Protocol.Validation;

namespace Nimbrel.Server.Api;

/// <summary>
/// Community levels: upload, download, delete, the players' own data and runs, the level lists and the quota.
/// The creator is always the token's account; private levels are seen only by their creator and admins.
/// </summary>
public static partial class CustomLevelRoutes
{
    /// <summary>
    /// The 28 symbols a code may hold. The character classes in CodePattern repeat this set, so
    /// both must change together; otherwise NewCode could draw codes that IsLevelCode rejects and
    /// Visible would never find.
    /// </summary>
    public const string CodeAlphabet = "ACDEFHJKMNPRTUVWXY0123456789";
    /// <summary>
    /// Counted in characters and exclusive: Upload refuses a text of exactly 1,048,576 characters
    /// and takes one of 1,048,575.
    /// </summary>
    public const int MaxSectorsLength = 1024 * 1024;
    public const int MaxImageBytes = 256 * 1024;
    public const int MaxImageSide = 256;
    public const int MaxNameLength = 64;
    public const int MaxDescriptionLength = 1000;
    public const int MaxTheme = 99;
    public const int MaxDemoActions = 10_000;
    public const int MaxDemoLength = 256 * 1024;
    /// <summary>How long after its last action a won run may end: the last step's walk and the exit's own delay.</summary>
    public const long MaxVictoryAfterLastActionMs = 30_000;
    public const int MaxListAmount = 50;
    public const string QuotaReachedText = "LEVELEDITOR_POPUP_MAXLEVELS_REACHED_TEXT";
    public const string ImagePath = "/storage/levels/";
    /// <summary>
    /// Carries no zone mark; the values formatted with it come from the UTC fields of the records.
    /// </summary>
    public const string TimestampFormat = "yyyy-MM-dd HH:mm:ss";

    /// <summary>
    /// Run results are accepted from 1 to 4, and only 1 is held to the extra victory checks in
    /// AddPlay.
    /// </summary>
    private const int Victory = 1, LastEndReason = 4;
    /// <summary>
    /// The three report bits together make 7, so each value from 0 to 7 is a valid combination,
    /// such as 5 for bits 1 and 4.
    /// </summary>
    private const int AllReports = 1 | 2 | 4;
    /// <summary>
    /// Ratings are single values rather than a range: 3 lies between 0 and 4 but is refused, and
    /// the ":rating3" filter therefore asks for 4.
    /// </summary>
    private static readonly int[] s_Ratings = { 0, 1, 2, 4 };

    [GeneratedRegex("^[ACDEFHJKMNPRTUVWXY0-9]{3}-[ACDEFHJKMNPRTUVWXY0-9]{3}-[ACDEFHJKMNPRTUVWXY0-9]{3}$")]
    private static partial Regex CodePattern();

    /// <summary>
    /// Matches the names StoreImage makes: 16 random bytes written as 32 lower-case hex digits.
    /// </summary>
    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex ImageNamePattern();

    public static bool IsLevelCode(string code) => CodePattern().IsMatch(code);

    public static void AddTo(RouteTable table)
    {
        // Their own caps stand below the envelope's, so oversized documents get these routes' replies.
        table.Add(APIEndPoints.SetCustomLevelData, RouteAccess.Token, Upload, EnvelopeEndpoint.MaxEnvelopeLength);
        table.Add(APIEndPoints.GetCustomLevelData, RouteAccess.Token, Download);
        table.Add(APIEndPoints.DeleteCustomLevel, RouteAccess.Token, Delete);
        table.Add(APIEndPoints.SetCustomLevelSaveData, RouteAccess.Token, SetUserData);
        table.Add(APIEndPoints.SetCustomLevelPlayData, RouteAccess.Token, AddPlay, EnvelopeEndpoint.MaxEnvelopeLength);
        // Registered as a text route because List fills the reply builder itself instead of
        // returning a node.
        table.AddText(APIEndPoints.GetAllCustomLevelMetadata, RouteAccess.Token, List);
        table.Add(APIEndPoints.GetUserLevelDataInfo, RouteAccess.Token, QuotaInfo);
    }

    /// <summary>Serves stored thumbnails as image/png.</summary>
    public static void MapImages(WebApplication app, IServerRepository repository)
    {
        app.MapGet(ImagePath + "{file}", context =>
        {
            // A file without the ".png" ending becomes an empty name, which fails the pattern, so
            // the repository is asked only for names of the stored form. Malformed and unknown
            // names both give 404.
            string file = context.Request.RouteValues["file"] as string ?? "";
            string name = file.EndsWith(".png", StringComparison.Ordinal) ? file[..^4] : "";
            byte[]? png = ImageNamePattern().IsMatch(name) ? repository.GetCustomLevelImage(name) : null;
            return (png is null ? Results.NotFound() : Results.Bytes(png, "image/png")).ExecuteAsync(context);
        });
    }

    /// <summary>A fresh code of three groups of three symbols, drawn by the cryptographic generator.</summary>
    public static string NewCode()
    {
        // Nine draws from 28 symbols give about 10.6 trillion codes, so clashes are rare but
        // possible; TryInsert handles them.
        char[] symbols = RandomNumberGenerator.GetItems<char>(CodeAlphabet, 9);
        return new string(symbols, 0, 3) + "-" + new string(symbols, 3, 3) + "-" + new string(symbols, 6, 3);
    }

    public static bool IsAdmin(AccountRecord account) => account.Type is "admin" or "superadmin";

    /// <summary>
    /// Being an admin widens what can be seen here and what can be changed in Upload and Delete,
    /// but each of those checks ownership again, since a public level is visible to everyone.
    /// </summary>
    private static bool CanSee(CustomLevelRecord level, AccountRecord account) =>
        level.Public || level.CreatorId == account.Id || IsAdmin(account);

    /// <summary>
    /// Validates each field before the first write, then either updates or inserts. Only "editing"
    /// = 1 with the code of a level that the caller owns, or any existing level for an admin, leads
    /// to an update. In other cases, such as an edit of somebody else's level or of a deleted one,
    /// the upload becomes a new level of the caller under a fresh code, and the code sent is not
    /// reused.
    /// </summary>
    private static JsonNode Upload(RouteContext c)
    {
        AccountRecord me = c.Account!;
        // Trimmed before the length check, so a name of blanks counts as empty and is refused.
        string name = c.Field("name").Trim();
        string description = c.Field("description");
        string sectors = c.Field("sectors");
        // "editing" may be left out, which means a new level, but when present it must be 0 or 1
        // like "public".
        if (name.Length == 0 || name.Length > MaxNameLength || description.Length > MaxDescriptionLength
            || !IntegerField.TryParse(c.Field("theme"), 0, MaxTheme, out int theme)
            || c.Field("public") is not ("0" or "1") || (c.HasField("editing") && c.Field("editing") is not ("0" or "1")))
            return Refuse(c, "level fields");
        // The length is checked before parsing to bound the work, and the root must be an array.
        // What gets stored is the parsed document written out again, not the client's own text.
        if (sectors.Length == 0 || sectors.Length >= MaxSectorsLength
            || JsonNode.Parse(sectors, out _, WebEnvelope.MaxDepth, MaxSectorsLength) is not { IsArray: true } document)
            return Refuse(c, "sectors");
        // A stored level reaches every client that opens it: lists over the game's bounds never get in.
        if (LevelDocumentBounds.Exceeded(document) is { } over) return Refuse(c, "sectors (" + over + ")");
        // Stays null when the image is absent or empty; StoreImage is then skipped, so an edit
        // without an image keeps the current thumbnail.
        byte[]? png = null;
        if (c.HasField("image") && c.Field("image").Length > 0)
        {
            png = DecodeImage(c.Field("image"));
            if (png is null) return Refuse(c, "image");
        }
        string code = c.Field("code");
        if (code.Length > 0 && !IsLevelCode(code)) return Refuse(c, "code");

        bool isPublic = c.Field("public") == "1";
        DateTime now = c.Services.Clock.GetUtcNow().UtcDateTime;
        CustomLevelRecord? existing = c.Field("editing") == "1" && code.Length > 0 ? c.Repository.FindCustomLevel(code) : null;
        CustomLevelRecord level;
        if (existing is not null && (existing.CreatorId == me.Id || IsAdmin(me)))
        {
            // Copying the record keeps its Id, Code and CreatorId, so a level edited by an admin
            // still belongs to its creator. The publish time moves only on a change from private
            // to public: editing a public level keeps it, and hiding a level keeps it too until
            // the level is published again.
            level = existing with
            {
                Name = name, Description = description, Theme = theme, Public = isPublic, Sectors = JsonWriter.Write(document),
                PublishedAtUtc = isPublic && !existing.Public ? now : existing.PublishedAtUtc,
            };
            if (Failed(c.Repository.UpdateCustomLevel(level)) is { } gone) return gone;
        }
        else
        {
            // Only inserts are counted, so a player at the limit can still edit. With a limit of
            // 10, a player with 9 levels may add one and a player with 10 is refused; admins are
            // exempt.
            if (!IsAdmin(me) && c.Repository.CountCustomLevelsOf(me.Id) >= c.Services.MaxCustomLevelsPerUser)
            {
                JsonNode full = Error(WebAPIErrorCode.InvalidData);
                // The client's save-failure popup shows the first entry of this array as its text.
                var texts = JsonNode.NewArray();
                texts.Add(QuotaReachedText);
                full["code"] = texts;
                return full;
            }
            level = new CustomLevelRecord
            {
                Name = name, Description = description, Theme = theme, Public = isPublic, CreatorId = me.Id,
                Sectors = JsonWriter.Write(document), CreatedAtUtc = now, PublishedAtUtc = isPublic ? now : null,
            };
            // On success the record is replaced by the stored one, which supplies the Id for the
            // thumbnail and the Code for the reply.
            StoreResult inserted = TryInsert(c.Repository, ref level);
            if (inserted == StoreResult.CodeTaken) return Refuse(c, "no free code");
            if (Failed(inserted) is { } gone) return gone;
        }
        // Comes after the level's own write because the image is attached by the stored level's
        // Id. The new name also replaces the old ImageName, which is handed over with it.
        if (png is not null && Failed(StoreImage(c.Repository, level, png)) is { } imageGone) return imageGone;

        JsonNode reply = Error(WebAPIErrorCode.None);
        reply["code"] = level.Code;
        return reply;
    }

    /// <summary>Stores a new level under a fresh code, drawing again on the rare clash.</summary>
    public static StoreResult TryInsert(IServerRepository repository, ref CustomLevelRecord level, string? fixedCode = null)
    {
        // Only a taken code is worth another draw, up to eight in total. A fixed code would clash
        // again, so it is tried once, and other failures return at once. The caller's record is
        // left untouched unless the result is Ok.
        for (int attempt = 0; attempt < 8; attempt++)
        {
            var candidate = level with { Code = fixedCode ?? NewCode() };
            StoreResult result = repository.InsertCustomLevel(candidate);
            if (result == StoreResult.Ok)
            {
                // Its creator may have deleted it already.
                if (repository.FindCustomLevel(candidate.Code) is not { } stored) return StoreResult.LevelGone;
                level = stored;
                return StoreResult.Ok;
            }
            if (result != StoreResult.CodeTaken || fixedCode is not null) return result;
        }
        return StoreResult.CodeTaken;
    }

    /// <summary>Keeps the thumbnail under a new name, so a client's cached copy of the old one never shows.</summary>
    public static StoreResult StoreImage(IServerRepository repository, CustomLevelRecord level, byte[] png) =>
        repository.SetCustomLevelImage(level.Id, Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)), png, level.ImageName);

    /// <summary>
    /// Gives null for text that is too long, not base64, not accepted by PngImage.Verify, or over
    /// 256 pixels on a side; Upload answers each of these alike.
    /// </summary>
    private static byte[]? DecodeImage(string base64)
    {
        // Bounds the text before any decoding. Base64 turns each 3 bytes, rounded up, into 4
        // characters: 262,144 bytes need 87,382 groups, so the limit is 349,528 characters.
        if (base64.Length > (MaxImageBytes + 2) / 3 * 4) return null;
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(base64);
        }
        catch (FormatException)
        {
            return null;
        }
        return PngImage.Verify(bytes) is { } size && size.Width <= MaxImageSide && size.Height <= MaxImageSide ? bytes : null;
    }

    private static JsonNode Download(RouteContext c)
    {
        CustomLevelRecord? level = Visible(c, c.Field("code"));
        if (level is null) return Error(WebAPIErrorCode.DataNotFound);
        JsonNode reply = Error(WebAPIErrorCode.None);
        reply["metadata"] = Metadata(c, level);
        // Parsed under the same depth and length limits as in Upload; a stored text that does not
        // parse is sent as an empty array, so the reply keeps its shape.
        reply["sectors"] = JsonNode.Parse(level.Sectors, out _, WebEnvelope.MaxDepth, MaxSectorsLength) ?? JsonNode.NewArray();
        return reply;
    }

    /// <summary>
    /// A private level of another player is answered as not found by Visible. The creator check
    /// below therefore refuses only levels the caller can see, which for a player who is not an
    /// admin means public ones.
    /// </summary>
    private static JsonNode Delete(RouteContext c)
    {
        string code = c.Field("code");
        CustomLevelRecord? level = Visible(c, code);
        if (level is null) return Error(WebAPIErrorCode.DataNotFound);
        if (level.CreatorId != c.Account!.Id && !IsAdmin(c.Account))
        {
            c.Services.Log.LogWarning("Refused to delete level {Code} for account {Id}: not its creator", code, c.Account.Id);
            return Error(WebAPIErrorCode.InvalidData);
        }
        if (Failed(c.Repository.DeleteCustomLevel(level.Id)) is { } gone) return gone;
        JsonNode reply = Error(WebAPIErrorCode.None);
        var info = JsonNode.NewObject();
        info["code"] = code;
        reply["info"] = info;
        return reply;
    }

    /// <summary>
    /// Passes favorite, rating and report to the store in one call, so a request has to carry valid
    /// values for all three even when only one changes.
    /// </summary>
    private static JsonNode SetUserData(RouteContext c)
    {
        CustomLevelRecord? level = Visible(c, c.Field("level_code"));
        if (level is null) return Error(WebAPIErrorCode.DataNotFound);
        // Creators may mark their own level as a favorite, but only with "0" in both other fields.
        if (level.CreatorId == c.Account!.Id && (c.Field("rating") != "0" || c.Field("report") != "0")) return Refuse(c, "rating or report of an own level");
        // The range check alone would let a rating of 3 through; the lookup in s_Ratings stops it.
        if (c.Field("favorited") is not ("0" or "1") || !IntegerField.TryParse(c.Field("rating"), 0, 4, out int rating)
            || Array.IndexOf(s_Ratings, rating) < 0 || !IntegerField.TryParse(c.Field("report"), 0, AllReports, out int report))
            return Refuse(c, "level save data");
        return Failed(c.Repository.SetCustomLevelUserChoices(c.Account!.Id, level.Id, c.Field("favorited") == "1", rating, report))
               ?? Error(WebAPIErrorCode.None);
    }

    /// <summary>
    /// Accepts a run only if its recorded actions are consistent with the claimed result and time.
    /// The checks go from cheap to detailed, and the later ones rely on the earlier ones.
    /// </summary>
    private static JsonNode AddPlay(RouteContext c)
    {
        CustomLevelRecord? level = Visible(c, c.Field("level_code"));
        if (level is null) return Error(WebAPIErrorCode.DataNotFound);
        // Applies to admins as well, since it compares the creator and not the account type.
        if (level.CreatorId == c.Account!.Id) return Refuse(c, "run on an own level");
        if (!IntegerField.TryParse(c.Field("result"), Victory, LastEndReason, out int result)
            || !IntegerField.TryParse(c.Field("time"), 0, long.MaxValue, out long time))
            return Refuse(c, "play data");
        string demoText = c.Field("demo");
        JsonNode? demo = demoText.Length <= MaxDemoLength ? JsonNode.Parse(demoText, out _, 4, MaxDemoLength) : null;
        // The order matters: the count is capped before the actions are walked, and InTimeOrder
        // reads "time" from each entry only after IsAction has shown that it is there and is a
        // whole number.
        if (demo is null || !demo.IsArray || demo.Count > MaxDemoActions || !demo.All(IsAction) || !InTimeOrder(demo, time))
            return Refuse(c, "demo");
        // Needs InTimeOrder to have passed, because the subtraction in IsWinningRun assumes that
        // the last action is not later than the end. With the last action at 12,000 ms, a win at
        // 42,000 is accepted and one at 42,001 is refused.
        if (result == Victory && !IsWinningRun(demo, time)) return Refuse(c, "victory");
        // The action count is taken from the checked demo and the moment of play from the server's
        // clock, not from fields of the request.
        return Failed(c.Repository.AddCustomLevelPlay(level.Id, c.Account!.Id, result, time, JsonWriter.Write(demo), demo.Count,
                   c.Services.Clock.GetUtcNow().UtcDateTime))
               ?? Error(WebAPIErrorCode.None);
    }

    /// <summary>
    /// An action has exactly three members, so an extra one is refused just like a missing one.
    /// Each must be a whole number: type 1 or 2, direction from -1 to 4, and a time that is not
    /// negative.
    /// </summary>
    private static bool IsAction(JsonNode a) =>
        a.IsObject && a.Count == 3
        && a["type"] is { IsNumber: true, IsInteger: true } type && type.AsLong is 1 or 2
        && a["direction"] is { IsNumber: true, IsInteger: true } direction && direction.AsLong is >= -1 and <= 4
        && a["time"] is { IsNumber: true, IsInteger: true } time && time.AsLong >= 0;

    /// <summary>Actions come in the order they were made, none after the run ended.</summary>
    private static bool InTimeOrder(JsonNode demo, long time)
    {
        // Equal times are allowed. Actions at 100, 100 and 250 pass for a run of 250 ms and fail
        // for one of 249; an empty demo passes here with any time, and IsWinningRun refuses it for
        // a victory.
        long previous = 0;
        foreach (JsonNode a in demo)
        {
            long at = a["time"].AsLong;
            if (at < previous) return false;
            previous = at;
        }
        return previous <= time;
    }

    /// <summary>A victory took at least one action and time, and ended soon after its last action.</summary>
    private static bool IsWinningRun(JsonNode demo, long time) =>
        demo.Count > 0 && time > 0 && time - demo[demo.Count - 1]["time"].AsLong <= MaxVictoryAfterLastActionMs;

    /// <summary>
    /// Builds the page by joining text: the fixed head, then for each level its shared metadata,
    /// the caller's user data and a closing brace. Error replies must also go into the builder, as
    /// nothing is returned.
    /// </summary>
    private static void List(RouteContext c, StringBuilder text)
    {
        if (!IntegerField.TryParse(c.Field("skip"), 0, int.MaxValue, out int skip) || !IntegerField.TryParse(c.Field("amount"), 1, MaxListAmount, out int amount))
        {
            JsonWriter.Write(Refuse(c, "skip or amount"), text);
            return;
        }
        DateTime now = c.Services.Clock.GetUtcNow().UtcDateTime;
        // The base query carries the caller, skip and amount; ParseFilter only sets the filter and
        // the values that belong to it.
        var query = ParseFilter(c.Field("filter"), new CustomLevelQuery(CustomLevelFilter.Search, c.Account!.Id, skip, amount), now);
        var levels = c.Repository.ListCustomLevels(query);
        var ids = levels.Select(l => l.Id).ToList();
        // The page's best runs and the player's own data come in one query each, not two per level.
        var best = c.Repository.BestCustomLevelPlays(ids);
        // Holds entries only for levels the player has data on; the others get the ready-made
        // s_NoUserData text.
        var mine = c.Repository.GetCustomLevelUserData(c.Account!.Id, ids);
        // The reply is written from each level's kept text, as the reply object would be written.
        text.Append(s_ListHead);
        for (int i = 0; i < levels.Count; i++)
        {
            if (i > 0) text.Append(',');
            text.Append(ListedText(c, levels[i], best.GetValueOrDefault(levels[i].Id)));
            text.Append(",\"user_data\":");
            if (mine.TryGetValue(levels[i].Id, out var data)) JsonWriter.Write(UserDataNode(data), text);
            else text.Append(s_NoUserData);
            text.Append('}');
        }
        // Closes the metadata array and the reply object, both opened by s_ListHead.
        text.Append("]}");
    }

    /// <summary>A listed level's metadata text without its user data and closing brace, kept while the level stays the same.</summary>
    private static string ListedText(RouteContext c, CustomLevelRecord level, CustomLevelPlayRecord? bestRun)
    {
        // The kept text depends on more than the level: image links contain the base address, and
        // the best run can change by itself. Both are compared, and a mismatch rewrites the entry.
        // Anything added to LevelMetadata from another source must be compared here too, or stale
        // text would be served.
        if (s_Listed.TryGetValue(level, out var kept) && kept.BaseAddress == c.BaseAddress && Equals(kept.BestRun, bestRun)) return kept.Text;
        string written = JsonWriter.Write(LevelMetadata(c, level, bestRun));
        // Drops the closing brace so that List can append "user_data", which differs for each
        // player and so must stay out of the shared text.
        var made = new ListedMetadata(c.BaseAddress, bestRun, written[..^1]);
        s_Listed.AddOrUpdate(level, made);
        return made.Text;
    }

    private sealed record ListedMetadata(string BaseAddress, CustomLevelPlayRecord? BestRun, string Text);

    // Keyed by the record itself: the repository hands out the same record until the level changes.
    private static readonly ConditionalWeakTable<CustomLevelRecord, ListedMetadata> s_Listed = new();
    /// <summary>
    /// The success reply without its closing brace. Error sets "error" in it, so the object is not
    /// empty and the comma that follows is valid JSON.
    /// </summary>
    private static readonly string s_ListHead = JsonWriter.Write(Error(WebAPIErrorCode.None))[..^1] + ",\"metadata\":[";
    private static readonly string s_NoUserData = JsonWriter.Write(UserDataNode(null));

    /// <summary>Only the named filters are filters; any other text is searched for as it is.</summary>
    public static CustomLevelQuery ParseFilter(string filter, CustomLevelQuery query, DateTime nowUtc)
    {
        // Midnight UTC of this week's Monday. DayOfWeek counts from Sunday as 0, so adding 6
        // modulo 7 gives the days since Monday: Monday 0, Wednesday 2, Sunday 6.
        DateTime weekStart = nowUtc.Date.AddDays(-(((int)nowUtc.DayOfWeek + 6) % 7));
        // ":hot" looks back seven days from this moment, while the weekly filters use whole
        // calendar weeks, with To set to the Monday after From. Names match exactly, so ":Hot" is
        // searched for as text.
        return filter switch
        {
            ":my" => query with { Filter = CustomLevelFilter.My },
            ":new" => query with { Filter = CustomLevelFilter.New },
            ":hot" => query with { Filter = CustomLevelFilter.Hot, From = nowUtc.AddDays(-7) },
            ":rating1" => query with { Filter = CustomLevelFilter.Rating, Rating = 1 },
            ":rating2" => query with { Filter = CustomLevelFilter.Rating, Rating = 2 },
            ":rating3" => query with { Filter = CustomLevelFilter.Rating, Rating = 4 },
            ":favorites" => query with { Filter = CustomLevelFilter.Favorites },
            ":weekly" => query with { Filter = CustomLevelFilter.Weekly, From = weekStart, To = weekStart.AddDays(7) },
            ":weeklyprev" => query with { Filter = CustomLevelFilter.Weekly, From = weekStart.AddDays(-7), To = weekStart },
            ":quickplay" => query with { Filter = CustomLevelFilter.Quickplay },
            _ => query with { Filter = CustomLevelFilter.Search, Search = filter },
        };
    }

    /// <summary>
    /// Reports the limit to admins too, although Upload does not hold them to it.
    /// </summary>
    private static JsonNode QuotaInfo(RouteContext c)
    {
        JsonNode reply = Error(WebAPIErrorCode.None);
        reply["maxAmountOfLevels"] = c.Services.MaxCustomLevelsPerUser;
        reply["userLevels"] = c.Repository.CountCustomLevelsOf(c.Account!.Id);
        return reply;
    }

    /// <summary>
    /// Gives null alike for a malformed code, an unknown one and a level hidden from the caller.
    /// The handlers answer all three with DataNotFound, so a reply does not show that a private
    /// level exists. Malformed codes do not reach the repository.
    /// </summary>
    private static CustomLevelRecord? Visible(RouteContext c, string code)
    {
        if (!IsLevelCode(code)) return null;
        CustomLevelRecord? level = c.Repository.FindCustomLevel(code);
        return level is not null && CanSee(level, c.Account!) ? level : null;
    }

    /// <summary>
    /// The form for a single level, used by Download. It has to yield the same members as the text
    /// List puts together, with "user_data" last.
    /// </summary>
    private static JsonNode Metadata(RouteContext c, CustomLevelRecord level)
    {
        JsonNode m = LevelMetadata(c, level, c.Repository.BestCustomLevelPlay(level.Id));
        m["user_data"] = UserDataNode(c.Repository.GetCustomLevelUserData(c.Account!.Id, level.Id));
        return m;
    }

    /// <summary>The metadata everyone sees; the player's own "user_data" goes last.</summary>
    private static JsonNode LevelMetadata(RouteContext c, CustomLevelRecord level, CustomLevelPlayRecord? bestRun)
    {
        var m = JsonNode.NewObject();
        m["code"] = level.Code;
        m["name"] = level.Name;
        m["description"] = level.Description;
        m["public"] = level.Public ? 1 : 0;
        m["creator_name"] = level.CreatorName;
        m["creator_id"] = level.CreatorId;
        // Left out when the level has no thumbnail, as "best_playdata" is when nobody has a best
        // run.
        if (level.ImageName is not null) m["image"] = c.BaseAddress + ImagePath + level.ImageName + ".png";
        m["theme"] = level.Theme;
        m["play_count"] = level.PlayCount;
        m["clear_count"] = level.ClearCount;
        // The invariant culture keeps the separators and calendar independent of the server's
        // locale.
        m["create_timestamp"] = level.CreatedAtUtc.ToString(TimestampFormat, CultureInfo.InvariantCulture);
        if (bestRun is { } best)
        {
            var b = JsonNode.NewObject();
            b["username"] = best.Username;
            b["user_id"] = best.AccountId;
            b["action_count"] = best.ActionCount;
            b["time"] = best.TimeMs;
            b["timestamp"] = best.PlayedAtUtc.ToString(TimestampFormat, CultureInfo.InvariantCulture);
            m["best_playdata"] = b;
        }
        return m;
    }

    /// <summary>
    /// A player without stored data gets the same members with false and 0, so the client finds all
    /// four either way.
    /// </summary>
    private static JsonNode UserDataNode(CustomLevelUserData? userData)
    {
        CustomLevelUserData mine = userData ?? new CustomLevelUserData(false, false, 0, 0);
        var u = JsonNode.NewObject();
        u["completed"] = mine.Completed;
        u["favorited"] = mine.Favorited;
        u["rating"] = mine.Rating;
        u["report"] = mine.Report;
        return u;
    }

    /// <summary>None for a stored write; else the route's own code: the account is gone (3) or the level is (4).</summary>
    private static JsonNode? Failed(StoreResult result) => result switch
    {
        StoreResult.Ok => null,
        StoreResult.AccountGone => Error(WebAPIErrorCode.NotLoggedIn),
        _ => Error(WebAPIErrorCode.DataNotFound),
    };

    /// <summary>
    /// The detail goes only to the log; the client gets the same InvalidData whatever was wrong.
    /// </summary>
    private static JsonNode Refuse(RouteContext c, string what)
    {
        c.Services.Log.LogWarning("Refused \"{Route}\" of account {Id}: bad {What}", c.Route, c.Account!.Id, what);
        return Error(WebAPIErrorCode.InvalidData);
    }

    /// <summary>
    /// Sets the single "error" number on success as well as on failure, so each reply built here
    /// has it.
    /// </summary>
    private static JsonNode Error(WebAPIErrorCode code)
    {
        JsonNode reply = code == WebAPIErrorCode.None ? WebEnvelope.Reply() : WebEnvelope.Reply(code);
        reply["error"] = (int)code;
        return reply;
    }
}

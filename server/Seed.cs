/*
 * Fills a database with demo accounts, classes, mails and community levels from one JSON file.
 * Apply sets the order: accounts come first, because classes and mails find their people only
 * through the map of accounts created in this run. When the accounts already exist the map stays
 * empty, so no class or mail is added a second time. Levels work differently: their creator is
 * looked up in the repository, and their fixed code keeps them from being made twice.
 */
using Nimbrel.Server.Security;
using Nimbrel.Server.Storage;
using Protocol.Json;
using Protocol.Platform;

namespace Nimbrel.Server;

/// <summary>
/// Demo data from content/server/seed.json: "accounts" (created once, by name) and "classes" of seeded
/// teachers. Their passwords are known, so they are made only when the seed is asked for. The file ships
/// each password's salted hash ("password_hash"): hashing at the production work factor would cost the
/// game's first start a third of a second; a "password" alone is hashed here.
/// </summary>
public static class Seed
{
    public const string DefaultPath = "server/seed.json";

    public static void Apply(IServerRepository repository, PasswordHasher hasher, string? path, ILogger log, TimeProvider clock)
    {
        path ??= ContentDirectory.Resolve(DefaultPath);
        // A missing seed file is no error and ends the seeding silently; a file that is there but
        // is not a JSON object is logged.
        if (path is null || !File.Exists(path)) return;
        JsonNode? seed = JsonNode.Parse(File.ReadAllText(path), out var error);
        if (seed is null || !seed.IsObject)
        {
            log.LogError("Seed file could not be read: {Error}", error?.ToString() ?? "not an object");
            return;
        }
        // Name to id, ignoring case, of the accounts this run created. An existing account is
        // never entered, so if a teacher exists but a listed member is new, the class is not made
        // again and the new member joins none.
        var created = new Dictionary<string, long>(StringComparer.OrdinalIgnoreCase);
        foreach (JsonNode a in seed["accounts"])
        {
            string name = a["username"].AsString;
            if (name.Length == 0 || repository.FindAccountByName(name) is not null) continue;
            var record = new AccountRecord
            {
                Username = name,
                PasswordHash = PasswordHashOf(a, hasher),
                Email = a["email"].AsString,
                Residence = a["residence"].AsString,
                Type = a["type"].Exists ? a["type"].AsString : Api.AccountRoutes.DefaultType,
                IsTeacher = a["is_teacher"].AsBool,
                Verified = a["verified"].AsBool,
                Xp = a["xp"].AsLong,
            };
            // An account the store turns down, for whatever reason, stays out of the map, so its
            // classes and mails are passed over as well.
            if (repository.CreateAccount(record, out long id) == StoreResult.Ok) created[name] = id;
        }
        foreach (JsonNode c in seed["classes"])
        {
            if (!created.TryGetValue(c["teacher"].AsString, out long teacherId)) continue;
            long classId = repository.CreateClass(c["name"].AsString, c["class_code"].AsString, teacherId);
            foreach (JsonNode member in c["members"])
            {
                // The account is read back because the record built above was never given its id.
                // ClassId holds a single class, so a member listed under two classes ends up in
                // the later one.
                if (created.TryGetValue(member.AsString, out long memberId) && repository.FindAccountById(memberId) is { } m)
                    repository.UpdateAccount(m with { ClassId = classId });
            }
        }
        SeedMails(repository, seed["mails"], created, log);
        if (created.Count > 0) log.LogInformation("Seeded {Count} accounts", created.Count);
        SeedCustomLevels(repository, seed["custom_levels"], Path.GetDirectoryName(Path.GetFullPath(path)) ?? "", log, clock);
    }

    /// <summary>Mails for the accounts seeded just now ("to" names them), each with its texts by language, Dutch first.</summary>
    private static void SeedMails(IServerRepository repository, JsonNode mails, Dictionary<string, long> created, ILogger log)
    {
        foreach (JsonNode m in mails)
        {
            var texts = new List<MailText>();
            foreach (var (language, text) in m["texts"].Properties) texts.Add(new MailText(language, text["subject"].AsString, text["body"].AsString));
            // Times are normalised to UTC: 10:00+02:00 becomes 08:00, while 10:00 without an
            // offset is taken as UTC and stays 10:00. An entry that fails here is skipped and the
            // remaining mails still go in.
            if (texts.Count == 0 || !DateTime.TryParse(m["sent_at"].AsString, System.Globalization.CultureInfo.InvariantCulture,
                    System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal, out var sentAt))
            {
                log.LogError("Seed mail from {Sender} has no texts or no readable date", m["sender_name"].AsString);
                continue;
            }
            var record = new MailRecord
            {
                SenderName = m["sender_name"].AsString, IsImportant = m["is_important"].AsBool, IsRead = m["is_read"].AsBool,
                SentAtUtc = sentAt,
                Texts = texts,
            };
            // Each recipient gets the same content through an AddMail call of its own; names not
            // created in this run are ignored.
            foreach (JsonNode to in m["to"])
                if (created.TryGetValue(to.AsString, out long id)) repository.AddMail(id, record);
        }
    }

    /// <summary>Community levels under fixed codes, public, each with a generated thumbnail; made once, by code.</summary>
    private static void SeedCustomLevels(IServerRepository repository, JsonNode levels, string seedDirectory, ILogger log, TimeProvider clock)
    {
        int made = 0;
        foreach (JsonNode l in levels)
        {
            string code = l["code"].AsString;
            // A level whose code is already stored is left as it is, so editing its entry in the
            // seed file does not change a database that has it.
            if (!Api.CustomLevelRoutes.IsLevelCode(code) || repository.FindCustomLevel(code) is not null) continue;
            // Asks the repository rather than the map, so a level can still be added for an
            // account made in an earlier run.
            if (repository.FindAccountByName(l["creator"].AsString) is not { } creator) continue;
            // Document paths count from the parent of the seed's directory: for
            // content/server/seed.json, "levels/a.json" is read from content/levels/a.json.
            string documentPath = Path.Combine(seedDirectory, "..", l["document"].AsString);
            JsonNode? document = File.Exists(documentPath) ? JsonNode.Parse(File.ReadAllText(documentPath)) : null;
            if (document is null || !document.IsArray)
            {
                log.LogError("Seed level {Code} has no readable document", code);
                continue;
            }
            DateTime now = clock.GetUtcNow().UtcDateTime;
            var level = new CustomLevelRecord
            {
                Name = l["name"].AsString, Description = l["description"].AsString, Theme = l["theme"].AsInt, Public = true,
                CreatorId = creator.Id, Sectors = JsonWriter.Write(document), CreatedAtUtc = now, PublishedAtUtc = now,
            };
            // The record goes in by reference, and the image is then stored for the record as
            // TryInsert left it; a failed insert gets no image and is not counted.
            if (Api.CustomLevelRoutes.TryInsert(repository, ref level, code) != StoreResult.Ok) continue;
            Api.CustomLevelRoutes.StoreImage(repository, level, Thumbnail(l["color"]));
            made++;
        }
        if (made > 0) log.LogInformation("Seeded {Count} community levels", made);
    }

    /// <summary>A 256 x 256 picture: the level's colour, darker towards the bottom, with a light frame.</summary>
    public static byte[] Thumbnail(JsonNode color)
    {
        const int side = 256;
        // Channels are meant to be 0 to 255: the shade below is at most 1, so such values still
        // fit a byte after the multiplication.
        int r = color[0].AsInt, g = color[1].AsInt, b = color[2].AsInt;
        byte[] rgba = new byte[side * side * 4];
        for (int y = 0; y < side; y++)
        {
            // Falls from 1 in the top row through 0.8 in row 128 to just over 0.6 in row 255,
            // where a channel of 200 becomes 120.
            float shade = 1f - 0.4f * y / side;
            for (int x = 0; x < side; x++)
            {
                // Rows run from the top with four bytes a pixel, so x = 1, y = 1 starts at (256 +
                // 1) * 4 = 1028.
                int i = (y * side + x) * 4;
                // The frame is 8 pixels wide: columns and rows 0 to 7 and 248 to 255.
                bool frame = x < 8 || y < 8 || x >= side - 8 || y >= side - 8;
                rgba[i] = (byte)(frame ? 250 : r * shade);
                rgba[i + 1] = (byte)(frame ? 250 : g * shade);
                rgba[i + 2] = (byte)(frame ? 250 : b * shade);
                rgba[i + 3] = 255;
            }
        }
        return Api.PngImage.Encode(side, side, rgba);
    }

    /// <summary>
    /// A well-formed shipped hash wins and any "password" beside it is ignored; a malformed one
    /// falls back to hashing the password. Null means the account has no password.
    /// </summary>
    private static string? PasswordHashOf(JsonNode account, PasswordHasher hasher)
    {
        string shipped = account["password_hash"].AsString;
        if (PasswordHasher.IsWellFormed(shipped)) return shipped;
        string password = account["password"].AsString;
        return password.Length > 0 ? hasher.Hash(password) : null;
    }
}

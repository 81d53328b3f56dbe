using Engine.Json;
using Engine.Platform;
using Microsoft.Extensions.Logging;
using Nimbrel.Server.Security;
using Nimbrel.Server.Storage;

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

    public static void Apply(IServerRepository repository, PasswordHasher hasher, string? path, ILogger log)
    {
        path ??= ContentDirectory.Resolve(DefaultPath);
        if (path is null || !File.Exists(path)) return;
        JsonNode? seed = JsonNode.Parse(File.ReadAllText(path), out var error);
        if (seed is null || !seed.IsObject)
        {
            log.LogError("Seed file could not be read: {Error}", error?.ToString() ?? "not an object");
            return;
        }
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
            if (repository.CreateAccount(record, out long id) == StoreResult.Ok) created[name] = id;
        }
        foreach (JsonNode c in seed["classes"])
        {
            if (!created.TryGetValue(c["teacher"].AsString, out long teacherId)) continue;
            long classId = repository.CreateClass(c["name"].AsString, c["class_code"].AsString, teacherId);
            foreach (JsonNode member in c["members"])
            {
                if (created.TryGetValue(member.AsString, out long memberId) && repository.FindAccountById(memberId) is { } m)
                    repository.UpdateAccount(m with { ClassId = classId });
            }
        }
        if (created.Count > 0) log.LogInformation("Seeded {Count} accounts", created.Count);
    }

    private static string? PasswordHashOf(JsonNode account, PasswordHasher hasher)
    {
        string shipped = account["password_hash"].AsString;
        if (PasswordHasher.IsWellFormed(shipped)) return shipped;
        string password = account["password"].AsString;
        return password.Length > 0 ? hasher.Hash(password) : null;
    }
}

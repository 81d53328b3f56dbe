using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Protocol.Envelope;
using Nimbrel.Server.Storage;
using Protocol.Json;

namespace Nimbrel.Server.Api;

/// <summary>
/// The portraits of class members, as a teacher's class list names them: the PNG the member's stored backup carries
/// under "avatar_attributes"."avatar_icon", served at an address that only the class list hands out.
/// </summary>
public static class MemberPortraits
{
    public const string PortraitPath = "/storage/avatars/";
    public const int MaxPortraitBytes = 256 * 1024;

    // Addresses are signed with a key of this process: they cannot be guessed from an account id, and a restart
    // simply hands out new ones with the next login.
    private static readonly byte[] s_Key = RandomNumberGenerator.GetBytes(32);

    /// <summary>The member's portrait address, or none when the backup has no usable portrait.</summary>
    public static string? AddressOf(RouteContext c, long accountId) =>
        Portrait(c.Repository, accountId) is null ? null : c.BaseAddress + PortraitPath + FileName(accountId);

    public static void Map(WebApplication app, IServerRepository repository)
    {
        app.MapGet(PortraitPath + "{file}", context =>
        {
            string file = context.Request.RouteValues["file"] as string ?? "";
            byte[]? png = AccountOf(file) is long id ? Portrait(repository, id) : null;
            return (png is null ? Results.NotFound() : Results.Bytes(png, "image/png")).ExecuteAsync(context);
        });
    }

    private static string FileName(long accountId)
    {
        string id = accountId.ToString(CultureInfo.InvariantCulture);
        return id + "-" + Signature(id) + ".png";
    }

    private static string Signature(string id) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(s_Key, Encoding.UTF8.GetBytes(id)).AsSpan(0, 16));

    private static long? AccountOf(string file)
    {
        if (!file.EndsWith(".png", StringComparison.Ordinal)) return null;
        string[] parts = file[..^4].Split('-');
        if (parts.Length != 2 || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long id)) return null;
        string expected = Signature(parts[0]);
        bool same = CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected), Encoding.ASCII.GetBytes(parts[1]));
        return same ? id : null;
    }

    /// <summary>The stored portrait when it is a whole PNG within the size cap; none otherwise.</summary>
    public static byte[]? Portrait(IServerRepository repository, long accountId)
    {
        var backup = repository.GetSaveBackup(accountId);
        if (backup is null) return null;
        JsonNode? save = JsonNode.Parse(backup.SaveGame, out _, WebEnvelope.MaxDepth, SaveRoutes.MaxSaveGameLength);
        if (save is null || !save.IsObject) return null;
        JsonNode icon = save["avatar_attributes"]["avatar_icon"];
        if (!icon.IsString || icon.AsString.Length > (MaxPortraitBytes + 2) / 3 * 4) return null;
        byte[] png;
        try { png = Convert.FromBase64String(icon.AsString); }
        catch (FormatException) { return null; }
        return png.Length <= MaxPortraitBytes && PngImage.Verify(png) is not null ? png : null;
    }
}

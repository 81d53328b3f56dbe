using System.Security.Cryptography;
using System.Text;
using Protocol.Cipher;
using Protocol.Json;
using Protocol.Platform;

namespace Nimbrel.Server.Api;

/// <summary>
/// The localization service beside the envelope routes: form-encoded POSTs answered with the tables.
/// Published and work-in-progress requests carry no token and get replies enciphered with the
/// localization material; a request with a bearer token asks for the plain debug reply, which needs
/// the "localization" setting api_token (empty by default: debug replies are off).
/// </summary>
public static class LocalizationRoutes
{
    public const string InfoPath = "/api/locales/localization_info";
    public const string DataPath = "/api/locales/get_raw_localizationdata";
    public const string GameBackend = "game";

    public static void MapTo(WebApplication app, LocalizationTables tables, string? apiToken, ILogger log)
    {
        byte[] token = Encoding.UTF8.GetBytes(apiToken ?? "");
        app.MapPost(InfoPath, async context => await (await InfoAsync(context, tables, log)).ExecuteAsync(context));
        app.MapPost(DataPath, async context => await (await DataAsync(context, tables, token, log)).ExecuteAsync(context));
    }

    private static async Task<IResult> InfoAsync(HttpContext context, LocalizationTables tables, ILogger log)
    {
        // The request has no fields, but a broken form is still refused like on every route.
        var read = await FormReader.ReadAsync(context.Request, formRequired: false);
        if (read.Form is null) return read.Answered ? Results.Empty : Results.Text(read.Error!, statusCode: read.Status);
        int version = tables.Version;
        if (version < 0) return Results.Text("");
        var reply = JsonNode.NewObject();
        reply["INFO"] = JsonNode.NewObject();
        reply["INFO"]["version_number"] = version;
        return Enciphered(reply, log);
    }

    private static async Task<IResult> DataAsync(HttpContext context, LocalizationTables tables, byte[] token, ILogger log)
    {
        bool debug = context.Request.Headers.Authorization.Count > 0;
        if (debug && !TokenMatches(context.Request.Headers.Authorization.ToString(), token))
            return Results.Text("unauthorized", statusCode: StatusCodes.Status401Unauthorized);

        var read = await FormReader.ReadAsync(context.Request, formRequired: true);
        if (read.Form is not { } form) return read.Answered ? Results.Empty : Results.Text(read.Error!, statusCode: read.Status);
        string backend = form["backend_name"].ToString();
        string language = form["language"].ToString();
        if (backend.Length > 0 && backend != GameBackend) return Results.Text("unknown backend", statusCode: StatusCodes.Status404NotFound);
        if (language.Length == 0) return Results.Text("language missing", statusCode: StatusCodes.Status400BadRequest);

        // Work-in-progress requests get the same tables: the local service keeps no drafts.
        JsonNode? texts = tables.Texts(language);
        if (texts is null) return Results.Text("no texts for this language", statusCode: StatusCodes.Status404NotFound);

        var document = JsonNode.NewObject();
        document["INFO"] = JsonNode.NewObject();
        document["INFO"]["version_number"] = tables.Version;
        document["LANGUAGES"] = JsonNode.NewObject();
        document["LANGUAGES"][language] = texts;
        return debug ? Results.Text(JsonWriter.Write(document), "application/json") : Enciphered(document, log);
    }

    private static IResult Enciphered(JsonNode document, ILogger log)
    {
        string sealedText = PayloadCipher.Encrypt(JsonWriter.Write(document), PayloadCipher.CallerKeySet, PayloadCipher.LocalizationKeyMaterial);
        if (sealedText.Length == 0)
        {
            log.LogError("Localization replies cannot be enciphered: the localization key material is not configured.");
            return Results.Text("", statusCode: StatusCodes.Status500InternalServerError);
        }
        return Results.Text(sealedText);
    }

    // An empty setting refuses every token; the comparison takes the same time whatever matches.
    private static bool TokenMatches(string header, byte[] expected)
    {
        const string scheme = "Bearer ";
        if (expected.Length == 0 || !header.StartsWith(scheme, StringComparison.Ordinal)) return false;
        byte[] given = Encoding.UTF8.GetBytes(header[scheme.Length..].Trim());
        return CryptographicOperations.FixedTimeEquals(given, expected);
    }

    /// <summary>The tables of the game's content unless the options name another folder.</summary>
    public static string DefaultDirectory() => ContentDirectory.Resolve("localization") ?? Path.Combine(ContentDirectory.Root, "localization");
}

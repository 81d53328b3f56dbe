using Protocol.Cipher;
using Protocol.Envelope;
using Protocol.Json;
using Quillon.Utilities;

namespace Quillon.WebAPI;

/// <summary>
/// Builds backend requests: a route and text fields become an enciphered envelope posted to the server,
/// and the reply becomes a classified <see cref="WebCommunicationResult"/>.
/// </summary>
public static partial class WebAPI
{
    public const string LanguageKey = "language";

    /// <summary>
    /// The envelope before "zout": "route", then (only when a body is given) "body" with every pair as a
    /// string in order and the current language last, replacing any "language" pair of the caller.
    /// </summary>
    public static JsonNode JoinRouteAndBody(string route, IEnumerable<KeyValuePair<string, string>>? body, string language)
    {
        var envelope = JsonNode.NewObject();
        envelope["route"] = route;
        if (body is not null)
        {
            var b = JsonNode.NewObject();
            foreach (var (key, value) in body)
            {
                if (key == LanguageKey) continue;
                b[key] = value is null ? JsonNode.Null : JsonNode.From(value);
            }
            b[LanguageKey] = language;
            envelope["body"] = b;
        }
        return envelope;
    }

    /// <summary>Adds a fresh "zout" and returns the form value: the enciphered envelope in Base64.</summary>
    public static string EncryptPostBody(JsonNode envelope)
    {
        envelope["zout"] = UtilityMethods.RandomString(WebEnvelope.ZoutLength);
        return WebEnvelope.Seal(envelope, PayloadCipher.RequestKeySet);
    }
}

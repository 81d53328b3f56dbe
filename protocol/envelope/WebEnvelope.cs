using Protocol.Cipher;
using Protocol.Errors;
using Protocol.Json;

namespace Protocol.Envelope;

/// <summary>
/// The wire form both sides agree on: a JSON object, written compactly, enciphered and sent as Base64 in
/// the form field "data" (requests, key set 0) or as the whole reply body (replies, key set 1).
/// </summary>
public static class WebEnvelope
{
    public const string FormField = "data";
    public const int ZoutLength = 60;
    public const int MaxDepth = 64;

    /// <summary>The Base64 cipher text of the object's compact JSON.</summary>
    public static string Seal(JsonNode message, int keySet)
    {
        using var plain = JsonWriter.WriteUtf8(message);
        return PayloadCipher.EncryptUtf8(plain.Span, keySet);
    }

    /// <summary>The deciphered JSON, or none when the text cannot be deciphered or parsed (maxLength in UTF-8 bytes).</summary>
    public static JsonNode? Open(string? cipherText, int keySet, int maxLength = 64 * 1024 * 1024)
    {
        using var plain = PayloadCipher.DecryptUtf8(cipherText, keySet);
        if (plain is null || plain.Length == 0) return null;
        return JsonNode.ParseUtf8(plain.Span, out _, MaxDepth, maxLength);
    }

    /// <summary>A reply object that starts with "errors": [codes...].</summary>
    public static JsonNode Reply(params WebAPIErrorCode[] codes)
    {
        var reply = JsonNode.NewObject();
        var errors = JsonNode.NewArray();
        if (codes.Length == 0) errors.Add(0);
        foreach (var c in codes) errors.Add((int)c);
        reply["errors"] = errors;
        return reply;
    }
}

using System.Security.Cryptography;
using Protocol.Json;

namespace Protocol.Saves;

/// <summary>
/// The check digest of a save's user node, which the game and the server both write: SHA-256 (Base64) over the
/// reversed compact JSON text of the node without its "check", followed by the user name; characters outside
/// ASCII count as "?".
/// </summary>
public static class SaveCheck
{
    public const string CheckKey = "check";
    public const string TimestampKey = "timestamp";

    public static string Calculate(JsonNode userNode, string username)
    {
        ArgumentNullException.ThrowIfNull(userNode);
        JsonNode copy = userNode;
        if (userNode.IsObject && userNode.ContainsKey(CheckKey))
        {
            copy = userNode.DeepCopy();
            copy.Remove(CheckKey);
        }
        string text = JsonWriter.Write(copy) + (username ?? "");
        var bytes = new byte[text.Length];
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[text.Length - 1 - i];
            bytes[i] = c < 128 ? (byte)c : (byte)'?';
        }
        return Convert.ToBase64String(SHA256.HashData(bytes));
    }
}

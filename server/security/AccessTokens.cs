using System.Security.Cryptography;
using System.Text;

namespace Nimbrel.Server.Security;

/// <summary>Access tokens: 60 random letters handed to the client once; only their SHA-256 is stored.</summary>
public static class AccessTokens
{
    public const int Length = 60;
    private const string Letters = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";

    public static string Create()
    {
        var chars = new char[Length];
        for (int i = 0; i < chars.Length; i++) chars[i] = Letters[RandomNumberGenerator.GetInt32(Letters.Length)];
        return new string(chars);
    }

    /// <summary>True for text that could be a token (so lookups of junk never reach storage).</summary>
    public static bool IsWellFormed(string? token)
    {
        if (token is null || token.Length != Length) return false;
        foreach (char c in token) if (!char.IsAsciiLetter(c)) return false;
        return true;
    }

    public static string HashOf(string token) => Convert.ToHexString(SHA256.HashData(Encoding.ASCII.GetBytes(token)));
}

using System.Buffers;
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using Protocol.Json;
using Protocol.Platform;

namespace Protocol.Cipher;

/// <summary>
/// Enciphers and deciphers the texts exchanged with the backend and kept in the save file: AES-256-CBC,
/// PKCS7, one fixed initialization vector, key = SHA-256 of the key set's material, Base64 cipher text.
/// The materials and the vector come from the "cipher" settings (development defaults in content/settings,
/// real values from the environment); they are never logged.
/// </summary>
public static class PayloadCipher
{
    public const int RequestKeySet = 0;
    public const int ReplyKeySet = 1;
    public const int SaveKeySet = 2;
    public const int CallerKeySet = 3;

    public const string SettingsName = "cipher";

    private static readonly string[] s_MaterialKeys = { "request_material", "reply_material", "save_material" };
    private sealed record Materials(byte[]?[] KeySets, byte[]? Localization, byte[]? IV);

    // Read once per content folder; a reader always sees one whole set, even while another thread reloads.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Materials> s_Loaded = new(StringComparer.Ordinal);

    /// <summary>The localization service's material, for key set 3 (empty when not configured).</summary>
    public static byte[] LocalizationKeyMaterial => Loaded().Localization ?? Array.Empty<byte>();

    private static readonly UTF8Encoding s_StrictUtf8 = new(false, true);

    public static string Encrypt(string? data, int keySet, byte[]? keyMaterial = null)
    {
        using var aes = CreateAes(keySet, keyMaterial);
        if (aes is null) return "";
        byte[] plain = Encoding.UTF8.GetBytes(data ?? "");
        return Convert.ToBase64String(aes.EncryptCbc(plain, aes.IV, PaddingMode.PKCS7));
    }

    /// <summary><see cref="Encrypt"/> of text already encoded as UTF-8.</summary>
    public static string EncryptUtf8(ReadOnlySpan<byte> plain, int keySet)
    {
        using var aes = CreateAes(keySet);
        if (aes is null) return "";
        byte[] cipher = ArrayPool<byte>.Shared.Rent(aes.GetCiphertextLengthCbc(plain.Length, PaddingMode.PKCS7));
        try
        {
            int length = aes.EncryptCbc(plain, aes.IV, cipher, PaddingMode.PKCS7);
            return Convert.ToBase64String(cipher, 0, length);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(cipher);
        }
    }

    /// <summary>
    /// <see cref="Encrypt"/> of the builder's text, as the UTF-8 bytes of its Base64 cipher text in a buffer rented
    /// from <see cref="ArrayPool{T}.Shared"/> (the caller returns it); an empty segment when the key set is unavailable.
    /// Large replies go out without their intermediate strings and arrays.
    /// </summary>
    public static ArraySegment<byte> EncryptToUtf8(StringBuilder data, int keySet)
    {
        using var aes = CreateAes(keySet);
        if (aes is null) return ArraySegment<byte>.Empty;
        byte[] plain = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(data.Length));
        byte[]? cipher = null;
        try
        {
            // One encoder across the chunks: a chunk may end in the middle of a surrogate pair.
            Encoder encoder = Encoding.UTF8.GetEncoder();
            int plainLength = 0;
            foreach (var chunk in data.GetChunks()) plainLength += encoder.GetBytes(chunk.Span, plain.AsSpan(plainLength), flush: false);
            plainLength += encoder.GetBytes(ReadOnlySpan<char>.Empty, plain.AsSpan(plainLength), flush: true);
            cipher = ArrayPool<byte>.Shared.Rent(aes.GetCiphertextLengthCbc(plainLength, PaddingMode.PKCS7));
            int cipherLength = aes.EncryptCbc(plain.AsSpan(0, plainLength), aes.IV, cipher, PaddingMode.PKCS7);
            byte[] text = ArrayPool<byte>.Shared.Rent(Base64.GetMaxEncodedToUtf8Length(cipherLength));
            Base64.EncodeToUtf8(cipher.AsSpan(0, cipherLength), text, out _, out int written);
            return new ArraySegment<byte>(text, 0, written);
        }
        finally
        {
            // The plain text may hold a token: nothing of it stays behind in the pool.
            ArrayPool<byte>.Shared.Return(plain, clearArray: true);
            if (cipher is not null) ArrayPool<byte>.Shared.Return(cipher);
        }
    }

    /// <summary>The plain text, or the empty text when the data cannot be deciphered with this key set.</summary>
    public static string Decrypt(string? data, int keySet, byte[]? keyMaterial = null)
    {
        using var plain = DecryptUtf8(data, keySet, keyMaterial);
        if (plain is null) return "";
        try
        {
            return s_StrictUtf8.GetString(plain.Span);
        }
        catch (ArgumentException)
        {
            return "";
        }
    }

    /// <summary>
    /// The deciphered bytes (meant to be UTF-8, not checked here) in a rented buffer the caller disposes, or none when
    /// the data cannot be deciphered with this key set. The reply's JSON is read from them without a string between.
    /// </summary>
    public static PooledUtf8? DecryptUtf8(string? data, int keySet, byte[]? keyMaterial = null)
    {
        using var aes = CreateAes(keySet, keyMaterial);
        if (aes is null || string.IsNullOrEmpty(data)) return null;
        // Rented buffers: replies run to many kilobytes.
        byte[] cipher = ArrayPool<byte>.Shared.Rent(data.Length / 4 * 3 + 3);
        byte[]? plain = null;
        try
        {
            if (!Convert.TryFromBase64String(data, cipher, out int length) || length == 0 || length % 16 != 0) return null;
            plain = ArrayPool<byte>.Shared.Rent(length);
            int plainLength = aes.DecryptCbc(cipher.AsSpan(0, length), aes.IV, plain, PaddingMode.PKCS7);
            var result = new PooledUtf8(plain, plainLength);
            plain = null;
            return result;
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            return null;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(cipher);
            if (plain is not null) ArrayPool<byte>.Shared.Return(plain, clearArray: true);
        }
    }

    /// <summary>A fresh AES object for the key set, or none for an unknown key set or missing material.</summary>
    public static Aes? CreateAes(int keySet, byte[]? keyMaterial = null)
    {
        byte[]? material = keySet switch
        {
            RequestKeySet or ReplyKeySet or SaveKeySet => MaterialOf(keySet),
            CallerKeySet => keyMaterial,
            _ => null,
        };
        byte[]? iv = IV;
        if (material is null || iv is null) return null;
        var aes = Aes.Create();
        aes.Key = SHA256.HashData(material);
        aes.IV = iv;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        return aes;
    }

    /// <summary>Reads the materials again (tests that change the environment or the content root).</summary>
    public static void Reload() => s_Loaded.Clear();

    private static byte[]? IV => Loaded().IV;

    private static byte[]? MaterialOf(int keySet) => Loaded().KeySets[keySet];

    private static Materials Loaded() => s_Loaded.GetOrAdd(ContentDirectory.Root, static _ =>
    {
        var settings = Settings.Get(SettingsName);
        var materials = new byte[]?[s_MaterialKeys.Length];
        for (int i = 0; i < materials.Length; i++) materials[i] = ReadBytes(settings, s_MaterialKeys[i], anyLength: true);
        return new Materials(materials, ReadBytes(settings, "localization_material", anyLength: true), ReadBytes(settings, "iv", anyLength: false));
    });

    /// <summary>
    /// The first setting without which requests, replies or saves cannot be enciphered (a material or the vector
    /// missing or not valid Base64), or none. Logs nothing: the start-up names it in its own line.
    /// </summary>
    public static string? UnusableSetting(Settings settings)
    {
        foreach (string key in s_MaterialKeys)
            if (!IsBase64(settings.GetText(key), anyLength: true)) return key;
        return IsBase64(settings.GetText("iv"), anyLength: false) ? null : "iv";
    }

    private static bool IsBase64(string text, bool anyLength)
    {
        var bytes = new byte[(text.Length * 3 / 4) + 3];
        return Convert.TryFromBase64String(text, bytes, out int written) && written > 0 && (anyLength || written == 16);
    }

    private static byte[]? ReadBytes(Settings settings, string key, bool anyLength)
    {
        string text = settings.GetText(key);
        try
        {
            byte[] bytes = Convert.FromBase64String(text);
            if (bytes.Length > 0 && (anyLength || bytes.Length == 16)) return bytes;
        }
        catch (FormatException)
        {
        }
        // Name the setting, never its value.
        PlatformLog.Error($"Cipher setting \"{key}\" is missing or not valid Base64{(anyLength ? "" : " of 16 bytes")}; that key set is unavailable.");
        return null;
    }
}

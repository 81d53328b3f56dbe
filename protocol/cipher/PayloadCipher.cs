using System.Security.Cryptography;
using System.Text;
using Engine.Platform;

namespace Quillon.Utilities;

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

    public static string Encrypt(string? data, int keySet, byte[]? keyMaterial = null)
    {
        using var aes = CreateAes(keySet, keyMaterial);
        if (aes is null) return "";
        byte[] plain = Encoding.UTF8.GetBytes(data ?? "");
        return Convert.ToBase64String(aes.EncryptCbc(plain, aes.IV, PaddingMode.PKCS7));
    }

    /// <summary>The plain text, or the empty text when the data cannot be deciphered with this key set.</summary>
    public static string Decrypt(string? data, int keySet, byte[]? keyMaterial = null)
    {
        using var aes = CreateAes(keySet, keyMaterial);
        if (aes is null || string.IsNullOrEmpty(data)) return "";
        try
        {
            byte[] cipher = Convert.FromBase64String(data);
            if (cipher.Length == 0 || cipher.Length % 16 != 0) return "";
            byte[] plain = aes.DecryptCbc(cipher, aes.IV, PaddingMode.PKCS7);
            return new UTF8Encoding(false, true).GetString(plain);
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            return "";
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

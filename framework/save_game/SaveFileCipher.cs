using System.Security.Cryptography;
using System.Text;

namespace Quillon.SaveGame;

/// <summary>The save document's cipher: the payload cipher with the save file's key set (2).</summary>
internal static class SaveFileCipher
{
    public const int KeySet = 2;

    // Stand-in until the payload cipher is in the framework: same wire format (AES-256-CBC, PKCS7,
    // key = SHA-256 of the material, fixed IV), development values only.
    private static readonly byte[] s_Material = Encoding.ASCII.GetBytes("nimbrel-dev-save-k2");
    private static readonly byte[] s_IV = new byte[16];

    public static string Encrypt(string text)
    {
        using var aes = Create();
        byte[] plain = Encoding.UTF8.GetBytes(text);
        return Convert.ToBase64String(aes.EncryptCbc(plain, s_IV, PaddingMode.PKCS7));
    }

    public static string Decrypt(string cipherText)
    {
        try
        {
            using var aes = Create();
            byte[] bytes = Convert.FromBase64String(cipherText);
            return new UTF8Encoding(false, true).GetString(aes.DecryptCbc(bytes, s_IV, PaddingMode.PKCS7));
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            return "";
        }
    }

    private static Aes Create()
    {
        var aes = Aes.Create();
        aes.Key = SHA256.HashData(s_Material);
        return aes;
    }
}

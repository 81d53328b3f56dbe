using Protocol.Cipher;

namespace Quillon.SaveGame;

/// <summary>The save document's cipher: the payload cipher with the save file's key set.</summary>
internal static class SaveFileCipher
{
    public static string Encrypt(string text) => PayloadCipher.Encrypt(text, PayloadCipher.SaveKeySet);

    public static string Decrypt(string cipherText) => PayloadCipher.Decrypt(cipherText, PayloadCipher.SaveKeySet);
}

/*
 * Checks the payload cipher against its own inverse, against a fixed cipher text and against input
 * it must refuse. The string path is the reference: the round trips establish its length, inverse
 * and repeatability, and the builder path is then compared with it. Refusals show up as an empty
 * text or a null cipher object, not as an exception.
 */
using System.Text;
using Protocol.Cipher;

namespace Protocol.Tests.Cipher;

public sealed class PayloadCipherTests
{
    [Theory]
    [InlineData(0, "")]
    [InlineData(0, "{\"route\":\"login\"}")]
    [InlineData(1, "één ß ♥ 🙂 naïef")]
    [InlineData(2, "a text of exactly 32 bytes long!")]
    public void Round_trips_per_key_set(int keySet, string text)
    {
        string cipher = PayloadCipher.Encrypt(text, keySet);
        int bytes = Encoding.UTF8.GetByteCount(text);
        // Padding adds 1 to 16 bytes, so a text that already fills its blocks gains a whole one:
        // 32 bytes give 16 * (32 / 16 + 1) = 48, and no bytes give 16.
        Assert.Equal(16 * (bytes / 16 + 1), Convert.FromBase64String(cipher).Length);
        Assert.Equal(text, PayloadCipher.Decrypt(cipher, keySet));
        // Equal text and key set must give equal cipher text, so nothing random may enter a call.
        Assert.Equal(cipher, PayloadCipher.Encrypt(text, keySet));
    }

    [Theory]
    [InlineData(1, "")]
    [InlineData(1, "één ß ♥ 🙂 naïef")]
    [InlineData(0, "{\"metadata\":[")]
    public void A_builders_text_enciphers_to_the_same_bytes_as_the_string(int keySet, string text)
    {
        // Appended in pieces onto a small builder, so its text spans several chunks.
        var builder = new StringBuilder(4);
        for (int i = 0; i < 200; i++) builder.Append(text).Append(i);
        var bytes = PayloadCipher.EncryptToUtf8(builder, keySet);
        try
        {
            int chunks = 0;
            foreach (var _ in builder.GetChunks()) chunks++;
            Assert.True(chunks > 1);
            Assert.Equal(PayloadCipher.Encrypt(builder.ToString(), keySet), Encoding.UTF8.GetString(bytes));
        }
        finally
        {
            // The segment's array comes from the shared pool and belongs to the caller, who
            // returns it once, after the last read of the bytes.
            System.Buffers.ArrayPool<byte>.Shared.Return(bytes.Array!);
        }
    }

    [Fact]
    public void The_empty_text_is_one_block()
    {
        string cipher = PayloadCipher.Encrypt("", 0);
        // One block of 16 bytes is 5 base64 groups of three and one byte over: 6 * 4 = 24
        // characters, the last two being padding.
        Assert.Equal(24, cipher.Length);
        Assert.EndsWith("==", cipher);
    }

    [Fact]
    public void Key_sets_use_different_keys()
    {
        string cipher = PayloadCipher.Encrypt("geheim bericht", 0);
        Assert.NotEqual(cipher, PayloadCipher.Encrypt("geheim bericht", 1));
        Assert.NotEqual("geheim bericht", PayloadCipher.Decrypt(cipher, 1));
    }

    [Fact]
    public void Matches_a_known_vector_with_caller_material()
    {
        // openssl enc -aes-256-cbc -K sha256("nimbrel") -iv <development iv> -base64
        byte[] material = Encoding.UTF8.GetBytes("nimbrel");
        const string expected = "GtiCYddJ/cCtOC5fhueQNulVV7f8Tq3K1BUCqfzlj1g=";
        Assert.Equal(expected, PayloadCipher.Encrypt("Hallo wereld, één keer!", 3, material));
        Assert.Equal("Hallo wereld, één keer!", PayloadCipher.Decrypt(expected, 3, material));
        Assert.Equal("", PayloadCipher.Decrypt(expected, 3, Encoding.UTF8.GetBytes("other")));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    public void Unknown_key_sets_give_the_empty_text(int keySet)
    {
        Assert.Equal("", PayloadCipher.Encrypt("x", keySet));
        // The inner call uses a valid key set, so only the unknown one can cause the empty result.
        Assert.Equal("", PayloadCipher.Decrypt(PayloadCipher.Encrypt("x", 0), keySet));
        Assert.Null(PayloadCipher.CreateAes(keySet));
    }

    /// <summary>
    /// "AAAA" is valid base64 but decodes to 3 bytes, less than a block; the last case is exactly
    /// one block of 16 bytes, so it gets past the length and must fail in deciphering.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not base64!")]
    [InlineData("AAAA")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAA==")]
    public void Bad_cipher_text_gives_the_empty_text(string? data)
    {
        Assert.Equal("", PayloadCipher.Decrypt(data, 0));
    }
}

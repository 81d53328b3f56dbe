using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using Protocol.Cipher;
using Protocol.Envelope;
using Protocol.Json;
using Quillon.Utilities;
using Quillon.WebAPI;

namespace Nimbrel.Bench;

/// <summary>A login envelope enciphered and deciphered as the request layer does it, next to bare AES on the same bytes.</summary>
[MemoryDiagnoser]
public class EnvelopeBenchmarks
{
    private JsonNode m_Envelope = JsonNode.Null;
    private byte[] m_Plain = Array.Empty<byte>();
    private Aes m_Aes = null!;

    [GlobalSetup]
    public void Setup()
    {
        var body = new Dictionary<string, string> { ["username"] = "Kim de Vries", ["password"] = "Geheim12345" };
        m_Envelope = WebAPI.JoinRouteAndBody("login", body, "nl");
        m_Envelope["zout"] = UtilityMethods.RandomString(60);
        m_Plain = Encoding.UTF8.GetBytes(JsonWriter.Write(m_Envelope));
        m_Aes = Aes.Create();
        m_Aes.Key = RandomNumberGenerator.GetBytes(32);
    }

    [GlobalCleanup]
    public void Cleanup() => m_Aes.Dispose();

    [Benchmark(Baseline = true)]
    public int BareAes()
    {
        byte[] iv = new byte[16];
        byte[] cipher = m_Aes.EncryptCbc(m_Plain, iv);
        return m_Aes.DecryptCbc(cipher, iv).Length;
    }

    [Benchmark]
    public int EnvelopeRoundTrip() => WebEnvelope.Open(WebEnvelope.Seal(m_Envelope, PayloadCipher.RequestKeySet), PayloadCipher.RequestKeySet)!.Count;
}

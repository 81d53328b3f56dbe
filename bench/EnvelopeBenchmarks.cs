using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Protocol.Cipher;
using Protocol.Envelope;
using Protocol.Json;
using Quillon.Utilities;
using Quillon.WebAPI;

namespace Nimbrel.Bench;

/// <summary>
/// A login envelope enciphered and deciphered as the request layer does it (write, encipher, decipher, parse), next
/// to the cipher alone on the same bytes: a fresh AES object and key (SHA-256 of the material) per call each way,
/// CBC with the fixed vector, and the Base64 text in between.
/// </summary>
[MemoryDiagnoser]
public class EnvelopeBenchmarks
{
    private JsonNode m_Envelope = JsonNode.Null;
    private byte[] m_Plain = Array.Empty<byte>();
    private readonly byte[] m_Material = RandomNumberGenerator.GetBytes(23);
    private readonly byte[] m_IV = new byte[16];

    [GlobalSetup]
    public void Setup()
    {
        Engine.Runtime.World.CreateNew();
        var body = new Dictionary<string, string> { ["username"] = "Kim de Vries", ["password"] = "Geheim12345" };
        m_Envelope = WebAPI.JoinRouteAndBody("login", body, "nl");
        m_Envelope["zout"] = UtilityMethods.RandomString(60);
        m_Plain = Encoding.UTF8.GetBytes(JsonWriter.Write(m_Envelope));
    }

    [Benchmark(Baseline = true)]
    public int BareAes()
    {
        string cipher;
        using (var aes = Aes.Create())
        {
            aes.Key = SHA256.HashData(m_Material);
            cipher = Convert.ToBase64String(aes.EncryptCbc(m_Plain, m_IV));
        }
        using (var aes = Aes.Create())
        {
            aes.Key = SHA256.HashData(m_Material);
            return aes.DecryptCbc(Convert.FromBase64String(cipher), m_IV).Length;
        }
    }

    [Benchmark]
    public int EnvelopeRoundTrip() => WebEnvelope.Open(WebEnvelope.Seal(m_Envelope, PayloadCipher.RequestKeySet), PayloadCipher.RequestKeySet)!.Count;
}

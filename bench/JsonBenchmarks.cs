using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Protocol.Json;
using Quillon.Utilities;
using Quillon.WebAPI;
using StjNode = System.Text.Json.Nodes.JsonNode;

namespace Nimbrel.Bench;

/// <summary>
/// The protocol's JSON beside System.Text.Json on the same UTF-8 bytes: parse into a document model (ours against
/// <c>JsonNode.Parse</c>) and write it back (ours into a pooled UTF-8 buffer against <see cref="Utf8JsonWriter"/>
/// over the parsed node), for a login envelope and a level document of an 18 x 18 sector.
/// </summary>
[MemoryDiagnoser]
public class JsonBenchmarks
{
    [Params("envelope", "level")]
    public string Document { get; set; } = "envelope";

    private byte[] m_Bytes = [];
    private Protocol.Json.JsonNode m_Ours = Protocol.Json.JsonNode.Null;
    private StjNode m_Theirs = null!;
    private readonly System.Buffers.ArrayBufferWriter<byte> m_Output = new(1024);

    [GlobalSetup]
    public void Setup()
    {
        Engine.Runtime.World.CreateNew();
        string text;
        if (Document == "envelope")
        {
            var body = new Dictionary<string, string> { ["username"] = "Kim de Vries", ["password"] = "Geheim12345" };
            var envelope = WebAPI.JoinRouteAndBody("login", body, "nl");
            envelope["zout"] = UtilityMethods.RandomString(60);
            text = JsonWriter.Write(envelope);
        }
        else
        {
            text = LevelDocumentBenchmarks.Generate(18, exitEvery: 8, enemyEvery: 11);
        }
        m_Bytes = Encoding.UTF8.GetBytes(text);
        m_Ours = Protocol.Json.JsonNode.ParseUtf8(m_Bytes, out _)!;
        m_Theirs = StjNode.Parse(m_Bytes)!;
        Console.WriteLine($"// {Document}: {m_Bytes.Length} bytes");
    }

    [Benchmark(Description = "parse: ours")]
    public int ParseOurs() => Protocol.Json.JsonNode.ParseUtf8(m_Bytes, out _)!.Count;

    [Benchmark(Description = "parse: System.Text.Json")]
    public int ParseTheirs() => StjNode.Parse(m_Bytes) is System.Text.Json.Nodes.JsonArray a ? a.Count : 1;

    [Benchmark(Description = "write: ours")]
    public int WriteOurs()
    {
        using var written = JsonWriter.WriteUtf8(m_Ours);
        return written.Length;
    }

    [Benchmark(Description = "write: System.Text.Json")]
    public int WriteTheirs()
    {
        m_Output.ResetWrittenCount();
        using var writer = new Utf8JsonWriter(m_Output);
        m_Theirs.WriteTo(writer);
        writer.Flush();
        return m_Output.WrittenCount;
    }
}

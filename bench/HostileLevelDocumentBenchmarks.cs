/*
 * Times how fast LevelMaker turns down a document built to be expensive. Setup creates the world
 * and the builder, makes the text that Case selects and calls Read once to prove the refusal; the
 * timed Read parses that same text and imports it, so parsing counts towards the result.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine.Assets;
using Engine.Hosting;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.LevelEditor;
using Nimbrel.LevelObjects;
using Protocol.Json;

namespace Nimbrel.Bench;

/// <summary>
/// Hostile level documents read as a level is read (parse, then ImportSectors): each must be refused quickly with
/// one short error entry, whatever its lists hold.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class HostileLevelDocumentBenchmarks
{
    private LevelMaker m_Builder = null!;
    private string m_Text = "";

    [Params("tile objects", "linked sectors", "switch links", "nesting")]
    public string Case { get; set; } = "";

    private static string Many(string item, int n) => string.Join(",", Enumerable.Repeat(item, n));

    private static string Doc(string body) => "[{\"name\":\"S\"," + body + "}]";

    [GlobalSetup]
    public void Setup()
    {
        _ = new HeadlessHost();
        Log.Capture();
        DefinitionRegistry.RegisterAssembly(typeof(Node).Assembly);
        var checkpoints = new GameObject("Checkpoint System").AddComponent<CheckpointSystem>();
        var go = new GameObject("Level Builder");
        // Inactive until the settings and checkpoint system are assigned, so code that runs on
        // activation finds both.
        go.SetActive(false);
        m_Builder = go.AddComponent<LevelMaker>();
        m_Builder.m_LevelMakerSettings = LevelMakerCatalogueDefinition.LoadSettings();
        m_Builder.m_CheckpointSystem = checkpoints;
        go.SetActive(true);
        const string tile = "{\"type_id\":\"0000\"}";
        // The list cases repeat one tiny entry thousands of times, a bare 0 or a link to index 0.
        // "nesting" takes the default arm: 100,000 arrays inside one another, 200,000 characters.
        m_Text = Case switch
        {
            "tile objects" => Doc("\"nodes\":[{\"type_id\":\"0000\",\"levelobjects\":[" + Many("0", 24_000) + "]}]"),
            "linked sectors" => Doc("\"nodes\":[" + tile + "],\"levelobjects\":[{\"type_id\":\"0000\",\"node_id\":0,\"linked_sectors\":[" + Many("0", 24_000) + "]}]"),
            "switch links" => Doc("\"nodes\":[" + tile + "],\"levelobjects\":[{\"type_id\":\"0100\",\"linked_levelobjects\":[" + Many("{\"levelobject_id\":0}", 20_000) + "]}]"),
            _ => new string('[', 100_000) + new string(']', 100_000),
        };
        // True means the document was accepted, so the run stops here instead of timing an import.
        if (Read()) throw new InvalidOperationException("a hostile document was imported");
    }

    [Benchmark]
    public bool Read() => m_Builder.ImportSectors(JsonNode.Parse(m_Text));
}

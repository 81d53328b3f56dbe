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
/// Reading a level document: a bare parse of the text beside parse plus ImportSectors (check, build, connect) of a
/// full 18 x 18 sector with objects and enemies, and of a 64 x 64 sector at the untrusted-document tile limit.
/// Each import first destroys the level before it; one frame per call finishes that destruction.
/// Two jobs: "cold" after two warm-up calls, as a level is read once per load, when most of the import's code still
/// runs unoptimised; "warm" after enough calls for the runtime to have optimised both sides, timed over many calls
/// per iteration: single timed calls each start right after the harness's forced collection, on freshly committed
/// memory, and measured that more than the code.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10, id: "cold")]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 10, iterationCount: 15, id: "warm")]
public class LevelDocumentBenchmarks
{
    private HeadlessHost m_Host = null!;
    private LevelMaker m_Builder = null!;
    private string m_Full = "";
    private string m_AtLimit = "";
    private GameObject m_BareTile = null!;
    private GameObject? m_BareLevel;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        DefinitionRegistry.RegisterAssembly(typeof(Node).Assembly);
        var checkpoints = new GameObject("Checkpoint System").AddComponent<CheckpointSystem>();
        var go = new GameObject("Level Builder");
        go.SetActive(false);
        m_Builder = go.AddComponent<LevelMaker>();
        m_Builder.m_LevelMakerSettings = LevelMakerCatalogueDefinition.LoadSettings();
        m_Builder.m_CheckpointSystem = checkpoints;
        go.SetActive(true);
        m_BareTile = GameObject.CreateTemplate("Bare Tile");
        m_BareTile.AddComponent<Engine.Physics.BoxCollider>();
        m_BareTile.AddComponent<BareA>();
        m_BareTile.AddComponent<BareB>();
        m_BareTile.AddComponent<BareC>();
        m_BareTile.AddComponent<BareD>();
        m_Full = Generate(18, exitEvery: 8, enemyEvery: 11);
        m_AtLimit = Generate(64, exitEvery: 64, enemyEvery: 97);
        m_FullTemplates = FindTemplates(m_Full);
        m_AtLimitTemplates = FindTemplates(m_AtLimit);
        if (!Import(m_Full) || !Import(m_AtLimit)) throw new InvalidOperationException("a generated document did not import");
        Console.WriteLine($"// full: {m_Full.Length} characters; at the limit: {m_AtLimit.Length} characters, {m_Builder.NodeInstances.Count} tiles");
    }

    /// <summary>One sector of size x size linked tiles, a checkpoint, exits and alternating guards and bugs.</summary>
    public static string Generate(int size, int exitEvery, int enemyEvery)
    {
        var nodes = JsonNode.NewArray();
        var objects = JsonNode.NewArray();
        var enemies = JsonNode.NewArray();
        objects.Add(JsonNode.Parse("""{"type_id":"0000","ObjectInfo":{},"node_id":0,"direction":0,"linked_sectors":[0]}"""));
        int Id(int x, int z) => x < 0 || z < 0 || x >= size || z >= size ? -1 : z * size + x;
        for (int z = 0; z < size; z++)
        {
            for (int x = 0; x < size; x++)
            {
                int id = Id(x, z);
                var tile = JsonNode.NewObject();
                tile.Set("type_id", (x + z) % 5 == 4 ? "0001" : "0000");
                if (id > 0) tile.Set("position", JsonNode.ArrayOf(x * 4, 0, z * 4));
                tile.Set("neighbours", JsonNode.ArrayOf(Id(x, z + 1), Id(x + 1, z), Id(x, z - 1), Id(x - 1, z)));
                var listed = JsonNode.NewArray();
                if (id == 0) listed.Add(JsonNode.Parse("""{"levelobject_id":0,"direction":4}"""));
                else if (id % exitEvery == 0)
                {
                    listed.Add(JsonNode.Parse("{\"levelobject_id\":" + objects.Count + ",\"direction\":4}"));
                    objects.Add(JsonNode.Parse("""{"type_id":"0001","ObjectInfo":{"colorI":1}}"""));
                }
                if (listed.Count > 0) tile.Set("levelobjects", listed);
                nodes.Add(tile);
                if (id > 0 && id % enemyEvery == 0)
                    enemies.Add(JsonNode.Parse("{\"type_id\":\"" + (enemies.Count % 2 == 0 ? "0000" : "0001") + "\",\"node_id\":" + id + ",\"direction\":0,\"patrol_direction\":0}"));
            }
        }
        var sector = JsonNode.NewObject();
        sector.Set("name", "Sector 1");
        sector.Set("nodes", nodes);
        sector.Set("levelobjects", objects);
        sector.Set("enemies", enemies);
        return JsonNode.ArrayOf(sector).ToString();
    }

    private bool Import(string text)
    {
        bool ok = m_Builder.ImportSectors(JsonNode.Parse(text));
        m_Host.Step();
        return ok;
    }

    [Benchmark(Description = "parse: full 18 x 18 sector")]
    public JsonNode? ParseFull() => JsonNode.Parse(m_Full);

    [Benchmark(Description = "parse + import: full 18 x 18 sector")]
    public bool ImportFull() => Import(m_Full);

    [Benchmark(Description = "parse: 4,096 tiles")]
    public JsonNode? ParseAtLimit() => JsonNode.Parse(m_AtLimit);

    [Benchmark(Description = "parse + import: 4,096 tiles")]
    public bool ImportAtLimit() => Import(m_AtLimit);

    /// <summary>
    /// The engine's share alone: as many clones as the full sector has tiles, of a one-object tile with a collider
    /// and four empty components, after destroying the previous batch, and the frame after; no game code.
    /// </summary>
    [Benchmark(Description = "engine floor: 324 bare one-object tiles")]
    public int BareTiles()
    {
        if (m_BareLevel != null) GameObject.Destroy(m_BareLevel);
        m_BareLevel = new GameObject("Bare Level");
        var parent = m_BareLevel.Transform;
        for (int i = 0; i < 324; i++)
            GameObject.Instantiate(m_BareTile, new System.Numerics.Vector3(i % 18 * 4, 0, i / 18 * 4), System.Numerics.Quaternion.Identity, parent).Name = "Tile";
        m_Host.Step();
        return parent.ChildCount;
    }

    /// <summary>
    /// The engine's share of the full sector with its own templates: the tiles, objects and enemies the import makes,
    /// cloned from the catalogue's templates under a sector object, the previous batch destroyed, and the frame
    /// after; none of the import's passes.
    /// </summary>
    [Benchmark(Description = "engine floor: the full sector's own templates cloned")]
    public int DocumentClones() => Clone(m_FullTemplates);

    /// <summary>As <see cref="DocumentClones"/>, for the 64 x 64 sector.</summary>
    [Benchmark(Description = "engine floor: 4,096 tiles' own templates cloned")]
    public int AtLimitClones() => Clone(m_AtLimitTemplates);

    private int Clone(List<GameObject> templates)
    {
        if (m_CloneLevel != null) GameObject.Destroy(m_CloneLevel);
        m_CloneLevel = new GameObject("Clone Level");
        var parent = m_CloneLevel.Transform;
        foreach (var template in templates)
            GameObject.Instantiate(template, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, parent);
        m_Host.Step();
        return parent.ChildCount;
    }

    private GameObject? m_CloneLevel;
    private List<GameObject> m_FullTemplates = new();
    private List<GameObject> m_AtLimitTemplates = new();

    /// <summary>The catalogue template of every tile, object and enemy record of the document, in document order.</summary>
    private List<GameObject> FindTemplates(string document)
    {
        var settings = m_Builder.LevelMakerSettings!;
        var sector = JsonNode.Parse(document)![0];
        var templates = new List<GameObject>();
        foreach (var (key, find) in s_Kinds)
            foreach (var record in sector[key]) templates.Add(find(settings, record["type_id"].AsString)!.GameObject);
        return templates;
    }

    private static readonly (string Key, Func<LevelMakerSettings, string, Component?> Find)[] s_Kinds =
    [
        ("nodes", (s, id) => s.GetNodeTemplate(id)),
        ("levelobjects", (s, id) => s.GetLevelObjectTemplate(id)),
        ("enemies", (s, id) => s.GetCharacterTemplate(id)),
    ];

    private sealed class BareA : Component { }
    private sealed class BareB : Component { }
    private sealed class BareC : Component { }
    private sealed class BareD : Component { }

    [GlobalCleanup]
    public void Cleanup() => m_Host.World.Quit();
}

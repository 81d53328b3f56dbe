/*
 * Pins what the importer reports and builds for faulty, oversized and borderline level documents.
 * Most tests build a document with Doc and Many, import it through the shared fixture, and compare
 * the log entry and the builder's content with what is expected. Faults holds documents with their
 * exact lines, while Hostile holds huge ones with only a fragment of the message. The remaining
 * tests cover accepted edge cases and the difference between an empty document and none.
 */
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.LevelEditor;
using Protocol.Json;

namespace Nimbrel.Tests.LevelEditor;

/// <summary>The check pass: every fault of a document is one line of one error entry, and nothing is built.</summary>
public class LevelImportCheckTests : IDisposable
{
    private readonly LevelDocumentFixture f = new();

    public void Dispose() => f.Dispose();

    private const string Tile = """{"type_id":"0000"}""";

    /// <summary>
    /// Wraps the body in a single sector named S, so the expected lines speak of Sector (0) unless
    /// a test writes its own array.
    /// </summary>
    private static string Doc(string sectorBody) => "[{\"name\":\"S\"," + sectorBody + "}]";

    /// <summary>
    /// Pairs each document with the complete list of lines it must cause, in the order they are
    /// logged. The texts are compared character for character, spelling included, so a reworded
    /// message needs the same change here. Several rows sit on a limit: a neighbour of -1 passes
    /// but -2 is out of range, a tile can't name itself as neighbour, and with two objects the id 2
    /// is one too high. A position of [1,5,0,0] causes no line of its own, whereas [1,5,1,5] does.
    /// </summary>
    public static TheoryData<string, string[]> Faults => new()
    {
        { "[]", new[] { "Sector array is empty" } },
        { """{"name":"S"}""", new[] { "Sector array isn't valid" } },
        { """[{"name":"S"}]""", new[] { "Sector (0) doens't contain a valid 'nodes' array" } },
        { """[{"nodes":[{"type_id":"0000"}]}]""", new[] { "Sector (0) doens't contain a valid 'name' string" } },
        { Doc("\"nodes\":[]"), new[] { "Sector (0) 'nodes' array is empty" } },
        { Doc("\"nodes\":[" + Tile + "],\"levelobjects\":[]"), new[] { "Sector (0) 'levelobjects' array is empty" } },
        { Doc("\"nodes\":[" + Tile + "],\"enemies\":[]"), new[] { "Sector (0) 'enemies' array is empty" } },
        { Doc("\"nodes\":[" + Tile + "],\"enemies\":5"), new[] { "Sector (0) doens't contain a valid 'enemies' array" } },
        { Doc("\"nodes\":[null]"), new[] { "Node (0) doesn't exist" } },
        { Doc("\"nodes\":[{\"type_id\":\"000\"}]"), new[] { "Node (0) does have an unidentified 'type_id' ({\"type_id\":\"000\"})" } },
        { Doc("\"nodes\":[{\"type_id\":\"00000\"}]"), new[] { "Node (0) does have an unidentified 'type_id' ({\"type_id\":\"00000\"})" } },
        { Doc("\"nodes\":[{\"type_id\":\"00a0\"}]"), new[] { "Node (0) does have an unidentified 'type_id' ({\"type_id\":\"00a0\"})" } },
        { Doc("\"nodes\":[{\"type_id\":\"-100\"}]"), new[] { "Node (0) does have an unidentified 'type_id' ({\"type_id\":\"-100\"})" } },
        { Doc("\"nodes\":[{\"type_id\":0}]"), new[] { "Node (0) does have an unidentified 'type_id' ({\"type_id\":0})" } },
        {
            Doc("\"nodes\":[{\"type_id\":\"0000\",\"neighbours\":[-1,-1,-1]}]"),
            new[] { "Node (0) 'neighbours' array isn't exactly 4 numbers. ({\"type_id\":\"0000\",\"neighbours\":[-1,-1,-1]})" }
        },
        {
            Doc("\"nodes\":[{\"type_id\":\"0000\",\"neighbours\":[-2,-1,-1,-1]}]"),
            new[] { "Node (0) 'neighbours' array has out of range number in slot 0. ({\"type_id\":\"0000\",\"neighbours\":[-2,-1,-1,-1]})" }
        },
        {
            Doc("\"nodes\":[" + Tile + ",{\"type_id\":\"0000\",\"neighbours\":[-1,1,-1,0]}]"),
            new[] { "Node (1) 'neighbours' array has invalid number in slot 1. ({\"type_id\":\"0000\",\"neighbours\":[-1,1,-1,0]})" }
        },
        {
            Doc("\"nodes\":[{\"type_id\":\"0000\",\"levelobjects\":[{\"levelobject_id\":2}]}],\"levelobjects\":[{\"type_id\":\"0001\"},{\"type_id\":\"0001\"}]"),
            new[] { "Node (0) 'levelobjects' (0) has a 'levelobject_id' that is out of range. ({\"type_id\":\"0000\",\"levelobjects\":[{\"levelobject_id\":2}]})" }
        },
        {
            Doc("\"nodes\":[{\"type_id\":\"0000\",\"levelobjects\":[3]}]"),
            new[] { "Node (0) 'levelobjects' (0) is a non-object. ([3])" }
        },
        {
            Doc("\"nodes\":[{\"type_id\":\"0000\",\"position\":[1,5,1,5]}]"),
            new[] { "Node (0) 'position' array isn't exactly 3 numbers. ({\"type_id\":\"0000\",\"position\":[1,5,1,5]})" }
        },
        {
            // A record mended in place still shows in its lines as it was written.
            Doc("\"nodes\":[{\"type_id\":\"0000\",\"position\":[1,5,0,0],\"rotation\":[0,400,0]}]"),
            new[] { "Node (0) 'rotation' array has out of range number in slot 1. ({\"type_id\":\"0000\",\"position\":[1,5,0,0],\"rotation\":[0,400,0]})" }
        },
        {
            "[{\"name\":\"S\",\"position\":[1,5,0,0],\"rotation\":[0,400,0],\"nodes\":[" + Tile + "]}]",
            new[] { "Sector (0) 'rotation' array has out of range number in slot 1. ({\"name\":\"S\",\"position\":[1,5,0,0],\"rotation\":[0,400,0],\"nodes\":[{\"type_id\":\"0000\"}]})" }
        },
        {
            Doc("\"nodes\":[" + Tile + "],\"levelobjects\":[{\"type_id\":\"0001\",\"enabled\":2,\"rotation\":[0,400,0]}]"),
            new[]
            {
                "LevelObject (0) 'rotation' array has out of range number in slot 1. ({\"type_id\":\"0001\",\"enabled\":2,\"rotation\":[0,400,0]})",
                "LevelObject (0) 'enabled' that is out of range. ({\"type_id\":\"0001\",\"enabled\":2,\"rotation\":[0,400,0]})",
            }
        },
        {
            Doc("\"nodes\":[" + Tile + "],\"levelobjects\":[{\"type_id\":\"0001\",\"ObjectInfo\":{}}]"),
            new[] { "LevelObject (0) 'colorI' that doesn't exist. ({\"type_id\":\"0001\",\"ObjectInfo\":{}})" }
        },
        {
            Doc("\"nodes\":[" + Tile + "],\"enemies\":[{\"type_id\":\"0000\",\"node_id\":1,\"patrol_direction\":5}]"),
            new[]
            {
                "Enemy (0) 'patrol_direction' that is out of range. ({\"type_id\":\"0000\",\"node_id\":1,\"patrol_direction\":5})",
                "Enemy (0) 'node_id' that is out of range. ({\"type_id\":\"0000\",\"node_id\":1,\"patrol_direction\":5})",
            }
        },
        {
            Doc("\"nodes\":[" + Tile + "],\"enemies\":[{\"type_id\":\"0100\",\"node_id\":0}]"),
            new[] { "Enemy (0) does have an unidentified 'type_id' ({\"type_id\":\"0100\",\"node_id\":0})" }
        },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_document_lists_its_faults_and_builds_nothing(string document, string[] lines)
    {
        // Counts the event as well as checking the result, since a refused document must neither
        // announce an import nor leave a sector or tile under the builder.
        int imported = 0;
        f.Builder.OnSectorsImported += () => imported++;
        Assert.False(f.Import(document));
        Assert.Equal(lines, f.ImportLines());
        Assert.Equal(0, imported);
        Assert.Empty(f.Builder.SectorInstances);
        Assert.Empty(f.Builder.GetComponentsInChildren<Node>());
    }

    /// <summary>
    /// Sector indexes count from 0 over the document, and node indexes start again in each sector:
    /// the unknown tile is the third of the document but is reported as Node (0). The fault in the
    /// second sector doesn't keep the third from being checked.
    /// </summary>
    [Fact]
    public void The_check_never_stops_early_and_counts_global_ids_over_all_sectors()
    {
        // Sector 1's tile may name tile 1 (sector 2's) and object 1 (sector 2's): the highest ids are global.
        string document = """
            [{"name":"A","nodes":[{"type_id":"0000","neighbours":[1,-1,-1,-1],"levelobjects":[{"levelobject_id":1}]}],"levelobjects":[{"type_id":"0001"}]},
             {"nodes":[{"type_id":"0000","neighbours":[-1,-1,0,-1]}],"levelobjects":[{"type_id":"0001"}]},
             {"name":"C","nodes":[{"type_id":"9999"}]}]
            """;
        Assert.False(f.Import(document));
        Assert.Equal(new[]
        {
            "Sector (1) doens't contain a valid 'name' string",
            "Node (0) does have an unidentified 'type_id' ({\"type_id\":\"9999\"})",
        }, f.ImportLines());
    }

    /// <summary>
    /// An empty array is still a refused import, with a false result and no event, yet it clears
    /// the tiles and checkpoints of the level loaded before. The null documents tested at the end
    /// of this class are turned down without an error being logged.
    /// </summary>
    [Fact]
    public void An_empty_array_removes_the_old_content()
    {
        Assert.True(f.Import(File.ReadAllText(LevelDocumentFixture.ContentPath("levels", "community", "demo_first_steps.json"))));
        Assert.Equal(6, f.Builder.NodeInstances.Count);
        // Taken before the second import, because the list no longer holds the tile afterwards.
        var oldTile = f.Builder.NodeInstances[0];
        int imported = 0;
        f.Builder.OnSectorsImported += () => imported++;
        Assert.False(f.Import("[]"));
        Assert.Equal(0, imported);
        Assert.Empty(f.Builder.NodeInstances);
        Assert.Empty(f.Checkpoints.LevelMakerCheckpoints);
        // One step runs before the tile's life is checked, so a destruction that waits for the
        // frame to finish counts as well.
        f.Host.Step();
        Assert.False(EngineObject.IsAlive(oldTile));
    }

    /// <summary>
    /// A value of 1.5 written with a decimal comma splits into two numbers, so the vector arrives
    /// with four entries. [1,5,0,0] is read with X = 1.5, and the import succeeds with a warning in
    /// place of an error.
    /// </summary>
    [Fact]
    public void The_decimal_comma_of_a_three_vector_is_mended_with_a_warning()
    {
        Assert.True(f.Import(Doc("\"nodes\":[{\"type_id\":\"0000\",\"position\":[1,5,0,0]}]")));
        Assert.Equal(1.5f, f.Builder.NodeInstances[0].Transform.LocalPosition.X);
        Assert.Contains(f.Log.OfLevel(LogLevel.Warning), e => e.Text.Contains("black magic", StringComparison.Ordinal));
    }

    /// <summary>
    /// Two objects have the ids 0 and 1, so 1 is the last valid one. The row in Faults that uses 2
    /// is the other side of this limit.
    /// </summary>
    [Fact]
    public void The_highest_object_id_passes()
    {
        Assert.True(f.Import(Doc("\"nodes\":[{\"type_id\":\"0000\",\"levelobjects\":[{\"levelobject_id\":1}]}],\"levelobjects\":[{\"type_id\":\"0001\"},{\"type_id\":\"0001\"}]")));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_document_over_the_budget_is_refused_with_one_line()
    {
        var sectors = JsonNode.NewArray();
        // The <= makes one sector more than MaxSectors. Each sector is valid by itself, so the
        // single expected line can only come from the size.
        for (int i = 0; i <= LevelMaker.MaxSectors; i++) sectors.Add(JsonNode.Parse("{\"name\":\"S\",\"nodes\":[" + Tile + "]}"));
        Assert.False(f.Builder.ImportSectors(sectors));
        var line = Assert.Single(f.ImportLines());
        Assert.StartsWith("Level is too large", line);
        Assert.Empty(f.Builder.NodeInstances);
    }

    /// <summary>
    /// Joins n copies with commas and adds no brackets, so the result goes inside an array the
    /// caller writes.
    /// </summary>
    private static string Many(string item, int n) => string.Join(",", Enumerable.Repeat(item, n));

    /// <summary>
    /// Pairs huge documents with a fragment of the one entry they may log. The first three exceed a
    /// limit on entries: 10 objects on a tile, 1 linked sector and 64 linked objects. Their
    /// fragments stop at the opening bracket because a shortened quote follows it. The last row has
    /// 100,000 nested arrays and is reported as not being JSON.
    /// </summary>
    public static TheoryData<string, string> Hostile => new()
    {
        { Doc("\"nodes\":[{\"type_id\":\"0000\",\"levelobjects\":[" + Many("0", 24_000) + "]}]"), "Node (0) 'levelobjects' holds 24000 entries, more than 10 (" },
        {
            Doc("\"nodes\":[" + Tile + "],\"levelobjects\":[{\"type_id\":\"0000\",\"node_id\":0,\"linked_sectors\":[" + Many("0", 24_000) + "]}]"),
            "LevelObject (0) 'linked_sectors' holds 24000 entries, more than 1 ("
        },
        {
            Doc("\"nodes\":[" + Tile + "],\"levelobjects\":[{\"type_id\":\"0100\",\"linked_levelobjects\":[" + Many("{\"levelobject_id\":0}", 20_000) + "]}]"),
            "LevelObject (0) 'linked_levelobjects' holds 20000 entries, more than 64 ("
        },
        { new string('[', 100_000) + new string(']', 100_000), "is not JSON: Nesting deeper than 64" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_document_builds_nothing_and_logs_one_short_entry(string document, string line)
    {
        // The random name keeps the cases from sharing a file, and the finally block deletes it
        // even when the import throws or the assertion fails.
        string path = Path.Combine(Path.GetTempPath(), "hostile-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, document);
        try
        {
            // Goes through ReadDocument so that reading and parsing the file are tested with the
            // import; together they may log only one error.
            Assert.False(f.Builder.ImportSectors(LevelScene.ReadDocument(path)));
        }
        finally { File.Delete(path); }
        var entry = Assert.Single(f.Errors);
        Assert.Contains(line, entry);
        // Keeps the log small whatever the input: these documents run to tens of thousands of
        // characters and more, but the entry must stay under 1024.
        Assert.True(entry.Length < 1024, entry.Length + " characters");
        Assert.Empty(f.Builder.GetComponentsInChildren<Node>());
    }

    [Fact]
    public void Check_lines_quote_at_most_200_characters_and_a_long_entry_is_cut_with_the_count_left_out()
    {
        // 300 unknown tiles, each of 2,000 characters: every line quotes a short part, and the entry stops near 64 KiB.
        string name = new('x', 2_000);
        // Each of the 300 tiles has an unidentified type id, so there are exactly 300 faults to
        // report, far more than one entry can hold.
        Assert.False(f.Import(Doc("\"nodes\":[" + Many("{\"type_id\":\"9999\",\"n\":\"" + name + "\"}", 300) + "]")));
        var entry = Assert.Single(f.Errors);
        // The lower bound shows that the entry was filled almost to its limit and not cut much too
        // early.
        Assert.InRange(entry.Length, LevelMaker.MaxErrorEntry - 1024, LevelMaker.MaxErrorEntry);
        var lines = entry.TrimEnd('\n').Split('\n');
        // Drops the three heading lines and the closing count, leaving only the lines that
        // describe a fault.
        var quoted = lines.Skip(3).SkipLast(1).ToList();
        // The 80 extra characters leave room for the message around the quoted record.
        Assert.All(quoted, l => Assert.InRange(l.Length, 1, LevelMaker.MaxQuote + 80));
        // Lines shown and faults left out must add up to 300: with 250 lines shown, the last line
        // would have to say that 50 were left out.
        Assert.Equal((300 - quoted.Count) + " more faults were left out", lines[^1]);
    }

    /// <summary>
    /// A C# null and a JSON null are both refused silently, while an empty array logs the fault
    /// "Sector array is empty".
    /// </summary>
    [Fact]
    public void Without_a_document_nothing_happens()
    {
        Assert.False(f.Builder.ImportSectors((JsonNode?)null));
        Assert.False(f.Builder.ImportSectors(JsonNode.Null));
        Assert.Empty(f.Errors);
    }
}

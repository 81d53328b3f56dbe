/*
 * Imports level documents through a LevelDocumentFixture, inspects the sectors, tiles, objects and
 * enemies its builder made, and exports them again to compare text. The constants are small
 * documents that each stress one trait: links, several sectors, rotation or default flags.
 * Documents feeds them and the shipped levels to the round-trip test, while the other tests look
 * at one rule each, such as index numbering, colour limits, number formatting or failure
 * reporting. Each test works on its own fixture, and a document must be imported before anything
 * can be read or exported.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.LevelEditor;
using Nimbrel.LevelObjects;

namespace Nimbrel.Tests.LevelEditor;

/// <summary>Documents build into sectors and write back to the text they came from.</summary>
public class LevelRoundTripTests : IDisposable
{
    private readonly LevelDocumentFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// A neighbours list holds tile indices, with -1 for no link. The first slot is north (+z) and
    /// the second east (+x), with south and west opposite them, so the middle tile's [-1,2,-1,0]
    /// links east to tile 2 and west to tile 0.
    /// </summary>
    public const string ThreeInARow = """
        [{"name":"Row","nodes":[{"type_id":"0000","neighbours":[-1,1,-1,-1]},{"type_id":"0001","position":[4,0,0],"neighbours":[-1,2,-1,0]},
        {"type_id":"0002","position":[8,0,0],"neighbours":[-1,-1,-1,1],"levelobjects":[{"levelobject_id":0,"direction":4}]}],
        "levelobjects":[{"type_id":"0001","ObjectInfo":{"colorI":3}}]}]
        """;

    /// <summary>
    /// Indices run on across sectors: North's only tile is node 2 and its object is levelobject 1,
    /// although both come first in their own lists. The link between the sectors joins node 1 at z
    /// 4 to node 2 at z 8.
    /// </summary>
    public const string TwoSectors = """
        [{"name":"South","nodes":[{"type_id":"0000","neighbours":[1,-1,-1,-1],"levelobjects":[{"levelobject_id":0,"direction":4}]},
        {"type_id":"0000","position":[0,0,4],"neighbours":[2,-1,0,-1]}],
        "levelobjects":[{"type_id":"0000","ObjectInfo":{},"node_id":0,"direction":0,"linked_sectors":[0,1]}]},
        {"name":"North","position":[0,0,8],"nodes":[{"type_id":"0000","neighbours":[-1,-1,1,-1],"levelobjects":[{"levelobject_id":1}]}],
        "levelobjects":[{"type_id":"0001","position":[1.5,0,-0.25],"rotation":[0,90,0],"enabled":0,"ObjectInfo":{"colorI":20}}],
        "enemies":[{"type_id":"0001","rotation":[0,180,0],"node_id":2,"direction":2,"patrol_direction":2}]}]
        """;

    public const string RotatedSector = """
        [{"name":"Turned","position":[16,0,-8],"rotation":[0,270,0],"nodes":[{"type_id":"0000","neighbours":[-1,1,-1,-1]},
        {"type_id":"0000","position":[4,0,0],"rotation":[0,90,0],"neighbours":[-1,-1,-1,0]}],
        "enemies":[{"type_id":"0005","rotation":[0,180,0],"node_id":1,"direction":1}]}]
        """;

    /// <summary>A trigger whose flags are the writer's defaults but not its template's: both must be written, or they fall back.</summary>
    public const string TriggerAgainstItsTemplate = """
        [{"name":"Flags","nodes":[{"type_id":"0000","levelobjects":[{"levelobject_id":0,"direction":4}]}],
        "levelobjects":[{"type_id":"0300","ObjectInfo":{},"disable_after_trigger":1,"enable_after_reset":0}]}]
        """;

    /// <summary>
    /// Sorting by ordinal keeps the order of the cases the same on every machine, whatever order
    /// the file system returns.
    /// </summary>
    public static TheoryData<string> Documents()
    {
        var data = new TheoryData<string> { ThreeInARow, TwoSectors, RotatedSector, TriggerAgainstItsTemplate };
        // Every shipped document, the campaign's included.
        foreach (var file in Directory.GetFiles(LevelDocumentFixture.ContentPath("levels"), "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(File.ReadAllText(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Documents))]
    public void A_document_exports_to_the_text_it_came_from(string document)
    {
        Assert.True(f.Import(document), string.Join("\n", f.Errors));
        // The source is brought to canonical form first, so layout and spacing do not count as
        // differences. A failed export returns null, and the error list then takes its place so
        // that the mismatch shows the reason.
        Assert.Equal(LevelDocumentFixture.Canonical(document), f.Export() ?? string.Join("\n", f.Errors));
        // Importing the same document again yields the same lists in the same order.
        var first = f.Builder.NodeInstances.Select(n => n.Name).ToList();
        // The second import goes into the same builder. If it added to the first one's tiles
        // instead of replacing them, the name list below would be twice as long.
        Assert.True(f.Import(f.Export()!));
        Assert.Equal(first, f.Builder.NodeInstances.Select(n => n.Name).ToList());
        Assert.Equal(LevelDocumentFixture.Canonical(document), f.Export());
    }

    [Fact]
    public void Imported_tiles_show_the_strips_of_their_links_a_frame_later_unless_switched_off()
    {
        var settings = LevelObjectSystemSettings.WithGeneratedDirectionMeshes();
        new GameObject("Level").AddComponent<LevelDirector>().m_LevelObjectSystemSettings = settings;
        Assert.True(f.Import(ThreeInARow));
        var tiles = f.Builder.NodeInstances;
        // Taken before any frame has run, so the assertions can tell a mesh chosen by the update
        // from one that was there at import.
        var before = tiles.Select(t => t.NodeVisuals!.DirectionMesh!.Mesh).ToList();
        // Switched off before the step, this tile must keep its old mesh although it has one link,
        // just like the first tile.
        tiles[2].NodeVisuals!.Enabled = false;
        f.Host.Step();
        // The end tile has a single link and the middle one has east and west opposite each other,
        // hence One and TwoStraight.
        Assert.Same(settings.GetDirectionMesh(DirectionConnection.One), tiles[0].NodeVisuals!.DirectionMesh!.Mesh);
        Assert.Same(settings.GetDirectionMesh(DirectionConnection.TwoStraight), tiles[1].NodeVisuals!.DirectionMesh!.Mesh);
        Assert.Same(before[2], tiles[2].NodeVisuals!.DirectionMesh!.Mesh);
        // Without this, the first check could pass on a mesh that was already in place before the
        // frame.
        Assert.DoesNotContain(settings.GetDirectionMesh(DirectionConnection.One), before);
    }

    [Fact]
    public void Two_sectors_share_global_indices_and_link_across()
    {
        int imported = 0;
        f.Builder.OnSectorsImported += () => imported++;
        Assert.True(f.Import(TwoSectors));
        Assert.Equal(1, imported);
        var nodes = f.Builder.NodeInstances;
        Assert.Equal(3, nodes.Count);
        var north = f.Builder.SectorInstances[1];
        // Global node 2 is North's local node 0, because South's two tiles come first.
        Assert.Same(nodes[2], north.GetNode(0));
        Assert.Same(nodes[2], nodes[1].GetNeighbour(Direction.North));
        Assert.Same(nodes[1], nodes[2].GetNeighbour(Direction.South));
        Assert.Equal("Sector: North", north.Name);
        Assert.Equal("North", north.m_SaveGameVariable);

        // The listed object now sits under its tile with its record's local values.
        var exit = Assert.IsType<Exit>(f.Builder.LevelObjectInstances[1]);
        Assert.Same(nodes[2].Transform, exit.Transform.Parent);
        Assert.Equal(new Vector3(1.5f, 0, -0.25f), exit.Transform.LocalPosition);
        // North stands at z 8, so the local -0.25 becomes 7.75 in the world.
        Assert.Equal(new Vector3(1.5f, 0, 7.75f), exit.Transform.Position);
        Assert.False(exit.IsEnabled);
        Assert.Equal(LevelObjectColor.Interactive20, Assert.IsType<LinkableObjectInfo>(exit.ObjectInfo).Color);
        // The name uses the tile's place within its sector, 0 / 0 although the sector is at z 8,
        // followed by what stands on the tile.
        Assert.Equal("Tile (0 / 0) - Exit - Bug", nodes[2].Name);

        var checkpoint = Assert.Single(f.Checkpoints.LevelMakerCheckpoints);
        Assert.Same(nodes[0], checkpoint.Node);
        Assert.Equal(f.Builder.SectorInstances, checkpoint.LevelSectors);
        var bug = Assert.IsType<BugEnemy>(Assert.Single(f.Builder.EnemyInstances));
        Assert.Same(nodes[2], bug.StartNode);
        // Unlike the exit, the enemy hangs under its sector and not under its tile; the tile knows
        // it only through its Characters list.
        Assert.Same(north.Transform, bug.Transform.Parent);
        Assert.Contains(bug, nodes[2].Characters);
    }

    [Theory]
    [InlineData(50, LevelObjectColor.Interactive20)]
    [InlineData(0, LevelObjectColor.None)]
    [InlineData(7, LevelObjectColor.Interactive7)]
    public void A_link_colour_is_checked_up_to_99_and_read_clamped_to_20(int written, LevelObjectColor read)
    {
        // A value of 50 passes the check and is read as 20, while 7 and 0 are read as they stand.
        Assert.True(f.Import("[{\"name\":\"S\",\"nodes\":[{\"type_id\":\"0000\"}],\"levelobjects\":[{\"type_id\":\"0001\",\"ObjectInfo\":{\"colorI\":" + written + "}}]}]"));
        var info = Assert.IsType<LinkableObjectInfo>(f.Builder.LevelObjectInstances[0].ObjectInfo);
        Assert.Equal(read, info.Color);
        // The colour's number is also its index into the theme's material list, so reordering
        // either one would break the link colours.
        Assert.Same(f.Builder.LevelTheme!.InteractableMaterials[(int)read], info.GetLinkedMaterial((int)read));
        // 100 is the first value over the limit, and it fails the import instead of being clamped.
        Assert.False(f.Import("[{\"name\":\"S\",\"nodes\":[{\"type_id\":\"0000\"}],\"levelobjects\":[{\"type_id\":\"0001\",\"ObjectInfo\":{\"colorI\":100}}]}]"));
    }

    [Fact]
    public void A_rotated_sector_keeps_its_records_local_values()
    {
        Assert.True(f.Import(RotatedSector));
        var sector = f.Builder.SectorInstances[0];
        var tile = f.Builder.NodeInstances[1];
        Assert.Equal(270f, RecordNumbers.Euler(sector.Transform.Rotation).Y, 3);
        Assert.True(Vector3.Distance(new Vector3(4, 0, 0), tile.Transform.LocalPosition) < 1e-4f);
        // Turned -90 about y, the sector's east is world north.
        Assert.True(Vector3.Distance(new Vector3(16, 0, -4), tile.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void Numbers_are_written_rounded_within_0_to_360_and_zero_vectors_are_left_out()
    {
        Assert.True(f.Import(ThreeInARow));
        var exit = f.Builder.LevelObjectInstances[0];
        // Positions are written with five decimals, so 0.1234567 becomes 0.12346, and the -90
        // degrees set next is written as 270.
        exit.Transform.LocalPosition = new Vector3(0.1234567f, 0, 0);
        exit.Transform.LocalRotation = Rotation.Euler(0, -90, 0);
        Assert.EndsWith("\"levelobjects\":[{\"type_id\":\"0001\",\"position\":[0.12346,0,0],\"rotation\":[0,270,0],\"ObjectInfo\":{\"colorI\":3}}]}]", f.Export());

        // At five decimals 0.000001 rounds to zero, so the whole position is left out. The angle
        // just short of a full turn is written as a small negative, -0.005, which is the exception
        // to the range of 0 to 360.
        exit.Transform.LocalPosition = new Vector3(0, 1e-6f, 0);
        exit.Transform.LocalRotation = Rotation.Euler(0, 359.995f, 0);
        Assert.Contains("{\"type_id\":\"0001\",\"rotation\":[0,-0.005,0],\"ObjectInfo\"", f.Export());
        exit.Transform.LocalRotation = Rotation.Euler(0, 359.993f, 0); // below the threshold it stays
        Assert.Contains("\"rotation\":[0,359.99", f.Export());
        exit.Transform.LocalRotation = Quaternion.Identity;
        Assert.Contains("{\"type_id\":\"0001\",\"ObjectInfo\"", f.Export());
    }

    [Fact]
    public void A_failed_export_lists_every_failing_sector_and_returns_none()
    {
        // Node 0 lies in South and object 1 in North, so the two broken records are in different
        // sectors. An export that stopped at the first failure would name only one of them.
        Assert.True(f.Import(TwoSectors));
        ((LevelMakerNode)f.Builder.NodeInstances[0]).SetOriginalTemplate(null);
        f.Builder.LevelObjectInstances[1].SetOriginalTemplate(null);
        Assert.Null(f.Builder.ExportSectors());
        var entry = Assert.Single(f.Errors, e => e.StartsWith(LevelMaker.ExportHeader, StringComparison.Ordinal));
        Assert.Contains("Node doesn't have a typeID", entry);
        Assert.Contains("LevelObject doesn't have a typeID", entry);
    }

    [Fact]
    public void A_passed_check_raises_the_imported_event_even_when_the_build_fails()
    {
        // A catalogue whose character entry is no enemy: the check passes, the build refuses it.
        var settings = LevelMakerCatalogueDefinition.LoadSettings();
        var plain = GameObject.CreateTemplate("Walker").AddComponent<Character>();
        // The new tab goes after the existing ones, and the document below addresses its only
        // entry as 0100.
        settings.m_LevelMakerObjectList.m_CharacterObjectTabs.Add(new CharacterEditorTabData { m_CharacterData = { plain } });
        using var g = new LevelDocumentFixture(settings);
        int imported = 0;
        g.Builder.OnSectorsImported += () => imported++;
        Assert.False(g.Import("""[{"name":"S","nodes":[{"type_id":"0000"}],"enemies":[{"type_id":"0100","node_id":0}]}]"""));
        Assert.Equal(1, imported);
        // The tile was built before the enemy was refused, and a failed build does not take it
        // away again.
        Assert.Single(g.Builder.NodeInstances);
        Assert.Contains("Enemy (0) 'type_id' names a character that is not an enemy", Assert.Single(g.ImportLines()));
    }
}

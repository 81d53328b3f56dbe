/*
 * Loads one scene per theory case in a headless host and checks the strip meshes of its linked
 * tiles. Definitions and scenes are registered first because the load finds its scene by key, and
 * the tiles are searched after five frames. The level settings supply the meshes that count as
 * valid strips.
 */
using Engine.Assets;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.LevelEditor;

namespace Nimbrel.Tests.LevelEditor;

/// <summary>Every kind of level scene shows the link strips of its tiles the same way, inactive sectors included.</summary>
public class LevelStripsTests
{
    private static string Community(string name) => Path.Combine(Protocol.Platform.ContentDirectory.Root, "levels", "community", name + ".json");

    public static TheoryData<string> Scenes => new()
    {
        CampaignScenes.C1L1.SceneKey, CampaignScenes.C1L2.SceneKey, Nimbrel.Demo.StoryCheckpointsScene.Key, Nimbrel.Demo.StoryEffectsScene.Key,
        LevelScene.DocumentPrefix + Community("demo_switches"), LevelScene.DocumentPrefix + Community("demo_everything"),
        LevelEditorScene.DocumentPrefix + Community("demo_teleports"),
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_linked_tile_shows_the_strip_of_its_links(string key)
    {
        var host = new HeadlessHost();
        using var log = Log.Capture();
        DefinitionRegistry.RegisterAssembly(typeof(Node).Assembly);
        CampaignScenes.Register();
        Nimbrel.Demo.StoryCheckpointsScene.Register();
        Nimbrel.Demo.StoryEffectsScene.Register();
        // Both registrations get the key whatever its prefix, and no result is asserted here.
        LevelScene.RegisterDocument(key);
        LevelEditorScene.RegisterDocument(key);
        host.World.SceneManager.LoadScene(key);
        host.Step(5);
        var settings = LevelDirector.LevelObjectSystemSettings;
        Assert.NotNull(settings);
        // One neighbour in any of directions 0 to 3 makes a tile count as linked.
        var tiles = GameObject.FindObjectsOfType<NodeVisuals>(includeInactive: true).Where(v => v.GetComponent<Node>() is { } n && Enumerable.Range(0, 4).Any(i => n.GetNeighbour((Direction)i) != null)).ToList();
        // Assert.All passes on an empty list, so at least four tiles are required first.
        Assert.True(tiles.Count > 3, "too few linked tiles: " + tiles.Count);
        var generated = Enum.GetValues<DirectionConnection>().Select(c => settings!.GetDirectionMesh(c)).Where(m => m != null).ToHashSet();
        // A tile without a direction mesh yields null, which the set excludes, so it fails here.
        Assert.All(tiles, v => Assert.Contains(v.DirectionMesh?.Mesh, generated));
        Assert.DoesNotContain(log.Entries, e => e.Text.StartsWith("Routine could not be started", StringComparison.Ordinal));
    }
}

/*
 * Checks how asset paths become short names, how a routine delivers a scene's name through a
 * callback, and what scene references accept. The routine test needs a headless host and a
 * component to run on, because its result arrives only as frames are stepped.
 */
using Engine.Assets;
using Engine.Runtime;
using Quillon.Utilities;
using Quillon.Utilities.RenderPipeline;

namespace Quillon.Tests.Utilities;

public class AssetCatalogUtilitiesTests
{
    private sealed class Runner : Component { }

    /// <summary>
    /// The cut is at the first dot and not the last, so "menu.backup.scene" gives "menu". A bare
    /// name and an empty string come back as they are.
    /// </summary>
    [Theory]
    [InlineData("Assets/Scenes/Level01.scene", "Level01")]
    [InlineData("Level01", "Level01")]
    [InlineData("scenes/menu.backup.scene", "menu")]
    [InlineData("", "")]
    public void Short_names_drop_folders_and_everything_after_the_first_dot(string path, string name)
        => Assert.Equal(name, AssetCatalogUtilities.ShortName(path));

    [Fact]
    public void The_name_routine_waits_for_the_catalog_and_sets_the_scene_name_once()
    {
        var host = new HeadlessHost();
        SceneManager.RegisterBuilder("scenes/SCN_Test", _ => { });
        var runner = new GameObject("r").AddComponent<Runner>();
        var names = new List<string>();
        var routine = runner.StartRoutine(AssetCatalogUtilities.GetAssetCatalogName(new AssetReference("scenes/SCN_Test"), names.Add));
        // The name must not arrive while the routine is being started. The limit of 10 frames
        // below keeps a stuck routine from hanging the test, and comparing the whole list catches
        // a second callback.
        Assert.Empty(names);
        host.StepUntil(() => !routine.IsRunning, maxFrames: 10);
        Assert.Equal(new[] { "SCN_Test" }, names);
    }

    [Fact]
    public void Scene_references_accept_only_scene_files_and_the_pipeline_lookup_answers_none()
    {
        Assert.True(new SceneCatalogReference().ValidateAsset("a/b.scene"));
        Assert.False(new SceneCatalogReference().ValidateAsset("a/b.png"));
        Assert.Equal("SCN_Main", (string)new SceneField("SCN_Main"));
        Assert.Null(RenderPipelineUtils.GetRendererFeature("Outline"));
    }
}

/*
 * Checks how asset loads behave over frames: a load call returns a pending handle at once, and
 * stepping the host completes it with a result or a failure. Most tests write files into a
 * temporary content folder, make its catalog current, start loads by key, and then step once
 * before reading results. The Loader component records what a running game object sees between
 * request and completion. Other tests cover key handling, scene loading through registered
 * builders, and location lookup.
 */
using System.Collections;
using System.Text;
using Engine.Assets;
using Engine.Platform;
using Engine.Runtime;
using Protocol.Json;

namespace Engine.Tests.Assets;

public class AssetLoadTests
{
    /// <summary>
    /// Starts one load from inside the frame loop and notes the frame, phase and handle state at
    /// each point, since a test body can only look between steps.
    /// </summary>
    private sealed class Loader : Component
    {
        public AssetHandle<string>? Handle;
        public readonly List<string> Seen = new();
        public (long Frame, FramePhase Phase) CompletedAt;
        public (long Frame, string? Text) ResumedWith;

        protected override void OnUpdate()
        {
            // OnUpdate runs again on the second step; without this guard it would replace the
            // handle whose completion is being observed.
            if (Time.FrameCount != 1) return;
            Handle = AssetCatalog.LoadTextAsync("texts/hello");
            Handle.Completed += _ => CompletedAt = (Time.FrameCount, World.Current.CurrentPhase);
            Seen.Add($"update {Handle.IsDone}");
            StartRoutine(Wait());
        }

        protected override void OnLateUpdate()
        {
            // Shows that the load is still pending later in the frame that requested it, not just
            // straight after the call.
            if (Handle is not null && Time.FrameCount == 1) Seen.Add($"late {Handle.IsDone}");
        }

        private IEnumerator Wait()
        {
            // Yielding the handle suspends the routine until the load is done, so Result can be
            // read on the next line.
            yield return Handle;
            ResumedWith = (Time.FrameCount, Handle!.Result);
        }
    }

    [Fact]
    public void A_load_completes_in_the_next_frames_routines_step_and_wakes_its_routine()
    {
        var host = new HeadlessHost();
        using var content = new TempContent();
        content.File("texts/hello.txt", "hi there", "texts/hello").UseCatalog();
        var loader = new GameObject("loader").AddComponent<Loader>();

        host.Step();
        Assert.Equal(new[] { "update False", "late False" }, loader.Seen);
        Assert.Equal(AssetStatus.Pending, loader.Handle!.Status);
        Assert.Equal(0f, loader.Handle.Progress);

        host.Step();
        // The callback and the waiting routine both run in frame 2, one frame after the request;
        // the callback sees the Routines phase.
        Assert.Equal((2L, FramePhase.Routines), loader.CompletedAt);
        Assert.Equal((2L, "hi there"), loader.ResumedWith);
        Assert.Equal(AssetStatus.Succeeded, loader.Handle.Status);
        Assert.Equal(1f, loader.Handle.Progress);
    }

    [Fact]
    public void Typed_loads_give_text_bytes_images_and_json()
    {
        var host = new HeadlessHost();
        using var content = new TempContent();
        var picture = new Image(2, 1);
        // The pixel differs in every channel, alpha included, so swapped channels or a forced
        // opaque alpha would show up after the PNG round trip.
        picture.SetPixel(1, 0, new Rgba32(10, 20, 30, 40));
        // The three leading bytes are the UTF-8 byte order mark; the text load must strip them, or
        // the result would not equal "één".
        content.File("a/bom.txt", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("één")], "a/bom")
            .File("a/raw.bin", [1, 2, 3], "a/raw")
            .File("a/pic.png", Png.Encode(picture), "a/pic")
            .File("a/doc.json", """{"b": 1, "a": [true]}""", "a/doc")
            .UseCatalog();

        var text = AssetCatalog.LoadTextAsync("a/bom");
        var bytes = AssetCatalog.LoadBytesAsync("a/raw");
        var image = AssetCatalog.LoadImageAsync("a/pic");
        var json = AssetCatalog.LoadJsonAsync("a/doc");
        Assert.False(text.IsDone || bytes.IsDone || image.IsDone || json.IsDone);
        host.Step();

        Assert.Equal("één", text.Result);
        Assert.Equal(new byte[] { 1, 2, 3 }, bytes.Result);
        Assert.Equal(new Rgba32(10, 20, 30, 40), image.Result!.GetPixel(1, 0));
        // Writing the node back gives compact JSON with b still before a, so member order survives
        // loading.
        Assert.Equal("""{"b":1,"a":[true]}""", JsonWriter.Write(json.Result!));
    }

    /// <summary>
    /// Each case holds a delegate, not a handle, so the load starts inside the test, once its host
    /// and catalog exist.
    /// </summary>
    public static TheoryData<string, Func<AssetHandle>> Failures => new()
    {
        { "unknown key", () => AssetCatalog.LoadTextAsync("nothing/here") },
        { "file gone", () => AssetCatalog.LoadBytesAsync("b/gone") },
        { "not a png", () => AssetCatalog.LoadImageAsync("b/notpng") },
        { "broken json", () => AssetCatalog.LoadJsonAsync("b/broken") },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_load_completes_later_with_none_and_an_error(string what, Func<AssetHandle> load)
    {
        var host = new HeadlessHost();
        using var content = new TempContent();
        // Entry adds a key to the catalog without writing its file, which gives the "file gone"
        // case; the other two files exist but hold content their loaders cannot parse.
        content.File("b/notpng.png", "GIF89a", "b/notpng").File("b/broken.json", "{\"a\": ", "b/broken")
            .Entry("b/gone", "b/gone.bin").UseCatalog();
        using var log = Log.Capture();

        var handle = load();
        Assert.False(handle.IsDone, what);
        // Even an unknown key reports nothing at the call itself: the failure and its single error
        // arrive with the next step.
        Assert.Empty(log.Entries);
        host.Step();

        Assert.True(handle.IsDone);
        Assert.Equal(AssetStatus.Failed, handle.Status);
        Assert.Null(handle.ResultObject);
        var error = Assert.Single(log.OfLevel(LogLevel.Error));
        Assert.Contains(handle.Key, error.Text);
    }

    [Fact]
    public void Releasing_before_completion_drops_the_result_quietly()
    {
        var host = new HeadlessHost();
        using var content = new TempContent();
        content.File("t.txt", "x", "t").UseCatalog();
        using var log = Log.Capture();
        var handle = AssetCatalog.LoadTextAsync("t");
        // Released while still pending. The handle nevertheless becomes done on the next step,
        // with a null result and no error logged.
        handle.Release();
        host.Step();
        Assert.True(handle.IsDone);
        Assert.Null(handle.Result);
        Assert.Empty(log.OfLevel(LogLevel.Error));
    }

    /// <summary>
    /// The folder part is cut before the dot is looked for: "dir.v2/name" gives "name", not "dir",
    /// and "nl_NL.flag.png" stops at its first dot and gives "nl_NL".
    /// </summary>
    [Theory]
    [InlineData("Assets/Scenes/Level01.unity", "Level01")]
    [InlineData("Level01", "Level01")]
    [InlineData("ui/flags/nl_NL.flag.png", "nl_NL")]
    [InlineData("dir.v2/name", "name")]
    [InlineData("", "")]
    public void Primary_key_is_the_last_part_before_its_first_dot(string key, string expected) =>
        Assert.Equal(expected, AssetCatalog.PrimaryKey(key));

    [Fact]
    public void Keys_are_valid_for_catalog_entries_and_scene_builders_only()
    {
        var host = new HeadlessHost();
        using var content = new TempContent();
        content.File("ok.txt", "x", "ok").UseCatalog();
        SceneManager.RegisterBuilder("scenes/test_asset_scene", scene => new GameObject("built"));
        using var log = Log.Capture();
        // This replaces the catalog set above with one over the same root. The path of "evil"
        // climbs out of that root, so its key is not valid and one error is logged, while the "ok"
        // entry beside it still works.
        AssetCatalog.Use(CatalogIndex.FromEntries(content.Root, [KeyValuePair.Create("ok", "ok.txt"), KeyValuePair.Create("evil", "../outside.txt")]));

        Assert.True(AssetCatalog.IsValidKey("ok"));
        // No catalog entry has this key; the registered builder alone makes it valid.
        Assert.True(AssetCatalog.IsValidKey("scenes/test_asset_scene"));
        Assert.False(AssetCatalog.IsValidKey("evil"));
        Assert.False(AssetCatalog.IsValidKey(""));
        Assert.Single(log.OfLevel(LogLevel.Error));
    }

    [Fact]
    public void Scene_keys_load_through_the_scene_builders()
    {
        var host = new HeadlessHost();
        SceneManager.RegisterBuilder("scenes/test_asset_scene", scene => new GameObject("built"));
        var handle = AssetCatalog.LoadSceneAsync("scenes/test_asset_scene", LoadSceneMode.Additive);
        Assert.False(handle.IsDone);
        host.Step();
        Assert.Equal(AssetStatus.Succeeded, handle.Status);
        // The scene takes its name from the last part of the key.
        Assert.Equal("test_asset_scene", handle.Result!.Name);
        Assert.NotNull(GameObject.Find("built"));
    }

    [Fact]
    public void Locations_name_the_file_of_a_key_and_none_for_an_unknown_key()
    {
        var host = new HeadlessHost();
        using var content = new TempContent();
        content.File("scenes/level01.scene.json", "{}", "scenes/level01").UseCatalog();
        var known = AssetCatalog.LoadLocationsAsync("scenes/level01");
        var unknown = AssetCatalog.LoadLocationsAsync("scenes/none");
        host.Step();
        var location = Assert.Single(known.Result!);
        Assert.Equal("scenes/level01.scene.json", location.Path);
        Assert.Equal("level01", location.PrimaryKey);
        // An unknown key yields an empty list here, not a null result as in a failed asset load.
        Assert.Empty(unknown.Result!);
    }
}

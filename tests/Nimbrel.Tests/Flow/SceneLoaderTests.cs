/*
 * Drives a SceneLoader and an ImageFader on a headless host to check the loader's scene stack, its
 * guard while the top scene loads, its progress value and its fades. A load does not finish inside
 * the call that starts it. The tests therefore look at the pending state first, step the host some
 * frames, and then look at the result. Most tests share the path Rig, Load, Step, with scenes
 * built in code.
 */
using Engine.Assets;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Flow;

namespace Nimbrel.Tests.Flow;

public class SceneLoaderTests
{
    private const string A = "SCN_LoaderTestA", B = "SCN_LoaderTestB";

    /// <summary>
    /// Gives both names a builder that creates one object. A key with no builder, such as
    /// SCN_LoaderTestNone further down, serves as the failing load.
    /// </summary>
    private static void RegisterScenes()
    {
        SceneManager.RegisterBuilder(A, s => _ = new GameObject("a"));
        SceneManager.RegisterBuilder(B, s => _ = new GameObject("b"));
    }

    /// <summary>
    /// Hands back the host along with the loader because the caller must step it; a load stays
    /// pending until frames pass.
    /// </summary>
    private static (HeadlessHost Host, SceneLoader Loader) Rig()
    {
        var host = new HeadlessHost();
        RegisterScenes();
        var loader = new GameObject("loader").AddComponent<SceneLoader>();
        return (host, loader);
    }

    /// <summary>
    /// The key serves as scene name and asset reference alike, so IsOpen can find the scene by the
    /// same string.
    /// </summary>
    private static SceneLoadOperation Load(SceneLoader loader, string key, bool push = true, bool fade = false)
        => loader.LoadSceneFromCatalog(key, new AssetReference(key), LoadSceneMode.Additive, true, push, fade);

    private static bool IsOpen(string name) => SceneManager.Current.GetSceneByName(name) != null;

    [Fact]
    public void While_the_top_loads_a_stacked_scene_gets_its_operation_back_even_an_older_loaded_one()
    {
        var (host, loader) = Rig();
        var a = Load(loader, A);
        host.Step(3);
        Assert.True(a.IsLoaded);
        var b = Load(loader, B);
        Assert.True(loader.IsLoadingAScene);
        using var log = Log.Capture();
        // A has finished, but B on top is still loading, so the request for A returns its old
        // operation instead of starting a new one.
        Assert.Same(a, Load(loader, A));
        Assert.Same(b, Load(loader, B));
        // The warning names the scene that was asked for, A, and not B, which is the one loading.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("Trying to load a scene that is already being loaded (" + A + "). This is not allowed!"));
        // The two refused requests pushed nothing; the entries are those of the first two loads.
        Assert.Equal(2, loader.ActiveSceneStack.Count);
    }

    [Fact]
    public void With_nothing_loading_the_same_scene_loads_again_and_is_pushed_again()
    {
        var (host, loader) = Rig();
        var first = Load(loader, A);
        host.Step(3);
        // The top has finished loading, so the guard no longer applies and A gets a second
        // operation and a second stack entry.
        var second = Load(loader, A);
        Assert.NotSame(first, second);
        Assert.Equal(2, loader.ActiveSceneStack.Count);
        Assert.False(loader.SceneIsLoaded(A)); // the top one of that name decides
        host.Step(3);
        Assert.True(loader.SceneIsLoaded(A));
    }

    [Fact]
    public void Progress_follows_the_top_and_is_zero_on_an_empty_stack()
    {
        var (host, loader) = Rig();
        Assert.Equal(0f, loader.GetProgress());
        Load(loader, A);
        host.Step(3);
        Assert.Equal(1f, loader.GetProgress());
        Load(loader, B);
        // A still sits complete below, but only the pending B on top counts, so progress drops
        // from 1 again.
        Assert.True(loader.GetProgress() < 1f);
    }

    [Fact]
    public void Unloading_all_while_the_top_loads_empties_the_stack_and_closes_the_late_scene_when_it_arrives()
    {
        var (host, loader) = Rig();
        Load(loader, A);
        host.Step(3);
        Load(loader, B);
        // The stack empties at once, while B is still on its way. The frames stepped below let B
        // arrive and be closed.
        loader.UnloadScenes();
        Assert.Empty(loader.ActiveSceneStack);
        host.Step(5);
        Assert.False(IsOpen(A));
        Assert.False(IsOpen(B));
    }

    [Fact]
    public void Unloading_the_top_skips_a_loading_top_and_otherwise_makes_the_next_top_active()
    {
        var (host, loader) = Rig();
        Load(loader, A);
        host.Step(3);
        Load(loader, B);
        // B is still loading, so this call changes nothing and both entries stay.
        loader.UnloadTopScene();
        Assert.Equal(2, loader.ActiveSceneStack.Count);
        host.Step(3);
        Assert.Equal(B, SceneManager.Current.ActiveScene?.Name);
        loader.UnloadTopScene();
        host.Step(2);
        Assert.False(IsOpen(B));
        // With B gone, A is the top of the stack and becomes the active scene again.
        Assert.Equal(A, SceneManager.Current.ActiveScene?.Name);
        Assert.Single(loader.ActiveSceneStack);
    }

    [Fact]
    public void A_load_that_is_not_pushed_is_not_guarded_and_a_failed_load_still_completes()
    {
        var (host, loader) = Rig();
        int activated = 0;
        loader.SceneActivatedEvent += () => activated++;
        var loose = Load(loader, A, push: false);
        Assert.Empty(loader.ActiveSceneStack);
        // The load is running but has no stack entry, so the loader does not count as loading and
        // accepts the next request.
        Assert.False(loader.IsLoadingAScene);
        var missing = Load(loader, "SCN_LoaderTestNone");
        host.Step(3);
        Assert.True(loose.IsLoaded);
        // The failed load must still end as loaded; otherwise it would stay a loading top and hold
        // back later loads.
        Assert.True(missing.IsLoaded);
        // One activation comes from the loose load and one from the failed load.
        Assert.Equal(2, activated);
        Assert.False(loader.IsLoadingAScene);
    }

    [Fact]
    public void A_fading_load_covers_the_screen_and_uncovers_it_when_done_and_without_a_fader_just_loads()
    {
        var (host, loader) = Rig();
        // No fader is assigned yet, so the fade request must neither throw nor stop the load.
        Assert.True(Load(loader, A, fade: true) is not null);
        host.Step(3);
        Assert.True(IsOpen(A));

        var fader = new GameObject("fader").AddComponent<ImageFader>();
        fader.m_Image = fader.GameObject.AddComponent<CanvasImage>();
        loader.m_ImageFader = fader;
        host.Step();
        Assert.Equal(0f, fader.Alpha);
        fader.SetAlphaMax();
        var b = Load(loader, B, fade: true);
        // The tween exists as soon as the load is requested, before any frame is stepped.
        Assert.NotNull(fader.m_CurrentTweener);
        host.StepSeconds(0.6f);
        Assert.True(b.IsLoaded);
        Assert.Null(fader.m_CurrentTweener);
        Assert.Equal(0f, fader.Alpha, 3);
    }

    [Fact]
    public void Fade_in_and_out_runs_once_at_a_time_and_ends_at_zero_not_the_minimum()
    {
        var host = new HeadlessHost();
        RegisterScenes();
        var fader = new GameObject("fader").AddComponent<ImageFader>();
        fader.m_Image = fader.GameObject.AddComponent<CanvasImage>();
        fader.m_MinAlpha = 0.2f;
        host.Step();
        fader.FadeInAndOut(0.8f, 1f);
        // The first fade is still running, so this call only replaces the stored maximum; the
        // running fade keeps its own peak of 0.8 and its length of 1 second.
        fader.FadeInAndOut(0.5f, 4f);
        Assert.Equal(0.5f, fader.m_MaxAlpha);
        host.StepSeconds(0.5f);
        Assert.Equal(0.8f, fader.Alpha, 2);
        // This makes 1.1 seconds in total, past the first fade's 1 second. Alpha ends at 0
        // although m_MinAlpha is 0.2.
        host.StepSeconds(0.6f);
        Assert.Equal(0f, fader.Alpha, 2);
        Assert.Null(fader.m_ShowDuration);

        // This fader has no image, so the call logs a message instead of fading.
        var bare = new GameObject("bare").AddComponent<ImageFader>();
        using var log = Log.Capture();
        bare.FadeInAndOut(1f, 1f);
        Assert.Contains(log.Entries, e => e.Text == "No Text Found for ImageFader!");
    }
}

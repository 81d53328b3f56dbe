/*
 * Checks how a level theme spreads from the builder to music, camera, tiles and toggles, and how
 * the level quota is read from server replies. The constructor connects a loop manager and a
 * camera to the fixture's builder and records theme changes by name in m_Changes. Tests then
 * change the theme through an import, a direct call or a toggle and compare that list and the
 * number of music starts before and after. The quota test stands apart: it feeds replies to a
 * static class and reads its text after each one.
 */
using Engine.Audio;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Audio;
using Nimbrel.LevelEditor;
using Quillon.WebAPI;

namespace Nimbrel.Tests.LevelEditor;

/// <summary>Level themes on the builder and the toggles, and the level quota read from canned replies.</summary>
public class LevelThemeTests : IDisposable
{
    private readonly AudioLoopManager m_Loops;
    private readonly LevelDocumentFixture f;
    private readonly Camera m_Camera;
    private readonly List<string> m_Changes = new();

    public LevelThemeTests()
    {
        // The fixture comes first because the lines below take the builder from it. The change
        // handler is attached last, so a theme set while the fixture is built does not appear in
        // m_Changes.
        f = new LevelDocumentFixture();
        m_Loops = AudioSetup.CreateLoopManager(new AudioMixer());
        m_Camera = new GameObject("Camera").AddComponent<Camera>();
        f.Builder.m_Camera = m_Camera;
        f.Builder.OnLevelThemeChanged += t => m_Changes.Add(t.Name);
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Adds up the plays of both audio sources, because a transition can start the new clip on
    /// either of them. It steps three frames first so that a pending change can take effect, which
    /// means that calling it also moves the host on. Compare two readings and do not rely on one
    /// total.
    /// </summary>
    private int MusicStarts()
    {
        var track = m_Loops.GetAudioLoop(AudioTrackSettings.TrackID.DEFAULT)!;
        f.Host.Step(3);
        return track.AudioSource.PlayCount + track.TransitionAudioSource.PlayCount;
    }

    /// <summary>
    /// One sector with a single tile, so NodeInstances[0] is the whole level.
    /// </summary>
    private const string Level = """[{"name":"S","nodes":[{"type_id":"0000"}]}]""";

    [Fact]
    public void The_builder_starts_in_theme_0_and_an_import_with_that_index_changes_nothing()
    {
        Assert.Same(f.Settings.GetLevelTheme(0), f.Builder.LevelTheme);
        Assert.Same(f.Builder.LevelTheme!.NodeTheme, f.Builder.NodeTheme);
        int starts = MusicStarts();
        // Theme 0 is already in use, so the import builds the level but raises no change and
        // leaves the music playing.
        Assert.True(f.Builder.ImportSectors(Protocol.Json.JsonNode.Parse(Level), 0));
        Assert.Empty(m_Changes);
        Assert.Equal(starts, MusicStarts());
        Assert.Same(f.Builder.NodeTheme, f.Builder.NodeInstances[0].NodeVisuals!.NodeTheme);
    }

    [Fact]
    public void Another_index_switches_music_background_and_tiles_and_an_unknown_one_falls_back_to_0()
    {
        int starts = MusicStarts();
        Assert.True(f.Builder.ImportSectors(Protocol.Json.JsonNode.Parse(Level), 2));
        Assert.Equal(new[] { "hacker_den" }, m_Changes);
        Assert.Equal(starts + 1, MusicStarts());
        // The new clip may be on either source, so the transition source is read when the main one
        // has no clip.
        Assert.Equal("music_hacker", m_Loops.GetAudioLoop(AudioTrackSettings.TrackID.DEFAULT)!.AudioSource.Clip?.Name
            ?? m_Loops.GetAudioLoop(AudioTrackSettings.TrackID.DEFAULT)!.TransitionAudioSource.Clip?.Name);
        Assert.Equal(Color.TryParseHex("#22252E", out var graphite) ? graphite : Color.White, m_Camera.ClearColor);
        Assert.Same(f.Settings.GetLevelTheme(2)!.NodeTheme, f.Builder.NodeInstances[0].NodeVisuals!.NodeTheme);

        // Theme 7 does not exist, yet the import succeeds: it switches back to theme 0, recorded
        // as "data_village", and logs a warning.
        Assert.True(f.Builder.ImportSectors(Protocol.Json.JsonNode.Parse(Level), 7));
        Assert.Equal(new[] { "hacker_den", "data_village" }, m_Changes);
        Assert.Contains(f.Log.OfLevel(LogLevel.Warning), e => e.Text == "Level theme 7 does not exist; theme 0 is used.");
    }

    [Fact]
    public void Setting_the_current_theme_rebuilds_from_the_latest_snapshot_and_restarts_the_music()
    {
        var session = new GameObject("Session").AddComponent<LevelMakerManager>();
        session.m_LevelMaker = f.Builder;
        Assert.True(f.Import(Level));
        // The rebuild reads the latest snapshot, so the imported level has to be saved before the
        // theme is set.
        session.SaveHistory(true);
        var before = f.Builder.NodeInstances[0];
        int starts = MusicStarts();
        // Unlike an import with the current index, this call does not skip a theme that is already
        // set. The tile is replaced by a new instance, while the count stays at one.
        f.Builder.SetLevelTheme(f.Builder.LevelTheme!);
        Assert.Equal(new[] { "data_village" }, m_Changes);
        Assert.Equal(starts + 1, MusicStarts());
        Assert.NotSame(before, f.Builder.NodeInstances[0]);
        Assert.Single(f.Builder.NodeInstances);
    }

    [Fact]
    public void Toggles_follow_the_theme_and_switching_one_off_changes_nothing()
    {
        var toggles = f.Settings.m_LevelThemes.Select(theme =>
        {
            var go = new GameObject("Toggle " + theme.Name);
            var toggle = go.AddComponent<CanvasToggle>();
            var t = go.AddComponent<LevelThemeToggle>();
            t.m_AssociatedLevelTheme = theme;
            t.m_LevelMaker = f.Builder;
            return toggle;
        }).ToList();
        f.Host.Step();
        Assert.Equal(new[] { true, false, false }, toggles.Select(t => t.IsOn));

        // Only switching on selects a theme. Switching off the current toggle leaves theme 0 in
        // place, and switching on the second selects theme 1 and leaves the others off.
        toggles[0].IsOn = false;
        Assert.Same(f.Settings.GetLevelTheme(0), f.Builder.LevelTheme);
        toggles[1].IsOn = true;
        Assert.Same(f.Settings.GetLevelTheme(1), f.Builder.LevelTheme);
        Assert.Equal(new[] { false, true, false }, toggles.Select(t => t.IsOn));
    }

    /// <summary>
    /// The slots add up as 5 level object materials (0 to 4), 21 interactable ones (5 to 25), 74
    /// empty slots (26 to 99) and the tile, edge and node materials at 100 to 102. Interactable
    /// material 7 thus sits in slot 12.
    /// </summary>
    [Fact]
    public void Combined_materials_have_103_slots_in_their_fixed_order()
    {
        var theme = f.Settings.GetLevelTheme(1)!;
        var all = theme.GetCombinedMaterials();
        Assert.Equal(103, all.Length);
        Assert.Equal(theme.LevelObjectMaterials, all.Take(5));
        Assert.Equal(theme.InteractableMaterials, all.Skip(5).Take(21));
        Assert.All(all.Skip(26).Take(74), Assert.Null);
        Assert.Same(theme.TileMaterial, all[100]);
        Assert.Same(theme.EdgeMaterial, all[101]);
        Assert.Same(theme.NodeMaterial, all[102]);
        Assert.Equal(0f, theme.InteractableMaterials[0].GetColor(LevelThemeDefinition.DiffuseColorProperty).A);
        Assert.Equal(LevelThemeDefinition.LinkColor(7), theme.InteractableMaterials[7].GetColor(LevelThemeDefinition.DiffuseColorProperty));
    }

    [Fact]
    public void The_quota_reads_0_of_minus_1_until_a_good_reply()
    {
        int calls = 0;
        Assert.Equal("0 / -1", LevelMakerMyLevelAmount.AmountPretty);
        // Neither an error code nor an empty body with status 0 may mark the quota as read or run
        // the callback.
        LevelMakerMyLevelAmount.OnQuotaReply(new WebAPI.WebCommunicationResult("""{"error":3}""", 200), () => calls++);
        Assert.False(LevelMakerMyLevelAmount.Initialized);
        LevelMakerMyLevelAmount.OnQuotaReply(new WebAPI.WebCommunicationResult("", 0), () => calls++);
        Assert.Equal("0 / -1", LevelMakerMyLevelAmount.AmountPretty);
        Assert.Equal(0, calls);
        Assert.Contains(f.Errors, e => e == "Getting custom level meta data failed with error code: NotLoggedIn (3)");
        Assert.Contains(f.Errors, e => e == "Getting custom level meta data failed with error unknown error");

        LevelMakerMyLevelAmount.OnQuotaReply(new WebAPI.WebCommunicationResult("""{"error":0,"maxAmountOfLevels":10,"userLevels":3}""", 200), () => calls++);
        Assert.True(LevelMakerMyLevelAmount.Initialized);
        Assert.Equal("3 / 10", LevelMakerMyLevelAmount.AmountPretty);
        Assert.Equal(1, calls);
        // A failed reply after a good one keeps the last known numbers, and a null callback is
        // accepted here.
        LevelMakerMyLevelAmount.OnQuotaReply(new WebAPI.WebCommunicationResult("""{"error":2}""", 200), null);
        Assert.Equal("3 / 10", LevelMakerMyLevelAmount.AmountPretty);
    }
}

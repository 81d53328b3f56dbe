/*
 * Runs the cut-scene tracks for animator triggers, canvases, teleports, input blocking, audio
 * loops and materials. Apart from the test that calls Choose directly, a timeline is written as
 * JSON, parsed by Director, bound by track name where the track needs an object, and driven by
 * director calls and host frames. Effects are often read straight after a director call, because
 * they must show before another frame runs. CutsceneTracks.Register has to come before the first
 * timeline is parsed.
 */
using Engine.Animation;
using Engine.Audio;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Timeline;
using Engine.UI;
using Nimbrel.Audio;
using Nimbrel.Core;
using Protocol.Json;
using Quillon.General;

namespace Nimbrel.Tests.Narrative;

/// <summary>The cut-scene tracks on the headless engine at 30 frames a second.</summary>
public sealed class CutsceneTrackTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(delta: 1f / 30f);
    private readonly CapturingLogSink m_Log = Log.Capture();

    public CutsceneTrackTests()
    {
        Engine.Assets.DefinitionRegistry.RegisterAssembly(typeof(Node).Assembly);
        CutsceneTracks.Register();
    }

    public void Dispose() => m_Log.Dispose();

    /// <summary>
    /// Builds a timeline from track objects that are already JSON and puts it on a new director,
    /// which the caller still has to bind and play. The duration is written with the invariant
    /// culture, since a decimal comma would break the JSON.
    /// </summary>
    private static PlayableDirector Director(string tracks, double duration = 1)
    {
        var asset = TimelineAsset.FromJson(JsonNode.Parse("{\"name\":\"t\",\"duration\":" + duration.ToString(System.Globalization.CultureInfo.InvariantCulture) + ",\"tracks\":[" + tracks + "]}")!, out var error);
        Assert.True(asset != null, error);
        var director = new GameObject("Cut-scene").AddComponent<PlayableDirector>();
        director.Asset = asset;
        return director;
    }

    private static Animator Animator(params string[] triggers)
    {
        var animator = new GameObject("Animated").AddComponent<Animator>();
        // Idle is the only state and no transition is given, so a trigger stays set until Collect
        // takes it back.
        animator.Controller = new AnimatorController("a", triggers.Select(t => new AnimatorParameter(t, AnimatorParameterType.Trigger)), new[] { new AnimatorState("Idle") });
        return animator;
    }

    /// <summary>Counts the triggers set since the last look, and takes them back.</summary>
    private static void Collect(Animator animator, Dictionary<string, int> counts)
    {
        foreach (var name in counts.Keys.ToArray())
        {
            if (!animator.IsTriggerSet(name)) continue;
            counts[name]++;
            animator.ResetTrigger(name);
        }
    }

    // Steps: "play", "stop", "pause", "resume", "back" (the play head to 0 while playing), or a number of frames.
    [Theory]
    [InlineData("under the play head in the first frame", 0, 0.5, "play", 1)]
    [InlineData("0.02 s between two frames", 0.07, 0.02, "play 15", 0)]
    [InlineData("stop and play again", 0, 0.5, "play 3 stop play 3", 2)]
    [InlineData("pause and resume", 0, 0.5, "play 3 pause 3 resume 3", 1)]
    [InlineData("jumping back", 0, 0.5, "play 6 back 6", 1)]
    [InlineData("played to the end twice", 0.2, 0.1, "play 40 play 40", 2)]
    public void A_clip_fires_once_per_graph_in_the_first_frame_its_weight_is_above_half(string what, double start, double duration, string steps, int fires)
    {
        // At 30 frames a second the play head visits about 0.067 and 0.1, so the clip from 0.07 to
        // 0.09 is stepped over and fires 0 times. 40 frames are 1.33 s, past the 1 s timeline, so
        // the second play starts a new graph and the clip fires again. A pause or a jump back
        // keeps the graph, hence one fire.
        var animator = Animator("Fire");
        var director = Director("{\"kind\":\"AnimatorTriggerTrack\",\"name\":\"a\",\"clips\":[{\"start\":" + start.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + ",\"duration\":" + duration.ToString(System.Globalization.CultureInfo.InvariantCulture) + ",\"settings\":{\"triggers\":[{\"trigger_name\":\"Fire\",\"chance\":1}]}}]}");
        director.SetGenericBinding("a", animator);
        var counts = new Dictionary<string, int> { ["Fire"] = 0 };
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "play": director.Play(); break;
                case "stop": director.Stop(); break;
                case "pause": director.Pause(); break;
                case "resume": director.Resume(); break;
                case "back": director.Time = 0; break;
                default:
                    for (int i = 0; i < int.Parse(step, System.Globalization.CultureInfo.InvariantCulture); i++)
                    {
                        m_Host.Step();
                        Collect(animator, counts);
                    }
                    break;
            }
            // Looks again after each command, because Play can set a trigger before any frame has
            // run.
            Collect(animator, counts);
        }
        Assert.True(fires == counts["Fire"], what + ": " + counts["Fire"] + " fires");
    }

    [Fact]
    public void Chances_1_and_3_choose_by_one_draw_in_0_to_3_of_the_seeded_source()
    {
        var animator = Animator("Wave", "Jump");
        var director = Director("{\"kind\":\"AnimatorTriggerTrack\",\"name\":\"a\",\"clips\":[{\"start\":0,\"duration\":0.5,\"settings\":{\"triggers\":[" +
                                "{\"trigger_name\":\"Wave\",\"chance\":1},{\"trigger_name\":\"Jump\",\"chance\":3}]}}]}");
        director.SetGenericBinding("a", animator);
        // Both sources start from the same seed, so draws repeats the mixer's numbers one for one
        // as long as each play takes exactly one draw. The mixer's source is static and must be
        // set before the first Play.
        AnimatorTriggerMixerBehaviour.Random = new RandomSource(2026);
        var draws = new RandomSource(2026);
        var counts = new Dictionary<string, int> { ["Wave"] = 0, ["Jump"] = 0 };
        var expected = new Dictionary<string, int> { ["Wave"] = 0, ["Jump"] = 0 };
        for (int play = 0; play < 40; play++)
        {
            director.Play();
            Collect(animator, counts);
            // The chances add up to 4, so the draw is 0, 1, 2 or 3: 0 falls to Wave, whose share
            // is 1, and 1 to 3 fall to Jump.
            expected[draws.Range(0, 4) == 0 ? "Wave" : "Jump"]++;
        }
        Assert.Equal(expected, counts);
        Assert.Equal((13, 27), (counts["Wave"], counts["Jump"]));
    }

    [Theory]
    [InlineData("[]", null)]
    [InlineData("[{\"trigger_name\":\"Only\",\"chance\":0}]", "Only")]
    [InlineData("[{\"trigger_name\":\"A\",\"chance\":0},{\"trigger_name\":\"B\",\"chance\":0}]", null)]
    public void A_single_pair_is_always_set_and_no_chances_set_nothing(string pairs, string? chosen)
    {
        // A single pair is taken whatever its chance, even 0. With two pairs whose chances add up
        // to 0 nothing can be drawn, so the result is null, as for an empty list.
        var clip = AnimatorTriggerClip.FromSettings(JsonNode.Parse("{\"triggers\":" + pairs + "}")!);
        Assert.Equal(chosen, AnimatorTriggerMixerBehaviour.Choose(clip.m_Triggers, new RandomSource(1)));
    }

    [Fact]
    public void A_canvas_clip_with_show_off_hides_its_group_at_once_and_a_teleport_clip_without_its_node_stays_armed()
    {
        var group = new GameObject("Banner").AddComponent<CanvasGroup>();
        var character = new GameObject("Walker").AddComponent<Character>();
        var director = Director("{\"kind\":\"CanvasShowTriggerTrack\",\"name\":\"banner\",\"clips\":[{\"start\":0,\"duration\":0.5,\"settings\":{\"show\":0}}]}," +
                                "{\"kind\":\"TeleportTriggerTrack\",\"name\":\"walker\",\"clips\":[{\"start\":0,\"duration\":0.5,\"settings\":{\"node\":\"nowhere\"}}]}");
        director.SetGenericBinding("banner", group);
        director.SetGenericBinding("walker", character);
        director.Play();
        // Read before any frame: the canvas clip at 0 already acts within Play, and show 0 clears
        // the alpha and both input flags together.
        Assert.Equal((0f, false, false), (group.Alpha, group.Interactable, group.BlocksRaycasts));
        m_Host.Step(3);
        // The scene has no node called nowhere, so the teleport has no target; after three frames
        // under the clip TriggerSet is still false, which leaves it able to fire later.
        Assert.False(Assert.Single(director.Behaviours.OfType<TeleportTriggerBehaviour>()).TriggerSet);
    }

    [Fact]
    public void Two_blocker_clips_hold_the_player_blocker_twice_while_the_cutscene_plays_and_not_while_it_is_paused()
    {
        var turns = new GameObject("Level").AddComponent<LevelTurnManager>();
        m_Host.Step();
        var blocker = turns.PlayerInputBlocker;
        // Blocks held before the cut-scene are counted first, so the later checks measure only
        // what it adds.
        int before = blocker.Count;
        var director = Director("{\"kind\":\"InputBlockerTrack\",\"name\":\"b\",\"clips\":[{\"start\":0,\"duration\":0.1},{\"start\":0.5,\"duration\":0.1}]}");
        director.Play();
        // Both clips take hold when the graph starts, though the second one begins at 0.5 s, and
        // the same key is held twice rather than merged.
        Assert.Equal(before + 2, blocker.Count);
        Assert.Equal(2, blocker.ActiveKeys.Count(k => k == "Timeline"));
        m_Host.Step(6); // between the clips: still held
        Assert.Equal(before + 2, blocker.Count);
        director.Pause();
        Assert.Equal(before, blocker.Count);
        director.Resume();
        Assert.Equal(before + 2, blocker.Count);
        // 40 more frames go beyond the 1 s timeline, which then stops by itself and releases both
        // holds.
        m_Host.Step(40);
        Assert.Equal(PlayState.Stopped, director.State);
        Assert.Equal(before, blocker.Count);
    }

    [Fact]
    public void Stopping_inside_an_audio_loop_clip_applies_its_stop_command()
    {
        // The audio fixture brings its own host, so f.Host is stepped here and not m_Host.
        var f = new Audio.AudioFixture();
        var director = Director("{\"kind\":\"AudioLoopClip\",\"name\":\"loops\",\"clips\":[{\"start\":0,\"duration\":1,\"settings\":{" +
                                "\"start\":{\"id\":\"TRACK_1\",\"mode\":\"PLAY\",\"loop\":\"music_tension\",\"fade_in_mode\":\"INSTANT\"}," +
                                "\"change_audio_on_finish\":1,\"stop\":{\"id\":\"TRACK_1\",\"mode\":\"STOP\",\"fade_out_mode\":\"INSTANT\"}}}]}", duration: 2);
        director.Play();
        var source = f.Track(AudioTrackSettings.TrackID.TRACK_1).AudioSource;
        Assert.True(f.Host.StepUntil(() => source.IsPlaying && f.Linear("TRACK_1_Music_A") == 1f, 60), "the start command did not play the loop");
        Assert.EndsWith("music_tension", source.Clip!.Name);
        // The clip is cut off before its end, and change_audio_on_finish still sends the stop
        // command; its INSTANT fade brings the level to 0 without another frame.
        director.Stop();
        Assert.Equal(0f, f.Linear("TRACK_1_Music_A"), 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_switch_on_slot_1_changes_that_slot_only_and_is_put_back_at_stop_unless_kept(bool reset)
    {
        var body = new Material(Color.White) { Name = "body" };
        var trim = new Material(Color.Black) { Name = "trim" };
        var renderer = new GameObject("Sign").AddComponent<MeshRenderer>();
        renderer.SharedMaterials = new[] { body, trim };
        var director = Director("{\"kind\":\"MaterialSwitcherTrack\",\"name\":\"r\",\"clips\":[{\"start\":0,\"duration\":0.3,\"settings\":{" +
                                "\"material\":{\"name\":\"blue\",\"color\":\"#2F80ED\"},\"material_index\":1,\"reset_material_afterwards\":" + (reset ? 1 : 0) + "}}]}");
        director.SetGenericBinding("r", renderer);
        director.Play();
        Assert.Same(body, renderer.GetDrawMaterial(0));
        Assert.Equal("blue", renderer.GetDrawMaterial(1)!.Name);
        m_Host.Step(15); // past the clip: the switch stays until the stop
        Assert.Equal("blue", renderer.GetDrawMaterial(1)!.Name);
        // Only the stop puts slot 1 back, and only with reset_material_afterwards at 1; slot 0
        // holds the same body object in either case.
        director.Stop();
        Assert.Same(body, renderer.GetDrawMaterial(0));
        Assert.Equal(reset ? "trim" : "blue", renderer.GetDrawMaterial(1)!.Name);
    }

    [Fact]
    public void The_second_of_two_material_clips_remembers_the_first_clips_material()
    {
        var renderer = new GameObject("Tile").AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Color.White) { Name = "orange" };
        var director = Director("{\"kind\":\"MaterialSwitcherTrack\",\"name\":\"r\",\"clips\":[" +
                                "{\"start\":0,\"duration\":0.2,\"settings\":{\"material\":{\"name\":\"first\",\"palette\":\"blue\"}}}," +
                                "{\"start\":0.4,\"duration\":0.2,\"settings\":{\"material\":{\"name\":\"second\",\"palette\":\"sky\"}}}]}");
        director.SetGenericBinding("r", renderer);
        director.Play();
        // 15 frames bring the play head to 0.5 s, inside the second clip, which runs from 0.4 to
        // 0.6 s.
        m_Host.Step(15);
        Assert.Equal("second", renderer.GetDrawMaterial(0)!.Name);
        var clips = director.Behaviours.OfType<MaterialSwitcherBehaviour>().ToArray();
        // A clip notes the renderer's material when it switches. The first clip's material
        // outlasts its end at 0.2 s, so the second clip finds "first" there and not "orange".
        Assert.Equal(new[] { "orange", "first" }, clips.Select(c => c.m_DefaultMaterial!.Name));
    }
}

/*
 * Plays timelines parsed from JSON and checks the exact sequence of notices their clips and mixers
 * receive. Each playing test registers a new kind, gives the parsed asset to a PlayableDirector
 * and steps the host by 0.1 s a frame. Recording and RecordingMixer append each notice to static
 * logs, so a test must take the lock and clear the logs before it plays. The remaining tests cover
 * the director's reference table and the refusal of malformed input.
 */
using Engine.Runtime;
using Engine.Timeline;
using Protocol.Json;

namespace Engine.Tests.Timeline;

public class TimelineTests
{
    private readonly HeadlessHost m_Host = new(delta: 0.1f);

    private sealed class Recording : ClipBehaviour
    {
        public static readonly List<string> Log = new();
        private readonly string m_Name;

        public Recording(TimelineClip clip) { m_Name = clip.Settings["name"].AsString; }

        public override void OnGraphStart() => Log.Add(m_Name + " made");
        public override void OnBehaviourPlay(ClipFrame frame) => Log.Add(m_Name + " enter");
        /// <summary>
        /// With no bound object the name is empty, which leaves a trailing space: an unbound clip
        /// logs "b 1 ".
        /// </summary>
        public override void ProcessFrame(ClipFrame frame, object? binding) => Log.Add($"{m_Name} {frame.Weight} {(binding as GameObject)?.Name}");
        public override void OnBehaviourPause(ClipFrame frame) => Log.Add(m_Name + " exit");
        public override void OnPlayableDestroy() => Log.Add(m_Name + " destroyed");
    }

    private static TimelineAsset Parse(string text)
    {
        var asset = TimelineAsset.FromJson(JsonNode.Parse(text)!, out var error);
        // Passes the parser's reason as the assertion message, so bad test input explains itself.
        Assert.True(asset is not null, error);
        return asset!;
    }

    [Fact]
    public void Clips_get_weight_1_inside_with_enter_and_exit_notices_and_their_behaviours_live_from_play_to_stop()
    {
        // Kinds are registered through a static class, so a fresh GUID keeps one test's factory
        // from meeting another's.
        string kind = "test.recording." + Guid.NewGuid().ToString("N");
        TimelineKinds.Register(kind, clip => new Recording(clip));
        var log = Recording.Log;
        lock (log)
        {
            log.Clear();
            // Clip "a" covers 0.15 s to 0.35 s. The track of unknown kind makes no behaviour, yet
            // its clip still stretches the asset to 0.5 s.
            var asset = Parse("{\"name\":\"t\",\"tracks\":[{\"kind\":\"" + kind + "\",\"name\":\"spin\",\"clips\":[{\"start\":0.15,\"duration\":0.2,\"settings\":{\"name\":\"a\"}}]}," +
                              "{\"kind\":\"unknown kind\",\"clips\":[{\"start\":0,\"duration\":0.5}]}]}");
            Assert.Equal(0.5, asset.Duration, 6);
            var director = new GameObject("director").AddComponent<PlayableDirector>();
            director.Asset = asset;
            // The binding is found by track name, "spin", and reaches ProcessFrame as its second
            // argument.
            director.SetGenericBinding("spin", new GameObject("statue"));
            int stopped = 0;
            director.Stopped += _ => stopped++;
            director.Play();
            // Play makes the behaviours at once, but time 0 lies before the clip, so there is no
            // enter yet.
            Assert.Equal(new[] { "a made" }, log);
            // At 0.1 s the clip has not begun; at 0.2 s it enters and is processed in the same
            // frame.
            m_Host.Step(2); // 0.1, 0.2
            Assert.Equal(new[] { "a made", "a enter", "a 1 statue" }, log);
            // 0.3 s is still inside the clip; 0.4 s is past its end at 0.35 s and brings the exit.
            m_Host.Step(2); // 0.3, 0.4
            Assert.Equal(new[] { "a made", "a enter", "a 1 statue", "a 1 statue", "a exit" }, log);
            m_Host.Step(2);
            Assert.Equal(1, stopped);
            Assert.Equal("a destroyed", log[^1]);
            Assert.Empty(director.Behaviours);
        }
    }

    [Fact]
    public void Stopping_inside_a_clip_sends_its_exit_before_destroying_it()
    {
        string kind = "test.recording." + Guid.NewGuid().ToString("N");
        TimelineKinds.Register(kind, clip => new Recording(clip));
        var log = Recording.Log;
        lock (log)
        {
            log.Clear();
            var director = new GameObject("director").AddComponent<PlayableDirector>();
            director.Asset = Parse("{\"tracks\":[{\"kind\":\"" + kind + "\",\"clips\":[{\"start\":0,\"duration\":2,\"settings\":{\"name\":\"b\"}}]}]}");
            director.Play();
            m_Host.Step();
            director.Stop();
            // Two weight entries for one step: Play itself processes a frame at time 0, and the
            // step adds the one at 0.1 s. Stop sends the exit before the destruction.
            Assert.Equal(new[] { "b made", "b enter", "b 1 ", "b 1 ", "b exit", "b destroyed" }, log);
        }
    }

    private sealed class RecordingMixer : TrackMixer
    {
        public static readonly List<string> Log = new();

        public override void OnBehaviourPlay() => Log.Add("mixer play");
        public override void OnBehaviourPause() => Log.Add("mixer pause");
        /// <summary>
        /// Formats with the invariant culture because the comma separates the weights and must not
        /// also appear as a decimal mark.
        /// </summary>
        public override void ProcessFrame(object? binding) =>
            Log.Add("weights " + string.Join(",", Enumerable.Range(0, InputCount).Select(i => GetInputWeight(i).ToString(System.Globalization.CultureInfo.InvariantCulture))));
        public override void OnPlayableDestroy() => Log.Add("mixer destroyed");
    }

    [Fact]
    public void A_tracks_mixer_sees_one_weight_per_clip_each_frame_and_hears_play_pause_resume_and_stop()
    {
        string kind = "test.mixer." + Guid.NewGuid().ToString("N");
        TimelineKinds.Register(kind, (clip, _) => new Recording(clip), (_, _) => new RecordingMixer());
        var log = RecordingMixer.Log;
        // Recording.Log serves as the lock for both logs, since this test's clips write to the one
        // and its mixer to the other.
        lock (Recording.Log)
        {
            log.Clear();
            Recording.Log.Clear();
            var director = new GameObject("director").AddComponent<PlayableDirector>();
            director.Asset = Parse("{\"tracks\":[{\"kind\":\"" + kind + "\",\"clips\":[{\"start\":0,\"duration\":0.15,\"settings\":{\"name\":\"a\"}},{\"start\":0.15,\"duration\":0.5,\"settings\":{\"name\":\"b\"}}]}]}");
            director.Play();
            m_Host.Step(2);
            // The frames fall at 0, 0.1 and 0.2 s; the switch at 0.15 s moves the weight from the
            // first clip to the second.
            Assert.Equal(new[] { "mixer play", "weights 1,0", "weights 1,0", "weights 0,1" }, log);
            Recording.Log.Clear();
            director.Pause();
            director.Resume();
            // Pausing and resuming sends only exit and enter: no weight entry appears, so neither
            // call processes a frame.
            Assert.Equal(new[] { "b exit", "b enter" }, Recording.Log);
            director.Stop();
            // Skips the four entries checked above. Stop pauses the mixer before destroying it.
            Assert.Equal(new[] { "mixer pause", "mixer play", "mixer pause", "mixer destroyed" }, log.Skip(4));
        }
    }

    [Fact]
    public void Scene_references_resolve_against_the_directors_table_and_a_destroyed_object_is_none()
    {
        var director = new GameObject("director").AddComponent<PlayableDirector>();
        var node = new GameObject("node");
        director.SetReferenceValue("target", node);
        Assert.Same(node, director.GetReferenceValue("target"));
        Assert.Null(director.GetReferenceValue("unknown"));
        GameObject.DestroyNow(node);
        // The table must give a real null for a destroyed object, not a reference to the dead one.
        Assert.Null(director.GetReferenceValue("target"));
        Assert.False(PlayableDirector.IsPreview);
    }

    /// <summary>
    /// Each text is valid JSON with the wrong shape: a root that is no object, tracks that are no
    /// array, a track without a kind, and a negative start. A kind that is merely unknown is
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("{\"tracks\":{}}")]
    [InlineData("{\"tracks\":[{\"clips\":[]}]}")]
    [InlineData("{\"tracks\":[{\"kind\":\"k\",\"clips\":[{\"start\":-1,\"duration\":1}]}]}")]
    public void Malformed_timelines_are_refused_with_a_reason(string text)
    {
        Assert.Null(TimelineAsset.FromJson(JsonNode.Parse(text)!, out var error));
        Assert.NotEmpty(error);
    }
}

using Engine.Audio;
using Engine.Runtime;
using Nimbrel.Audio;
using Quillon.General;
using static Nimbrel.Audio.AudioTrackSettings;

namespace Nimbrel.Tests.Audio;

public class AudioActionTests
{
    [Fact]
    public void A_zero_duration_fade_sets_the_target_within_the_call_and_completes_a_frame_later()
    {
        var f = new AudioFixture();
        var track = f.Track(TrackID.TRACK_1);
        var group = f.Mixer.FindGroup("TRACK_1_Music_A")!;
        track.AudioSource.OutputAudioMixerGroup = group;
        bool done = false;
        new AudioChangeValues(track, new AudioValues(true, 0.5f, false, 1f), 0f).Apply(track.AudioSource, () => done = true);
        Assert.Equal(0.5f, group.GetLinearVolume(), 3);
        Assert.False(done);
        f.Host.Step();
        Assert.True(done);
    }

    [Fact]
    public void A_fade_to_the_current_volume_and_a_clip_play_sequence_complete_within_the_call()
    {
        var f = new AudioFixture();
        var track = f.Track(TrackID.TRACK_1);
        int done = 0;
        new AudioChangeValues(track, new AudioValues(true, 1f, false, 1f), 2f).Apply(track.AudioSource, () => done++);
        new SequentialAudioActions(new AudioChangeClip(AudioFixture.Clip("a"), f.Mixer.FindGroup("TRACK_1_Music_A")), new AudioPlay())
            .Apply(track.AudioSource, () => done++);
        Assert.Equal(2, done);
        Assert.True(track.AudioSource.IsPlaying);
    }

    [Fact]
    public void A_fade_in_from_silence_mutes_the_source_for_a_frame_then_rises_linearly_on_the_group()
    {
        var f = new AudioFixture();
        var track = f.Track(TrackID.TRACK_1);
        var group = f.Mixer.FindGroup("TRACK_1_Music_A")!;
        track.AudioSource.OutputAudioMixerGroup = group;
        group.SetLinearVolume(0f);
        bool done = false;
        new AudioChangeValues(track, new AudioValues(true, 1f, false, 1f), 0.4f).Apply(track.AudioSource, () => done = true);
        Assert.Equal(0f, track.AudioSource.Volume);
        Assert.Equal(0.25f, group.GetLinearVolume(), 3); // the first step runs inside the call: t = 0.1 / 0.4
        f.Host.Step();
        Assert.Equal(1f, track.AudioSource.Volume);
        Assert.Equal(0.5f, group.GetLinearVolume(), 3);
        f.Host.Step(4);
        Assert.True(done);
        Assert.Equal(1f, group.GetLinearVolume(), 3);
    }

    [Fact]
    public void A_change_without_volume_still_completes_so_a_sequence_goes_on()
    {
        var f = new AudioFixture();
        var track = f.Track(TrackID.TRACK_1);
        bool done = false;
        new SequentialAudioActions(new AudioChangeValues(track, new AudioValues(false, 0f, true, 1.5f), 0.2f), new AudioPlay())
            .Apply(track.AudioSource, () => done = true);
        Assert.True(done);
    }

    [Theory]
    [InlineData(0f, -144f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(2f, 0f)]
    [InlineData(-1f, -144f)]
    public void Linear_volumes_are_written_as_decibels_and_clamped(float linear, float db)
    {
        var mixer = new AudioMixer();
        var music = mixer.AddGroup("Music", null);
        music.SetLinearVolume(linear);
        Assert.True(mixer.GetFloat("Music_Volume", out float written));
        Assert.Equal(db, written, 3);
    }

    [Fact]
    public void A_group_without_a_volume_parameter_reads_as_full_volume()
    {
        var mixer = new AudioMixer();
        var g = mixer.AddGroup("Hidden", null, exposeVolume: false);
        Assert.Equal(1f, g.GetLinearVolume());
        mixer.FindGroup("Master")!.SetLinearVolume(0.5f);
        Assert.Equal(0.5f, g.Gain, 3);
    }
}

public class AudioTrackTests
{
    [Fact]
    public void The_first_crossfade_play_starts_the_clip_silent_and_fades_it_in_over_the_default_two_seconds()
    {
        var f = new AudioFixture();
        var clip = AudioFixture.Clip("village");
        f.Manager.ChangeAudioLoops(new[] { Play(TrackID.TRACK_1, AudioFixture.Loop(clip)) });
        var track = f.Track(TrackID.TRACK_1);
        Assert.Same(clip, track.AudioSource.Clip);
        Assert.Equal(0f, f.Linear("TRACK_1_Music_A"), 3); // muted within the call, played a frame later
        f.Host.Step();
        Assert.True(track.AudioSource.IsPlaying);
        Assert.True(f.Linear("TRACK_1_Music_A") < 0.1f);
        f.Host.Step(9);
        Assert.InRange(f.Linear("TRACK_1_Music_A"), 0.45f, 0.6f);
        f.Host.Step(12);
        Assert.Equal(1f, f.Linear("TRACK_1_Music_A"), 3);
    }

    [Fact]
    public void Playing_the_clip_that_already_plays_only_fades_and_does_not_restart()
    {
        var f = new AudioFixture();
        var clip = AudioFixture.Clip("village");
        f.Manager.ChangeAudioLoops(new[] { Play(TrackID.TRACK_1, AudioFixture.Loop(clip)) });
        f.Host.Step(25);
        var source = f.Track(TrackID.TRACK_1).AudioSource;
        int plays = source.PlayCount;
        f.Manager.ChangeAudioLoops(new[] { Play(TrackID.TRACK_1, AudioFixture.Loop(clip, 0.5f)) });
        f.Host.Step(25);
        Assert.Equal(plays, source.PlayCount);
        Assert.Equal(0.5f, f.Linear("TRACK_1_Music_A"), 3);
    }

    [Fact]
    public void A_crossfade_fades_the_old_clip_out_on_the_fade_out_source_while_the_new_one_fades_in_on_the_other_group()
    {
        var f = new AudioFixture();
        var a = AudioFixture.Clip("a");
        var b = AudioFixture.Clip("b");
        f.Manager.ChangeAudioLoops(new[] { Play(TrackID.TRACK_2, AudioFixture.Loop(a)) });
        f.Host.Step(25);
        f.Manager.ChangeAudioLoops(new[] { Play(TrackID.TRACK_2, AudioFixture.Loop(b)) });
        var track = f.Track(TrackID.TRACK_2);
        Assert.Same(b, track.AudioSource.Clip);
        Assert.Same(a, track.TransitionAudioSource.Clip);
        Assert.Equal("TRACK_2_Main", track.AudioSource.GameObject.Name);
        Assert.Equal("TRACK_2_FadeOut", track.TransitionAudioSource.GameObject.Name);
        Assert.Equal("TRACK_2_Music_B", track.AudioSource.OutputAudioMixerGroup!.Name);
        f.Host.Step(10);
        float outgoing = f.Linear("TRACK_2_Music_A"), incoming = f.Linear("TRACK_2_Music_B");
        Assert.InRange(outgoing, 0.3f, 0.7f);
        Assert.InRange(incoming, 0.3f, 0.7f);
        f.Host.Step(15);
        Assert.Equal(0f, f.Linear("TRACK_2_Music_A"), 3);
        Assert.Equal(1f, f.Linear("TRACK_2_Music_B"), 3);
    }

    [Fact]
    public void An_instant_stop_silences_the_group_within_the_call()
    {
        var f = new AudioFixture();
        f.Manager.ChangeAudioLoops(new[] { Play(TrackID.TRACK_1, AudioFixture.Loop(AudioFixture.Clip("a")), AudioLoopManager.FadeInMode.INSTANT) });
        f.Host.Step();
        Assert.Equal(1f, f.Linear("TRACK_1_Music_A"), 3);
        f.Manager.ChangeAudioLoops(new[] { Stop(TrackID.TRACK_1, AudioLoopManager.FadeOutMode.INSTANT) });
        Assert.Equal(0f, f.Linear("TRACK_1_Music_A"), 3);
    }

    [Fact]
    public void A_command_for_a_missing_track_logs_an_error_and_the_rest_still_run()
    {
        var f = new AudioFixture();
        f.Manager.m_AudioLoops = f.Manager.m_AudioLoops.Where(l => l.ID != TrackID.TRACK_3).ToArray();
        using var log = Log.Capture();
        var clip = AudioFixture.Clip("a");
        f.Manager.ChangeAudioLoops(new[] { Play(TrackID.TRACK_3, AudioFixture.Loop(clip)), Play(TrackID.TRACK_1, AudioFixture.Loop(clip)) });
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text == "Audio loop with id TRACK_3 does not exist.");
        Assert.Same(clip, f.Track(TrackID.TRACK_1).AudioSource.Clip);
    }

    [Fact]
    public void Pause_fades_out_then_pauses_and_unpause_resumes_and_fades_in()
    {
        var f = new AudioFixture();
        f.Manager.ChangeAudioLoops(new[] { Play(TrackID.TRACK_1, AudioFixture.Loop(AudioFixture.Clip("a")), AudioLoopManager.FadeInMode.INSTANT) });
        f.Host.Step();
        var source = f.Track(TrackID.TRACK_1).AudioSource;
        f.Manager.ChangeAudioLoops(new[] { new AudioTrackSettings { m_Id = TrackID.TRACK_1, m_Mode = TrackMode.PAUSE } });
        f.Host.Step(25);
        Assert.True(source.IsPaused);
        f.Manager.ChangeAudioLoops(new[] { new AudioTrackSettings { m_Id = TrackID.TRACK_1, m_Mode = TrackMode.UNPAUSE } });
        Assert.True(source.IsPlaying);
        f.Host.Step(25);
        Assert.Equal(1f, f.Linear("TRACK_1_Music_A"), 3);
    }
}

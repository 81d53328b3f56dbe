/*
 * Checks the music tracks through the loop manager. Each test sends track commands to
 * ChangeAudioLoops, steps the host and reads the clip from the track's source and the fade from
 * its mixer group, since fades move the group's volume. With 0.1 s a step, 25 steps outlast the
 * default two-second fade.
 */
using Engine.Runtime;
using Nimbrel.Audio;
using static Nimbrel.Audio.AudioTrackSettings;

namespace Nimbrel.Tests.Audio;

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
        // One step is worth 0.1 / 2 = 0.05 of the fade, so the group is still almost silent.
        Assert.True(f.Linear("TRACK_1_Music_A") < 0.1f);
        f.Host.Step(9);
        // About half of the two seconds has passed; the range leaves room for the frame in which
        // the fade starts.
        Assert.InRange(f.Linear("TRACK_1_Music_A"), 0.45f, 0.6f);
        f.Host.Step(12);
        // After 22 steps in all, the 20 needed for the fade are over.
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
        // The count is taken after the first fade, so any restart by the second command would
        // raise it.
        int plays = source.PlayCount;
        // Same clip at another volume: the track stays on group A and fades from 1 to 0.5.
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
        // The new clip takes over the main source at once, and the old one moves to the fade-out
        // source. The object names below show that the sources keep their roles and do not swap.
        Assert.Same(b, track.AudioSource.Clip);
        Assert.Same(a, track.TransitionAudioSource.Clip);
        Assert.Equal("TRACK_2_Main", track.AudioSource.GameObject.Name);
        Assert.Equal("TRACK_2_FadeOut", track.TransitionAudioSource.GameObject.Name);
        // The old clip keeps group A while the new one gets B. On a shared group the two fades
        // would fight over one volume.
        Assert.Equal("TRACK_2_Music_B", track.AudioSource.OutputAudioMixerGroup!.Name);
        f.Host.Step(10);
        // Ten of about 20 steps are done, so both volumes are near the middle.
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
        // No step comes in between, so the silence must be there when the call returns.
        Assert.Equal(0f, f.Linear("TRACK_1_Music_A"), 3);
    }

    [Fact]
    public void A_command_for_a_missing_track_logs_an_error_and_the_rest_still_run()
    {
        var f = new AudioFixture();
        // Takes the third track out of the manager, so that the first command below finds no
        // match.
        f.Manager.m_AudioLoops = f.Manager.m_AudioLoops.Where(l => l.ID != TrackID.TRACK_3).ToArray();
        using var log = Log.Capture();
        var clip = AudioFixture.Clip("a");
        // The failing command comes first: the second one shows that the loop goes on after the
        // error.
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
        // The source is paused once the fade-out has ended, so the test waits longer than the
        // fade.
        f.Host.Step(25);
        Assert.True(source.IsPaused);
        f.Manager.ChangeAudioLoops(new[] { new AudioTrackSettings { m_Id = TrackID.TRACK_1, m_Mode = TrackMode.UNPAUSE } });
        // Resuming happens within the call, while the group is still silent; the volume then rises
        // over the next frames.
        Assert.True(source.IsPlaying);
        f.Host.Step(25);
        Assert.Equal(1f, f.Linear("TRACK_1_Music_A"), 3);
    }
}

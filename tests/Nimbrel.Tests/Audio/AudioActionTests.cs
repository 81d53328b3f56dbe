/*
 * Checks the audio actions that change volume, pitch and clip, and the decibel mapping of the
 * mixer groups below them. An action is applied to a track's source with a callback, and the tests
 * look at what has happened when Apply returns and what needs further frames. The fixture steps
 * 0.1 s a frame, which sets the numbers for every fade.
 */
using Engine.Audio;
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
        // The first pair of AudioValues switches and sets the volume, the second the pitch. The
        // volume is in place on return, while the callback waits for the next frame.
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
        // The volume already is 1, so the two seconds are skipped and the callback runs at once.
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
        // At 0.1 s a frame the fade takes four steps: 0.25, 0.5, 0.75 and 1.
        new AudioChangeValues(track, new AudioValues(true, 1f, false, 1f), 0.4f).Apply(track.AudioSource, () => done = true);
        // The source is muted although the group has already moved to 0.25; the next frame
        // restores the source.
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
        // The volume flag is off, so there is nothing to fade and the 0.2 s are not waited for.
        // Without the callback AudioPlay would not get its turn.
        new SequentialAudioActions(new AudioChangeValues(track, new AudioValues(false, 0f, true, 1.5f), 0.2f), new AudioPlay())
            .Apply(track.AudioSource, () => done = true);
        Assert.True(done);
    }

    /// <summary>
    /// Decibels are 20 * log10(linear), so 0.5 gives -6.0206. Zero has no finite logarithm and is
    /// written as -144; 2 is clamped to 1 and -1 to 0.
    /// </summary>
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
        // Gain includes the groups above: Master's 0.5 reaches the hidden group, whose own volume
        // counts as 1.
        mixer.FindGroup("Master")!.SetLinearVolume(0.5f);
        Assert.Equal(0.5f, g.Gain, 3);
    }
}

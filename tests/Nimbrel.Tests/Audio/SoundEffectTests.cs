/*
 * Checks sound effects from their definition to the pool of sources in the audio player. A
 * definition picks a clip and draws volume and pitch, and the player decides whether it sounds and
 * on which source, with limits per frame, by distance and by mute flag. Most tests play through
 * the fixture's player and inspect its pool, at 0.1 s a step; the playlist test asks the
 * definition for clips directly.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Runtime;
using Nimbrel.Audio;
using Quillon.General;

namespace Nimbrel.Tests.Audio;

public class SoundEffectTests
{
    /// <summary>
    /// Counts sources, not calls, so a play that was turned down does not show up.
    /// </summary>
    private static int Playing(AudioFixture f, AudioClip clip) => f.Player.m_SFXAudioSources.Count(s => s.Clip == clip && s.IsPlaying);

    [Fact]
    public void The_same_clip_plays_once_a_frame_and_different_clips_take_consecutive_pool_sources()
    {
        var f = new AudioFixture();
        var a = AudioFixture.Clip("a", 1f);
        var b = AudioFixture.Clip("b", 1f);
        var sa = SoundEffectTypeDefinition.Create("a", a);
        var sb = SoundEffectTypeDefinition.Create("b", b);
        sa.Play();
        // Second play of the same clip in the same frame: it is dropped and takes no source, which
        // is why b lands on index 1.
        sa.Play();
        sb.Play();
        Assert.Equal(1, Playing(f, a));
        Assert.Same(a, f.Player.m_SFXAudioSources[0].Clip);
        Assert.Same(b, f.Player.m_SFXAudioSources[1].Clip);
        f.Host.Step();
        sa.Play();
        // A new frame lifts the limit. The first copy lasts 1 s and is still sounding, so there
        // are two.
        Assert.Equal(2, Playing(f, a));
    }

    [Fact]
    public void A_full_pool_stops_its_oldest_sound_with_a_warning()
    {
        var f = new AudioFixture(poolSize: 2);
        using var log = Log.Capture();
        // c0 and c1 fill the two sources; c2 finds none free and takes index 0, which has played
        // longest. The clips differ, so the once-a-frame limit does not interfere.
        for (int i = 0; i < 3; i++) SoundEffectTypeDefinition.Create("s" + i, AudioFixture.Clip("c" + i, 2f)).Play();
        Assert.Equal("c2", f.Player.m_SFXAudioSources[0].Clip!.Name);
        Assert.Single(log.Entries, e => e.Text == "Stopped playing a SFX that was still playing in order to play another one! Maybe increase the pool?");
    }

    /// <summary>
    /// The range includes its end: exactly 16 plays, 16.01 does not.
    /// </summary>
    [Theory]
    [InlineData(16f, true)]
    [InlineData(16.01f, false)]
    public void Positioned_sounds_play_only_within_range_of_the_player(float distance, bool plays)
    {
        var f = new AudioFixture();
        AudioPlayer.PlayerPosition = () => Vector3.Zero;
        try
        {
            var clip = AudioFixture.Clip("step", 1f);
            SoundEffectTypeDefinition.Create("step", clip).Play(new Vector3(distance, 0, 0));
            // The position source is static, so it is put back even when the check fails.
            Assert.Equal(plays ? 1 : 0, Playing(f, clip));
        }
        finally { AudioPlayer.PlayerPosition = () => null; }
    }

    /// <summary>
    /// The 150 ms delay ends within the three steps of 0.1 s. Muting comes after Play and still
    /// silences the effect, so the flag is read at the end of the delay and not at the call.
    /// </summary>
    [Fact]
    public void A_delayed_effect_meets_the_mute_flag_when_its_delay_ends()
    {
        var f = new AudioFixture();
        var clip = AudioFixture.Clip("late", 1f);
        var def = SoundEffectTypeDefinition.Create("late", clip);
        def.m_DelayMS = 150f;
        def.Play();
        f.Player.IngoreSFX(true);
        f.Host.Step(3);
        Assert.Equal(0, Playing(f, clip));
        f.Player.IngoreSFX(false);
        def.Play();
        f.Host.Step(3);
        Assert.Equal(1, Playing(f, clip));
    }

    [Fact]
    public void Round_robin_over_two_clips_alternates_and_sequential_starts_at_the_second_entry()
    {
        // Picking clips needs no player, so a bare world and a reset random state are enough.
        World.CreateNew();
        ExtensionMethods.ResetRandom();
        var a = AudioFixture.Clip("a");
        var b = AudioFixture.Clip("b");
        var c = AudioFixture.Clip("c");
        var rr = SoundEffectTypeDefinition.Create("rr", a, b);
        var picks = Enumerable.Range(0, 10).Select(_ => rr.GetAudioClip()!.Name).ToList();
        // With two clips, no equal neighbours means strict alternation, whichever comes first.
        for (int i = 1; i < picks.Count; i++) Assert.NotEqual(picks[i - 1], picks[i]);
        var seq = SoundEffectTypeDefinition.Create("seq", a, b, c);
        seq.m_PlaylistType = RandomType.Sequential;
        // The index moves on before it is used: from 0 it goes to 1 (b), 2 (c), back to 0 (a),
        // then 1 again.
        Assert.Equal("b c a b", string.Join(" ", Enumerable.Range(0, 4).Select(_ => seq.GetAudioClip()!.Name)));
    }

    [Fact]
    public void Volume_and_pitch_are_drawn_from_their_ranges()
    {
        var f = new AudioFixture();
        // A fixed seed makes the draws repeatable.
        SoundEffectTypeDefinition.Random = new RandomSource(3);
        var def = SoundEffectTypeDefinition.Create("r", AudioFixture.Clip("r"));
        def.m_AdjustVolume = true;
        def.m_Volume = new Vector2(0.2f, 0.4f);
        def.m_AdjustPitch = true;
        def.m_Pitch = new Vector2(0.9f, 1.1f);
        def.Play();
        var s = f.Player.m_SFXAudioSources[0];
        Assert.InRange(s.Volume, 0.2f, 0.4f);
        Assert.InRange(s.Pitch, 0.9f, 1.1f);
    }

    [Fact]
    public void Play_random_plays_every_clip_once_before_repeating()
    {
        var f = new AudioFixture();
        var r = new GameObject("r").AddComponent<PlayRandomSFX>();
        var clips = Enumerable.Range(0, 4).Select(i => AudioFixture.Clip("c" + i, 0.2f)).ToList();
        r.m_AudioClips.AddRange(clips);
        // The null backend keeps a journal of what was played, which still holds the clips after
        // they have ended.
        var backend = (NullAudioBackend)AudioSystem.Instance.Backend;
        for (int i = 0; i < 4; i++)
        {
            r.PlayRandomSFXFromAnimation();
            f.Host.Step();
        }
        var played = backend.Journal.Where(j => j.Event == "oneshot").Select(j => j.Clip).ToList();
        // The order is random, so both lists are sorted. Four plays matching four different names
        // prove that no clip came twice.
        Assert.Equal(clips.Select(c => c.Name).OrderBy(n => n), played.OrderBy(n => n));
    }

    [Fact]
    public void An_empty_effect_warns_with_its_name()
    {
        var f = new AudioFixture();
        using var log = Log.Capture();
        // Created without clips, so the warning has to come from the effect itself.
        SoundEffectTypeDefinition.Create("silence").Play();
        Assert.Contains(log.Entries, e => e.Text == "Sound Effect silence is empty.");
    }
}

/*
 * Plays the engine's audio through raylib, loading each clip's samples once and giving each
 * playing source an alias that shares them but has its own volume, pitch and pan. OnPlay creates
 * or reuses that alias, pause, resume and stop do nothing for a source without one, and Update
 * refreshes its settings and frees finished one-shots. The audio device must be open before the
 * first play and stay open until Dispose has run.
 */
using Engine.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Sends sources to the sound device: one sound per clip, an alias per source and per one-shot.</summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> m_Sounds = new();
    private readonly Dictionary<AudioSource, (AudioClip Clip, Sound Alias)> m_Aliases = new();
    private readonly List<Sound> m_OneShots = new();

    private Sound SoundOf(AudioClip clip)
    {
        if (m_Sounds.TryGetValue(clip, out var s)) return s;
        // Loading copies the samples, so the array needs to stay pinned only for this call.
        fixed (short* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            s = LoadSoundFromWave(wave);
        }
        m_Sounds[clip] = s;
        return s;
    }

    private Sound AliasOf(AudioSource source)
    {
        var clip = source.Clip!;
        if (m_Aliases.TryGetValue(source, out var a))
        {
            // An alias is tied to one clip's data, so a source whose clip was changed gets a new
            // one, and the old one is silenced and freed first.
            if (a.Clip == clip) return a.Alias;
            StopSound(a.Alias);
            UnloadSoundAlias(a.Alias);
        }
        var alias = LoadSoundAlias(SoundOf(clip));
        m_Aliases[source] = (clip, alias);
        return alias;
    }

    /// <summary>
    /// Flips and shifts the range: -1 gives 1, 0 gives 0.5 and 1 gives 0.
    /// </summary>
    private static float Pan(float stereoPan) => Math.Clamp(0.5f - 0.5f * stereoPan, 0f, 1f);

    public void OnPlay(AudioSource source)
    {
        var alias = AliasOf(source);
        Apply(source, alias);
        PlaySound(alias);
    }

    public void OnPause(AudioSource source) { if (m_Aliases.TryGetValue(source, out var a)) PauseSound(a.Alias); }

    public void OnResume(AudioSource source) { if (m_Aliases.TryGetValue(source, out var a)) ResumeSound(a.Alias); }

    public void OnStop(AudioSource source) { if (m_Aliases.TryGetValue(source, out var a)) StopSound(a.Alias); }

    public void OnFinished(AudioSource source) => OnStop(source);

    public void OnPlayOneShot(AudioSource source, AudioSource.OneShot shot)
    {
        var alias = LoadSoundAlias(SoundOf(shot.Clip));
        SetSoundVolume(alias, source.EffectiveGain * shot.VolumeScale);
        SetSoundPitch(alias, Math.Max(0.01f, source.Pitch));
        SetSoundPan(alias, Pan(source.PanStereo));
        PlaySound(alias);
        m_OneShots.Add(alias);
    }

    public void Update(AudioSource source)
    {
        if (m_Aliases.TryGetValue(source, out var a))
        {
            Apply(source, a.Alias);
            // An alias plays through once, so a looping source is restarted here after its sound
            // has run out.
            if (source.IsPlaying && source.Loop && !IsSoundPlaying(a.Alias)) PlaySound(a.Alias);
        }
        // The list holds the one-shots of all sources, so any source's update sweeps it. Going
        // backwards keeps RemoveAt from shifting entries not yet visited.
        for (int i = m_OneShots.Count - 1; i >= 0; i--)
        {
            if (IsSoundPlaying(m_OneShots[i])) continue;
            UnloadSoundAlias(m_OneShots[i]);
            m_OneShots.RemoveAt(i);
        }
    }

    private static void Apply(AudioSource source, Sound alias)
    {
        SetSoundVolume(alias, source.EffectiveGain);
        // Drops the sign, so -1.5 plays at 1.5, and keeps a pitch of 0 at 0.01.
        SetSoundPitch(alias, Math.Max(0.01f, MathF.Abs(source.Pitch)));
        SetSoundPan(alias, Pan(source.PanStereo));
    }

    public void Dispose()
    {
        // Aliases go before the sounds whose sample data they share.
        foreach (var s in m_OneShots) UnloadSoundAlias(s);
        foreach (var (_, a) in m_Aliases) UnloadSoundAlias(a.Alias);
        foreach (var (_, s) in m_Sounds) UnloadSound(s);
        m_OneShots.Clear();
        m_Aliases.Clear();
        m_Sounds.Clear();
    }
}

using Engine.Runtime;

namespace Engine.Audio;

/// <summary>
/// Plays a clip into a mixer group: play, pause, un-pause, stop, loop, volume, pitch, stereo pan, and overlapping
/// one-shots. Playback position runs on the game clock (scaled by pitch), so the null output keeps real timing.
/// </summary>
public sealed class AudioSource : Component
{
    private float m_Volume = 1f;
    private float m_Pitch = 1f;
    private float m_Pan;
    internal readonly List<OneShot> m_OneShots = new();

    public AudioClip? Clip { get; set; }

    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; }

    public float Volume { get => m_Volume; set => m_Volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : m_Volume; }

    public float Pitch { get => m_Pitch; set => m_Pitch = float.IsFinite(value) ? value : m_Pitch; }

    /// <summary>Stereo pan from −1 (left) to 1 (right).</summary>
    public float PanStereo { get => m_Pan; set => m_Pan = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : m_Pan; }

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Playback position of the main clip in seconds.</summary>
    public float Time { get; set; }

    /// <summary>Times <see cref="Play"/> started the main clip (tests read it).</summary>
    public int PlayCount { get; private set; }

    /// <summary>The linear gain the output applies: source volume times its mixer chain.</summary>
    public float EffectiveGain => m_Volume * (OutputAudioMixerGroup?.Gain ?? 1f);

    public void Play()
    {
        if (Clip == null) return;
        Time = 0f;
        IsPlaying = true;
        IsPaused = false;
        PlayCount++;
        AudioSystem.Instance.Backend.OnPlay(this);
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
        AudioSystem.Instance.Backend.OnPause(this);
    }

    public void UnPause()
    {
        if (!IsPaused) return;
        IsPaused = false;
        IsPlaying = true;
        AudioSystem.Instance.Backend.OnResume(this);
    }

    public void Stop()
    {
        bool was = IsPlaying || IsPaused;
        IsPlaying = false;
        IsPaused = false;
        Time = 0f;
        if (was) AudioSystem.Instance.Backend.OnStop(this);
    }

    /// <summary>Plays a clip over whatever the source plays, without touching <see cref="Clip"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        var shot = new OneShot(clip, Math.Clamp(volumeScale, 0f, 1f));
        m_OneShots.Add(shot);
        AudioSystem.Instance.Backend.OnPlayOneShot(this, shot);
    }

    public int PlayingOneShotCount => m_OneShots.Count;

    protected override void OnEnabled()
    {
        AudioSystem.Instance.Register(this);
        if (PlayOnAwake && !IsPlaying) Play();
    }

    protected override void OnDisabled()
    {
        Stop();
        AudioSystem.Instance.Unregister(this);
    }

    /// <summary>Advances playback by one frame of game time.</summary>
    internal void Advance(float dt)
    {
        for (int i = m_OneShots.Count - 1; i >= 0; i--)
        {
            var s = m_OneShots[i];
            s.Time += dt * MathF.Abs(m_Pitch);
            if (s.Time >= s.Clip.Length) m_OneShots.RemoveAt(i);
        }
        if (!IsPlaying || Clip == null) return;
        Time += dt * MathF.Abs(m_Pitch);
        if (Time < Clip.Length) return;
        if (Loop && Clip.Length > 0f) Time %= Clip.Length;
        else
        {
            IsPlaying = false;
            Time = 0f;
            AudioSystem.Instance.Backend.OnFinished(this);
        }
    }

    /// <summary>A clip played over the source.</summary>
    public sealed class OneShot
    {
        internal OneShot(AudioClip clip, float volumeScale) { Clip = clip; VolumeScale = volumeScale; }
        public AudioClip Clip { get; }
        public float VolumeScale { get; }
        public float Time { get; internal set; }
        public object? BackendData { get; set; }
    }
}

/*
 * Plays sound effects in two ways: PlaySFX starts a routine that can wait, checks distance and
 * takes the next source of the pool, while PlaySFXOneShot plays at once on a single shared source.
 * Both drop a clip already listed in m_AudioClipsPlayedThisFrame, which OnUpdate empties, and both
 * obey m_MuteSFX. OnRaised is separate and sets default option volumes after a login result.
 */
using System.Collections;
using System.Numerics;
using Engine.Audio;
using Quillon.General;
using Quillon.SaveGame;
using Quillon.WebAPI;

namespace Nimbrel.Audio;

/// <summary>Plays sound effects on a round-robin pool of sources, once per clip per frame.</summary>
public class AudioPlayer : Singleton<AudioPlayer>
{
    private sealed class State
    {
        /// <summary>
        /// Until a position source is set, sounds with an origin are dropped.
        /// </summary>
        public Func<Vector3?> PlayerPosition = () => null;
    }

    // Per world: the character a position reads belongs to one world.
    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());

    /// <summary>Where the player's character stands, for distance culling; none while no character exists.</summary>
    public static Func<Vector3?> PlayerPosition { get => s_State.Value.PlayerPosition; set => s_State.Value.PlayerPosition = value; }

    public AudioSource m_OneShotSFXAudioSource = null!;
    public List<AudioSource> m_SFXAudioSources = new();
    public float m_DefaultMusicVolume = -20f;
    public float m_DefaultSFXVolume = -20f;
    public float m_DefaultMusicVolumeTeachers = -40f;
    public float m_DefaultSFXVolumeTeachers = -40f;
    public float m_DefaultVideoVolumeTeachers = -40f;
    public float m_MaxSoundDistance = 16f;
    /// <summary>
    /// Index of the pool source the next PlaySFX takes.
    /// </summary>
    public int m_CurrentSFXAudioSource;
    public bool m_MuteSFX;
    public List<AudioClip> m_AudioClipsPlayedThisFrame = new();

    protected override void OnUpdate() => m_AudioClipsPlayedThisFrame.Clear();

    public void PlaySFX(AudioClip? clip, float volume, bool musicDuck, float pitch, float delayMS, PanningSettings? panning, Vector3? origin)
        => StartRoutine(PlayRoutine(clip, volume, pitch, delayMS, panning, origin));

    private IEnumerator PlayRoutine(AudioClip? clip, float volume, float pitch, float delayMS, PanningSettings? panning, Vector3? origin)
    {
        // Milliseconds to seconds: 250 waits 0.25. The checks come after the wait, so mute,
        // repeats and distance are judged when the sound is due.
        if (delayMS > 0f) yield return new WaitForSeconds(delayMS / 1000f);
        if (m_MuteSFX || clip == null || m_AudioClipsPlayedThisFrame.Contains(clip)) yield break;
        if (origin.HasValue)
        {
            var player = PlayerPosition();
            if (player == null) yield break;
            // Compares squares to spare a root: a limit of 16 means 256, and exactly 16 away still
            // plays.
            if (Vector3.DistanceSquared(origin.Value, player.Value) > m_MaxSoundDistance * m_MaxSoundDistance) yield break;
        }
        if (m_SFXAudioSources.Count == 0) yield break;
        // Listed only once the checks have passed, so a copy that was too far away doesn't block a
        // nearer one.
        m_AudioClipsPlayedThisFrame.Add(clip);
        // The pool is a public list and may have shrunk since the last sound.
        if (m_CurrentSFXAudioSource >= m_SFXAudioSources.Count) m_CurrentSFXAudioSource = 0;
        var source = m_SFXAudioSources[m_CurrentSFXAudioSource];
        if (source.IsPlaying) Log.Warning("Stopped playing a SFX that was still playing in order to play another one! Maybe increase the pool?");
        source.Stop();
        source.Clip = clip;
        source.Pitch = pitch;
        source.Volume = volume;
        panning?.ApplyPanningSettings(source);
        source.Play();
        // With 8 sources, 7 is followed by 0.
        m_CurrentSFXAudioSource = (m_CurrentSFXAudioSource + 1) % m_SFXAudioSources.Count;
    }

    public void PlaySFXOneShot(AudioClip? clip, float volume, bool musicDuck, float pitch, PanningSettings? panning)
    {
        if (m_MuteSFX || clip == null || m_AudioClipsPlayedThisFrame.Contains(clip)) return;
        m_AudioClipsPlayedThisFrame.Add(clip);
        panning?.ApplyPanningSettings(m_OneShotSFXAudioSource);
        m_OneShotSFXAudioSource.Volume = volume;
        m_OneShotSFXAudioSource.Pitch = pitch;
        m_OneShotSFXAudioSource.PlayOneShot(clip);
    }

    public void PlaySFXOneShotEditor(AudioClip? clip, float volume, bool musicDuck, float pitch, PanningSettings? panning)
    {
        // Emptying the list lets the same clip play again without an update in between.
        m_AudioClipsPlayedThisFrame.Clear();
        PlaySFXOneShot(clip, volume, musicDuck, pitch, panning);
    }

    public void StopSFX(int index, AudioClip? clip)
    {
        if (index < 0 || index >= m_SFXAudioSources.Count) return;
        var source = m_SFXAudioSources[index];
        // The source may have moved on to another clip since; then it is left playing.
        if (source.Clip == clip) source.Stop();
    }

    /// <summary>
    /// Blocks new sounds, and delayed ones still waiting, but doesn't stop those already playing.
    /// </summary>
    public void IngoreSFX(bool state) => m_MuteSFX = state;

    /// <summary>
    /// Listener of the login-result event: gives options that were not read from a save file the default volumes,
    /// quieter for teachers. The defaults are decibels; the options hold linear volumes, so they are converted.
    /// </summary>
    public virtual void OnRaised(bool loginResult)
    {
        if (OptionsSaveData.LoadedFromSave) return;
        OptionsSaveData.SetMusicVolume(Linear(m_DefaultMusicVolume));
        OptionsSaveData.SetSFXVolume(Linear(m_DefaultSFXVolume));
        var db = DatabaseManager.Instance;
        var teacher = PlayerSaveData.PlayerData?["is_teacher"];
        // Teachers overwrite the defaults just set; video volume is set only for them.
        if (db != null && db.IsLoggedIn && teacher != null && !teacher.IsMissing && teacher.AsBool)
        {
            OptionsSaveData.SetMusicVolume(Linear(m_DefaultMusicVolumeTeachers));
            OptionsSaveData.SetSFXVolume(Linear(m_DefaultSFXVolumeTeachers));
            OptionsSaveData.SetVideoVolume(Linear(m_DefaultVideoVolumeTeachers));
        }
    }

    /// <summary>
    /// Gives 0.1 for -20 dB, 0.01 for -40 dB and 1 for 0 dB.
    /// </summary>
    private static float Linear(float decibels) => MathF.Pow(10f, decibels / 20f);
}

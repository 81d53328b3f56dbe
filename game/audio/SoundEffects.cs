/*
 * Plays short sound effects, from the component that triggers them to the source that sounds.
 * PlaySFX, PlaySFXOnClick and PlaySFXOnAnimationEvent call Play on a SoundEffectTypeDefinition,
 * which draws volume and pitch, picks clips and passes them to the AudioPlayer; PlayRandomSFX
 * skips the definition and uses the one-shot source. For a pooled sound the AudioPlayer starts a
 * routine that waits out the delay, checks muting, repeats and distance, and then takes the next
 * source. Both routes share the list of clips played this frame, so a clip started by one is
 * refused by the other until OnUpdate clears it.
 */
using System.Collections;
using System.Numerics;
using Engine.Assets;
using Engine.Audio;
using Engine.Json;
using Engine.Runtime;
using Engine.Tweening;
using Quillon.General;
using Quillon.SaveGame;
using Quillon.WebAPI;

namespace Nimbrel.Audio;

/// <summary>How a sound effect is panned between the speakers.</summary>
[Serializable]
public sealed class PanningSettings
{
    public enum PanningType { Default = 0, Transition = 1, Random = 2 }

    public PanningType _PanningType = PanningType.Default;
    public float StereoPan;
    public float StereoPanStart;
    public float StereoPanDestination;
    public float StereoPanDuration;
    public Ease StereoPanCurve = Ease.Linear;
    public float RandomMin;
    public float RandomMax = 1f;

    public void ApplyPanningSettings(AudioSource source)
    {
        switch (_PanningType)
        {
            case PanningType.Default:
                source.PanStereo = StereoPan;
                break;
            case PanningType.Transition:
                source.PanStereo = StereoPanStart;
                // Naming the source as target ties the tween to it, so a kill by target, as
                // AudioLoop does for its own sources, can find it.
                Tween.To(() => source.PanStereo, p => source.PanStereo = p, StereoPanDestination, StereoPanDuration).SetEase(StereoPanCurve).SetTarget(source);
                break;
            case PanningType.Random:
                source.PanStereo = SoundEffectTypeDefinition.Random.Range(RandomMin, RandomMax);
                break;
        }
    }
}

/// <summary>A short sound: clips with weights, a choice rule, volume and pitch ranges, a delay and panning.</summary>
[DefinitionKind("sound_effects")]
public sealed class SoundEffectTypeDefinition : Definition
{
    public sealed class AudioClipEntry
    {
        public AudioClip? AudioClip;
        public int Weight = 1;
    }

    /// <summary>Volume and pitch draws; seedable for tests.</summary>
    private static readonly WorldStatic<RandomSource> s_RandomSlot = StaticManagers.Field<RandomSource>(() => RandomSource.CreateUnpredictable());
    /// <summary>
    /// One source serves volume, pitch, random panning and PlayRandomSFX, so with a seed the
    /// results depend on the order of all these calls.
    /// </summary>
    public static RandomSource Random { get => s_RandomSlot.Value; set => s_RandomSlot.Value = value; }

    public bool m_PlayAllAtOnce;
    public RandomType m_PlaylistType = RandomType.RoundRobin;
    public List<AudioClipEntry> m_AudioClipList = new();
    public bool m_AdjustVolume;
    public Vector2 m_Volume = new(1f, 1f);
    public bool m_AdjustPitch;
    public Vector2 m_Pitch = new(1f, 1f);
    public float m_DelayMS;
    public PanningSettings m_PanningsSettings = new();

    /// <summary>A definition made in code (tests, scene builders); file definitions come from FromJson.</summary>
    public static SoundEffectTypeDefinition Create(string name, params AudioClip[] clips)
    {
        var d = new SoundEffectTypeDefinition { m_Name = name };
        foreach (var c in clips) d.m_AudioClipList.Add(new AudioClipEntry { AudioClip = c });
        d.Validate();
        return d;
    }

    private string? m_Name;

    public string DisplayName => m_Name ?? Name;

    /// <summary>
    /// A list without clips is accepted only for RandomType.None, and a single entry with a null
    /// clip makes the definition invalid.
    /// </summary>
    public bool IsValid => (m_AudioClipList.Count > 0 || m_PlaylistType == RandomType.None) && m_AudioClipList.All(e => e.AudioClip != null);

    protected override void FromJson(JsonNode json, DefinitionReader reader)
    {
        m_PlayAllAtOnce = json["play_all_at_once"].AsBool;
        // Text that names no RandomType is passed over without a message, and RoundRobin stays.
        if (!json["playlist_type"].IsMissing && Enum.TryParse<RandomType>(json["playlist_type"].AsString, out var type)) m_PlaylistType = type;
        foreach (var entry in json["clips"])
        {
            var clip = AudioClips.Load(entry["clip"].AsString);
            // Dropping the whole entry keeps each weight with its clip; if no clip loads, the list
            // stays empty and Play only logs a warning.
            if (clip == null) continue;
            m_AudioClipList.Add(new AudioClipEntry { AudioClip = clip, Weight = entry["weight"].IsMissing ? 1 : entry["weight"].AsInt });
        }
        m_AdjustVolume = !json["volume"].IsMissing;
        // The first element is the minimum and the second the maximum; Validate corrects a
        // reversed pair later.
        if (m_AdjustVolume) m_Volume = new Vector2(json["volume"][0].AsFloat, json["volume"][1].AsFloat);
        m_AdjustPitch = !json["pitch"].IsMissing;
        if (m_AdjustPitch) m_Pitch = new Vector2(json["pitch"][0].AsFloat, json["pitch"][1].AsFloat);
        m_DelayMS = json["delay_ms"].AsFloat;
        var pan = json["panning"];
        if (!pan.IsMissing)
        {
            if (Enum.TryParse<PanningSettings.PanningType>(pan["type"].AsString, out var pt)) m_PanningsSettings._PanningType = pt;
            m_PanningsSettings.StereoPan = pan["pan"].AsFloat;
            m_PanningsSettings.StereoPanStart = pan["start"].AsFloat;
            m_PanningsSettings.StereoPanDestination = pan["destination"].AsFloat;
            m_PanningsSettings.StereoPanDuration = pan["duration"].AsFloat;
            if (!pan["min"].IsMissing) m_PanningsSettings.RandomMin = pan["min"].AsFloat;
            if (!pan["max"].IsMissing) m_PanningsSettings.RandomMax = pan["max"].AsFloat;
        }
    }

    protected override void OnLoaded() => Validate();

    /// <summary>The authoring fix-ups: a maximum below its minimum is raised, a negative delay becomes 0.</summary>
    private void Validate()
    {
        // The minimum wins: 1.2 and 0.9 become 1.2 and 1.2, a range with a single value.
        if (m_Volume.Y < m_Volume.X) m_Volume.Y = m_Volume.X;
        if (m_Pitch.Y < m_Pitch.X) m_Pitch.Y = m_Pitch.X;
        if (m_DelayMS < 0f) m_DelayMS = 0f;
    }

    public void Play(Vector3? origin = null)
    {
        if (m_AudioClipList.Count == 0)
        {
            Log.Warning("Sound Effect " + DisplayName + " is empty.");
            return;
        }
        var player = AudioPlayer.Instance;
        if (player == null) return;
        // Drawn once per call, so with m_PlayAllAtOnce the clips sound together at the same volume
        // and pitch.
        float volume = m_AdjustVolume ? Random.Range(m_Volume.X, m_Volume.Y) : 1f;
        float pitch = m_AdjustPitch ? Random.Range(m_Pitch.X, m_Pitch.Y) : 1f;
        if (m_PlayAllAtOnce)
        {
            foreach (var entry in m_AudioClipList) player.PlaySFX(entry.AudioClip, volume, false, pitch, m_DelayMS, m_PanningsSettings, origin);
            return;
        }
        player.PlaySFX(GetAudioClip(), volume, false, pitch, m_DelayMS, m_PanningsSettings, origin);
    }

    public void PlayOnEvent() => Play();

    public AudioClip? GetAudioClip()
    {
        if (m_AudioClipList.Count == 0)
        {
            Log.Warning("Sound Effect " + DisplayName + " is empty.");
            return null;
        }
        var weights = m_AudioClipList.Select(e => e.Weight).ToList();
        int index = m_AudioClipList.GetWeightedRandomResult(m_PlaylistType, weights);
        // The clamp guards the list access against an index outside it, such as -1, which gives
        // the first clip.
        return m_AudioClipList[Math.Clamp(index, 0, m_AudioClipList.Count - 1)].AudioClip;
    }
}

/// <summary>Plays sound effects on a round-robin pool of sources, once per clip per frame.</summary>
public class AudioPlayer : Singleton<AudioPlayer>
{
    /// <summary>Where the player's character stands, for distance culling; none while no character exists.</summary>
    public static Func<Vector3?> PlayerPosition { get; set; } = () => null;

    public AudioSource m_OneShotSFXAudioSource = null!;
    public List<AudioSource> m_SFXAudioSources = new();
    /// <summary>
    /// Decibels, unlike the linear volumes in the options; OnRaised converts them before storing.
    /// </summary>
    public float m_DefaultMusicVolume = -20f;
    public float m_DefaultSFXVolume = -20f;
    public float m_DefaultMusicVolumeTeachers = -40f;
    public float m_DefaultSFXVolumeTeachers = -40f;
    public float m_DefaultVideoVolumeTeachers = -40f;
    /// <summary>
    /// Applies only to sounds given an origin, and a sound exactly at this distance still plays.
    /// </summary>
    public float m_MaxSoundDistance = 16f;
    /// <summary>
    /// The slot the next pooled sound will take, whether or not that source is still playing.
    /// </summary>
    public int m_CurrentSFXAudioSource;
    public bool m_MuteSFX;
    public List<AudioClip> m_AudioClipsPlayedThisFrame = new();

    /// <summary>
    /// Opens a new frame for repeats. Without this, a clip could be heard only once in the player's
    /// lifetime.
    /// </summary>
    protected override void OnUpdate() => m_AudioClipsPlayedThisFrame.Clear();

    /// <summary>
    /// Leaves the work to a routine and returns nothing, so a caller cannot tell whether the sound
    /// was dropped.
    /// </summary>
    public void PlaySFX(AudioClip? clip, float volume, bool musicDuck, float pitch, float delayMS, PanningSettings? panning, Vector3? origin)
        => StartRoutine(PlayRoutine(clip, volume, pitch, delayMS, panning, origin));

    private IEnumerator PlayRoutine(AudioClip? clip, float volume, float pitch, float delayMS, PanningSettings? panning, Vector3? origin)
    {
        // The checks follow the wait, so a sound delayed by 250 ms (0.25 s) is judged by the mute
        // state, player position and frame at the time it would start.
        if (delayMS > 0f) yield return new WaitForSeconds(delayMS / 1000f);
        if (m_MuteSFX || clip == null || m_AudioClipsPlayedThisFrame.Contains(clip)) yield break;
        if (origin.HasValue)
        {
            var player = PlayerPosition();
            // A sound with an origin needs a character to measure from and is dropped while there
            // is none; one without an origin still plays.
            if (player == null) yield break;
            // Comparing squares avoids a square root: at the default of 16 the limit is 256, so a
            // sound 10 away (100) plays and one 20 away (400) does not.
            if (Vector3.DistanceSquared(origin.Value, player.Value) > m_MaxSoundDistance * m_MaxSoundDistance) yield break;
        }
        if (m_SFXAudioSources.Count == 0) yield break;
        // Recorded only after the checks have passed, so a request dropped for distance does not
        // block a nearer one for the same clip in this frame.
        m_AudioClipsPlayedThisFrame.Add(clip);
        // The pool is a public list and may have shrunk since the last sound, so the index is
        // checked before use.
        if (m_CurrentSFXAudioSource >= m_SFXAudioSources.Count) m_CurrentSFXAudioSource = 0;
        var source = m_SFXAudioSources[m_CurrentSFXAudioSource];
        // A busy slot is taken all the same: with three sources, a fourth sound cuts off the first
        // if that is still playing.
        if (source.IsPlaying) Log.Warning("Stopped playing a SFX that was still playing in order to play another one! Maybe increase the pool?");
        source.Stop();
        source.Clip = clip;
        source.Pitch = pitch;
        source.Volume = volume;
        panning?.ApplyPanningSettings(source);
        source.Play();
        m_CurrentSFXAudioSource = (m_CurrentSFXAudioSource + 1) % m_SFXAudioSources.Count;
    }

    /// <summary>
    /// Takes no pool slot and has no delay or distance check. Volume, pitch and panning are written
    /// to one shared source, so each call replaces the settings of the one before.
    /// </summary>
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
        // Emptying the list first lets the same clip be heard on repeated calls, even if OnUpdate
        // has not run in between.
        m_AudioClipsPlayedThisFrame.Clear();
        PlaySFXOneShot(clip, volume, musicDuck, pitch, panning);
    }

    public void StopSFX(int index, AudioClip? clip)
    {
        if (index < 0 || index >= m_SFXAudioSources.Count) return;
        var source = m_SFXAudioSources[index];
        // The slot may have passed to another sound in the meantime, so it is stopped only while
        // it still holds the caller's clip.
        if (source.Clip == clip) source.Stop();
    }

    /// <summary>
    /// Blocks sounds that have yet to start, including those waiting out a delay; sounds already
    /// playing go on.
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
        // The ordinary defaults set above stand unless a logged-in player is marked as a teacher.
        // The video volume is set only in that case.
        if (db != null && db.IsLoggedIn && teacher != null && !teacher.IsMissing && teacher.AsBool)
        {
            OptionsSaveData.SetMusicVolume(Linear(m_DefaultMusicVolumeTeachers));
            OptionsSaveData.SetSFXVolume(Linear(m_DefaultSFXVolumeTeachers));
            OptionsSaveData.SetVideoVolume(Linear(m_DefaultVideoVolumeTeachers));
        }
    }

    /// <summary>
    /// Uses the amplitude rule, in which 20 dB is a factor of ten: 0 gives 1, -20 gives 0.1 and -40
    /// gives 0.01.
    /// </summary>
    private static float Linear(float decibels) => MathF.Pow(10f, decibels / 20f);
}

/// <summary>Plays a sound effect on a pointer press or a named animation event.</summary>
public sealed class PlaySFX : Component
{
    public string m_ID = "";
    public SoundEffectTypeDefinition? m_SoundEffect;
    /// <summary>
    /// When true, Play gets no origin, which is what skips the distance check in the AudioPlayer.
    /// </summary>
    public bool m_IgnoreMaxAudioRange = true;

    public void PlayAudio()
    {
        if (AudioPlayer.Instance == null || m_SoundEffect == null) return;
        if (m_IgnoreMaxAudioRange) m_SoundEffect.Play();
        else m_SoundEffect.Play(Transform.Position);
    }

    public void OnPointerDown() => PlayAudio();

    /// <summary>An animation event carrying a text id.</summary>
    public void PlaySFXOnAnimationEvent(string id)
    {
        if (id == m_ID) PlayAudio();
    }

    /// <summary>An animation event carrying a sound-effect asset as its object parameter.</summary>
    public void PlaySFXOnAnimationEvent(SoundEffectTypeDefinition? soundEffect)
    {
        if (soundEffect == null || AudioPlayer.Instance == null) return;
        if (m_IgnoreMaxAudioRange) soundEffect.Play();
        else soundEffect.Play(Transform.Position);
    }
}

/// <summary>Plays a sound effect when pressed.</summary>
public sealed class PlaySFXOnClick : Component
{
    public bool m_PlayOnClick = true;
    public SoundEffectTypeDefinition? m_SoundEffect;

    public void OnPointerDown()
    {
        // No origin is passed, so a press is heard wherever the character stands, or when there is
        // none.
        if (AudioPlayer.Instance != null && m_SoundEffect != null && m_PlayOnClick) m_SoundEffect.Play();
    }
}

/// <summary>Plays the sound-effect asset an animation event carries, from this object's position.</summary>
public sealed class PlaySFXOnAnimationEvent : Component
{
    /// <summary>
    /// Starts as false, unlike in PlaySFX, so these sounds are culled by distance unless it is
    /// switched on.
    /// </summary>
    public bool m_IgnoreMaxAudioRange;

    public void PlaySFX(SoundEffectTypeDefinition? soundEffect)
    {
        // The AudioPlayer needs no check here, because Play returns by itself when there is none.
        if (soundEffect == null) return;
        if (m_IgnoreMaxAudioRange) soundEffect.Play();
        else soundEffect.Play(Transform.Position);
    }
}

/// <summary>Plays each of its clips once, in random order, before any repeats.</summary>
public sealed class PlayRandomSFX : Component
{
    public List<AudioClip> m_AudioClips = new();
    /// <summary>
    /// The clips still to come in the current round. A change to m_AudioClips shows only once this
    /// list has run empty and is refilled.
    /// </summary>
    public List<AudioClip> m_AudioClipsCopy = new();

    public void PlayRandomSFXFromAnimation()
    {
        var player = AudioPlayer.Instance;
        if (player == null) return;
        if (m_AudioClips.Count == 0)
        {
            Log.Warning("No AudioClips has been added in the inspector yet. Aborting!");
            return;
        }
        if (m_AudioClipsCopy.Count == 0) m_AudioClipsCopy.AddRange(m_AudioClips);
        int i = SoundEffectTypeDefinition.Random.Range(0, m_AudioClipsCopy.Count);
        var clip = m_AudioClipsCopy[i];
        // Removed before playing, so a clip counts as used even when the AudioPlayer refuses it,
        // for example while muted.
        m_AudioClipsCopy.RemoveAt(i);
        if (clip != null) player.PlaySFXOneShot(clip, 1f, false, 1f, null);
    }
}

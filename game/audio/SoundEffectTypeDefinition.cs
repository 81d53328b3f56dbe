/*
 * Describes a sound effect and starts it on the AudioPlayer. FromJson or Create fills the clip
 * list and settings, Validate then puts the ranges in order, and Play draws a volume and a pitch,
 * takes one chosen clip or all of them, and passes delay and panning on. The volume and pitch
 * draws come from the shared Random source, so a seeded one makes them repeatable.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Audio;
using Protocol.Json;
using Quillon.General;

namespace Nimbrel.Audio;

/// <summary>A short sound: clips with weights, a choice rule, volume and pitch ranges, a delay and panning.</summary>
[DefinitionKind("sound_effects")]
public sealed class SoundEffectTypeDefinition : Definition
{
    public sealed class AudioClipEntry
    {
        public AudioClip? AudioClip;
        public int Weight = 1;
    }

    private sealed class State
    {
        public RandomSource Random = RandomSource.CreateUnpredictable();
    }

    /// <summary>
    /// PanningSettings and PlayRandomSFX draw from this same source, so in a seeded run their calls
    /// shift the values that Play gets.
    /// </summary>
    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());

    /// <summary>Volume and pitch draws; seedable for tests.</summary>
    public static RandomSource Random { get => s_State.Value.Random; set => s_State.Value.Random = value; }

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
    /// An empty list passes only with RandomType.None. All is true for an empty list, so the first
    /// half has to catch that case.
    /// </summary>
    public bool IsValid => (m_AudioClipList.Count > 0 || m_PlaylistType == RandomType.None) && m_AudioClipList.All(e => e.AudioClip != null);

    protected override void FromJson(JsonNode json, DefinitionReader reader)
    {
        m_PlayAllAtOnce = json["play_all_at_once"].AsBool;
        // An absent or unrecognised name leaves RoundRobin in place; the parse is case-sensitive.
        if (!json["playlist_type"].IsMissing && Enum.TryParse<RandomType>(json["playlist_type"].AsString, out var type)) m_PlaylistType = type;
        foreach (var entry in json["clips"])
        {
            var clip = AudioClips.Load(entry["clip"].AsString);
            // A clip that cannot be loaded is left out together with its weight, so clips and
            // weights stay in step.
            if (clip == null) continue;
            m_AudioClipList.Add(new AudioClipEntry { AudioClip = clip, Weight = entry["weight"].IsMissing ? 1 : entry["weight"].AsInt });
        }
        // The presence of the key turns the range on. A definition built in code must set the flag
        // itself, or Play uses 1 whatever the range says.
        m_AdjustVolume = !json["volume"].IsMissing;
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
        // A pair of 0.8 and 0.5 becomes 0.8 and 0.8, so the range handed to the random draw is not
        // reversed.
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
        // Volume is drawn before pitch, and a range that is off takes no draw. Clips played all at
        // once share the same two values.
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
        // The weights were passed in list order, so the index refers to this list. The clamp keeps
        // a result outside it usable: -1 gives the first clip.
        return m_AudioClipList[Math.Clamp(index, 0, m_AudioClipList.Count - 1)].AudioClip;
    }
}

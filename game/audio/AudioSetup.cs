/*
 * Creates game objects with audio sources, wires them to mixer groups found by name and returns
 * the finished managers. CreateLoopManager builds one AudioLoop per TrackID, CreateAudioPlayer
 * builds the effect pool, and EnsureAudio makes only those that don't exist yet. Group lookups
 * fall back to broader groups and finally to the mixer's master.
 */
using Engine.Audio;

namespace Nimbrel.Audio;

/// <summary>Builds the audio objects a scene needs: the four tracks with their mixer groups and the effect player's pool.</summary>
public static class AudioSetup
{
    public const int PoolSize = 8;

    public static AudioLoopManager CreateLoopManager(AudioMixer mixer, Transform? parent = null)
    {
        var root = new GameObject("AudioLoopManager", parent);
        var loops = new List<AudioLoop>();
        // Driven by the enum, so a new TrackID gets its track and sources here.
        foreach (AudioTrackSettings.TrackID id in Enum.GetValues<AudioTrackSettings.TrackID>())
        {
            var trackObject = new GameObject(id.ToString(), root.Transform);
            var main = new GameObject(id + "_Main", trackObject.Transform).AddComponent<AudioSource>();
            var fade = new GameObject(id + "_FadeOut", trackObject.Transform).AddComponent<AudioSource>();
            // Both loop because a cross-fade swaps their roles.
            main.Loop = fade.Loop = true;
            var loop = trackObject.AddComponent<AudioLoop>();
            loop.m_ID = id;
            loop.m_AudioSource = main;
            loop.m_TransitionAudioSource = fade;
            // The A and B pair lets a cross-fade put the old and new clip on separate volumes.
            loop.m_MusicMixers.m_MixerGroups = Groups(mixer, id + "_Music_A", id + "_Music_B", "Music");
            loop.m_SFXMixers.m_MixerGroups = Groups(mixer, id + "_SFX_A", id + "_SFX_B", "SFX");
            // A volume fade ends at once on a source without a group, so the main one gets its
            // group up front.
            main.OutputAudioMixerGroup = loop.m_MusicMixers.MixerGroup;
            loops.Add(loop);
        }
        var manager = root.AddComponent<AudioLoopManager>();
        manager.m_AudioLoops = loops.ToArray();
        return manager;
    }

    public static AudioPlayer CreateAudioPlayer(AudioMixer mixer, Transform? parent = null, int poolSize = PoolSize)
    {
        var root = new GameObject("AudioPlayer", parent);
        var output = mixer.FindGroup("Effects") ?? mixer.FindGroup("SFX") ?? mixer.Master;
        var player = root.AddComponent<AudioPlayer>();
        for (int i = 0; i < poolSize; i++)
        {
            var s = new GameObject("SFX " + i, root.Transform).AddComponent<AudioSource>();
            s.OutputAudioMixerGroup = output;
            player.m_SFXAudioSources.Add(s);
        }
        // Kept out of the pool, so PlaySFX never stops it to reuse it.
        var oneShot = new GameObject("SFX OneShot", root.Transform).AddComponent<AudioSource>();
        oneShot.OutputAudioMixerGroup = output;
        player.m_OneShotSFXAudioSource = oneShot;
        return player;
    }

    /// <summary>The running loop manager and effect player (the start-up scene's); made only for a scene started alone.</summary>
    public static AudioLoopManager EnsureAudio(AudioMixer mixer, Transform parent)
    {
        if (AudioPlayer.Instance == null) CreateAudioPlayer(mixer, parent);
        return AudioLoopManager.Instance ?? CreateLoopManager(mixer, parent);
    }

    private static AudioMixerGroup[] Groups(AudioMixer mixer, string a, string b, string fallback)
    {
        var list = new[] { mixer.FindGroup(a), mixer.FindGroup(b) }.Where(g => g != null).Cast<AudioMixerGroup>().ToArray();
        // One match is enough; the result is never empty, so a track has a group to use.
        if (list.Length > 0) return list;
        var f = mixer.FindGroup(fallback) ?? mixer.Master;
        return new[] { f };
    }
}

using Engine.Audio;
using Nimbrel.Audio;

namespace Nimbrel.UI;

/// <summary>
/// Where widgets play their sounds: sound effects through their definition, a popup's own clip once through the
/// audio player (volume 1, pitch 1, no ducking, no panning). Tests may listen in place of the audio player.
/// </summary>
public static class UIAudio
{
    private sealed class State
    {
        public Action<SoundEffectTypeDefinition>? EffectPlayer;
        public Action<AudioClip>? ClipPlayer;
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());
    public static Action<SoundEffectTypeDefinition>? EffectPlayer { get => s_State.Value.EffectPlayer; set => s_State.Value.EffectPlayer = value; }
    public static Action<AudioClip>? ClipPlayer { get => s_State.Value.ClipPlayer; set => s_State.Value.ClipPlayer = value; }

    public static void Play(SoundEffectTypeDefinition? effect)
    {
        if (effect == null) return;
        if (EffectPlayer != null) EffectPlayer(effect);
        else if (AudioPlayer.Instance != null) effect.Play();
    }

    public static void PlayClip(AudioClip? clip)
    {
        if (clip == null) return;
        if (ClipPlayer != null) ClipPlayer(clip);
        else AudioPlayer.Instance?.PlaySFXOneShot(clip, 1f, false, 1f, null);
    }
}

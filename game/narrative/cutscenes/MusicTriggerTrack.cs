using Engine.Audio;
using Engine.Timeline;
using Nimbrel.Audio;

namespace Nimbrel;

/// <summary>Cut-scene track bound to an audio clip: each clip starts it as music on the default audio track.</summary>
public static class MusicTriggerTrack
{
    public const string Kind = nameof(MusicTriggerTrack);

    public static void Register() => TimelineKinds.Register(Kind, (_, _) => new MusicTriggerClip().CreatePlayable(), (_, _) => new MusicTriggerMixerBehaviour());
}

public sealed class MusicTriggerClip
{
    public MusicTriggerBehaviour CreatePlayable() => new();
}

public sealed class MusicTriggerBehaviour : CutsceneTriggerBehaviour { }

public sealed class MusicTriggerMixerBehaviour : CutsceneTriggerMixer<MusicTriggerBehaviour, AudioClip>
{
    /// <summary>Pitch -100 keeps the track's pitch.</summary>
    public const float KeepPitch = -100f;

    protected override void Fire(MusicTriggerBehaviour behaviour, AudioClip binding)
    {
        if (PlayableDirector.IsPreview) return;
        AudioLoopManager.Instance?.PlayAudioOnDefaultTrack(binding, 1f, KeepPitch);
    }
}

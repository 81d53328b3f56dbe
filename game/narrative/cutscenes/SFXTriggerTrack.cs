using Engine.Audio;
using Engine.Timeline;
using Nimbrel.Audio;

namespace Nimbrel;

/// <summary>Cut-scene track bound to an audio clip: each clip plays it once as a sound effect.</summary>
public static class SFXTriggerTrack
{
    public const string Kind = nameof(SFXTriggerTrack);

    public static void Register() => TimelineKinds.Register(Kind, (_, _) => new SFXTriggerClip().CreatePlayable(), (_, _) => new SFXTriggerMixerBehaviour());
}

public sealed class SFXTriggerClip
{
    public SFXTriggerBehaviour CreatePlayable() => new();
}

public sealed class SFXTriggerBehaviour : CutsceneTriggerBehaviour { }

public sealed class SFXTriggerMixerBehaviour : CutsceneTriggerMixer<SFXTriggerBehaviour, AudioClip>
{
    protected override void Fire(SFXTriggerBehaviour behaviour, AudioClip binding) =>
        AudioPlayer.Instance?.PlaySFXOneShot(binding, 1f, false, 1f, null);
}

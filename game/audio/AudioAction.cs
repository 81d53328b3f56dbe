using Engine.Audio;

namespace Nimbrel.Audio;

/// <summary>One step of an audio transition, applied to a source; reports completion through the callback.</summary>
public abstract class AudioAction
{
    public abstract void Apply(AudioSource source, Action? onDone);
}

using Engine.Audio;

namespace Nimbrel.Audio;

/// <summary>Runs its actions one after another, each when the previous one reports completion.</summary>
public sealed class SequentialAudioActions : ComposedAudioActions
{
    public SequentialAudioActions(params AudioAction[] actions) : base(actions) { }

    public override void Apply(AudioSource source, Action? onDone) => ApplyFrom(0, source, onDone);

    private void ApplyFrom(int index, AudioSource source, Action? onDone)
    {
        if (index >= m_AudioActions.Count) { onDone?.Invoke(); return; }
        m_AudioActions[index].Apply(source, () => ApplyFrom(index + 1, source, onDone));
    }
}

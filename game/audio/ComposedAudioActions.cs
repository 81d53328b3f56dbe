/*
 * Holds an ordered list of audio actions for subclasses to run; actions can still be added after
 * construction.
 */
namespace Nimbrel.Audio;

public abstract class ComposedAudioActions : AudioAction
{
    protected readonly List<AudioAction> m_AudioActions = new();

    protected ComposedAudioActions(params AudioAction[] actions) => m_AudioActions.AddRange(actions);

    public void AddAudioAction(AudioAction action) => m_AudioActions.Add(action);

    public IReadOnlyList<AudioAction> Actions => m_AudioActions;
}

using Nimbrel.Audio;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>Starts the level music of the audio loop starter it sits under, and the director remembers it for resets.</summary>
public class AudioStartTrigger : BaseTrigger
{
    public AudioLoopStarter? m_AudioLoopStarter;

    protected override void OnStarted() => m_AudioLoopStarter = GetComponentInParent<AudioLoopStarter>();

    public override void Trigger(Character character, bool snap, int numCharactersOnNode)
    {
        if (m_AudioLoopStarter == null) return;
        m_AudioLoopStarter.ApplyAudioSettings();
        LevelDirector.Instance?.SetLastAudioLoopStarterPlayed(m_AudioLoopStarter);
    }
}

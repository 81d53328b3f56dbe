/*
 * Applies a starter's audio settings on a scene event, then records that starter with the level
 * director as the last one played.
 */
using Nimbrel.Audio;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>Switches the level's music to its audio-loop starter's tracks.</summary>
public class LevelObjectAudioStarterTrigger : Component
{
    public AudioLoopStarter? m_AudioLoopStarter;

    public void OnEventSetAudioLoop()
    {
        // Searches its own object first, then the parents, and keeps the find for later calls.
        m_AudioLoopStarter ??= GetComponent<AudioLoopStarter>() ?? GetComponentInParent<AudioLoopStarter>(includeInactive: true);
        if (m_AudioLoopStarter is null) return;
        m_AudioLoopStarter.ApplyAudioSettings();
        LevelDirector.Instance?.SetLastAudioLoopStarterPlayed(m_AudioLoopStarter);
    }
}

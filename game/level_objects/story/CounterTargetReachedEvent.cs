using Nimbrel.Audio;

namespace Nimbrel.LevelObjects;

/// <summary>A scene event a clicker fires once per attempt when its counter reaches the target.</summary>
public class CounterTargetReachedEvent
{
    public int m_Target;
    public SceneEvent m_OnTargetReachedEvent = new();
    public bool m_TriggerSFX;
    public bool m_Triggered;

    public void TriggerIfTargetReached(int counter, SoundEffectTypeDefinition? sfx)
    {
        if (counter < m_Target || m_Triggered) return;
        m_Triggered = true;
        m_OnTargetReachedEvent.Invoke();
        if (m_TriggerSFX && sfx != null) sfx.Play();
    }

    public void Reset() => m_Triggered = false;
}

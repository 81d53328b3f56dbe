using Nimbrel.LevelObjects;

namespace Nimbrel.Core;

/// <summary>Passes the dissolve events of the guard's model on to its dissolve effect.</summary>
public class GuardAnimationEventForwarder : Component
{
    public DissolveEffect? m_DissolveEffect;

    public void OnDissolveIn(float time) { if (m_DissolveEffect != null) m_DissolveEffect.OnDissolveIn(time, false); }

    public void OnDissolveOut(float time) { if (m_DissolveEffect != null) m_DissolveEffect.OnDissolveOut(time, false); }
}

using Nimbrel.LevelObjects;

namespace Nimbrel.Core;

/// <summary>Passes the animation events of the miner's model on to the miner and its dissolve effect.</summary>
public class MinerAnimationEventForwarder : Component
{
    public Miner? m_Miner;
    public DissolveEffect? m_DissolveEffect;

    protected override void OnStarted()
    {
        if (m_Miner is null) m_Miner = GetComponentInParent<Miner>();
    }

    public void OnStep() { }

    public void OnDeathAnimationEnd() { if (m_Miner != null) m_Miner.RemoveCharacter(); }

    public void OnMoveAnimationEnd() { if (m_Miner != null) m_Miner.OnMoveAnimationEnd(); }

    public void OnDissolveIn(float value) { if (m_DissolveEffect != null) m_DissolveEffect.OnDissolveIn(value, false); }

    public void OnDissolveOut(float value) { if (m_DissolveEffect != null) m_DissolveEffect.OnDissolveOut(value, false); }
}

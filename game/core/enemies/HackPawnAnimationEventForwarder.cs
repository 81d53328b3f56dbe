using Nimbrel.LevelObjects;

namespace Nimbrel.Core;

/// <summary>Passes the animation events of the pawn's model on to the pawn and its dissolve effect.</summary>
public class HackPawnAnimationEventForwarder : Component
{
    public HackPawn? m_HackPawn;
    public DissolveEffect? m_DissolveEffect;

    protected override void OnStarted()
    {
        if (m_HackPawn is null) m_HackPawn = GetComponentInParent<HackPawn>();
    }

    public void OnAlertAnimationEnd() { if (m_HackPawn != null) m_HackPawn.OnAlertAnimationEnd(); }

    public void OnDissolveIn(float time) { if (m_DissolveEffect != null) m_DissolveEffect.OnDissolveIn(time, false); }

    public void OnDissolveOut(float time) { if (m_DissolveEffect != null) m_DissolveEffect.OnDissolveOut(time, false); }
}

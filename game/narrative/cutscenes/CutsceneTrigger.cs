using Engine.Timeline;

namespace Nimbrel;

/// <summary>What the trigger behaviours of the cut-scene tracks share: whether their clip has fired in this graph.</summary>
public abstract class CutsceneTriggerBehaviour : ClipBehaviour
{
    public bool m_TriggerSet;

    public bool TriggerSet { get => m_TriggerSet; set => m_TriggerSet = value; }

    public override void OnGraphStart() => m_TriggerSet = false;
}

/// <summary>
/// The per-frame step of the trigger mixers: with a bound object of the family's kind, every clip whose weight is
/// above 0.5 and that has not fired yet fires once.
/// </summary>
public abstract class CutsceneTriggerMixer<TBehaviour, TBinding> : TrackMixer
    where TBehaviour : CutsceneTriggerBehaviour
    where TBinding : class
{
    private bool m_InGraph;

    public override void OnGraphStart() => m_InGraph = true;

    public override void OnPlayableDestroy() => m_InGraph = false;

    public override void ProcessFrame(object? binding)
    {
        if (binding is not TBinding bound || (bound is EngineObject o && !EngineObject.IsAlive(o))) return;
        // An action may stop the cut-scene; the inputs of a torn-down graph fire no more.
        for (int i = 0; i < InputCount && m_InGraph; i++)
        {
            if (GetInput(i) is not TBehaviour behaviour || GetInputWeight(i) <= 0.5f || behaviour.m_TriggerSet || !CanFire(behaviour)) continue;
            behaviour.m_TriggerSet = true;
            Fire(behaviour, bound);
        }
    }

    /// <summary>Whether an armed clip may fire now; one that may not stays armed.</summary>
    protected virtual bool CanFire(TBehaviour behaviour) => true;

    protected abstract void Fire(TBehaviour behaviour, TBinding binding);
}

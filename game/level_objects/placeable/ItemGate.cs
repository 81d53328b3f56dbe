using Engine.Animation;
using Nimbrel.Audio;

namespace Nimbrel.LevelObjects;

/// <summary>A gate that first lets its item (the key) appear; it blocks until its opening clip has ended.</summary>
public class ItemGate : Gate
{
    public Animator? m_ItemAnimator;
    public bool m_IsEnabling;
    public SoundEffectTypeDefinition? m_AppearSoundEffect;
    /// <summary>The key's look: it glows while it appears and the gate opens.</summary>
    public TwoStatePose? m_ItemPose;

    public bool IsEnabling => m_IsEnabling;

    protected override void OnStarted()
    {
        base.OnStarted();
        if (m_ItemAnimator != null) m_ItemAnimator.SetTrigger("Idle");
    }

    public override void SetEnabled(bool state)
    {
        if (!GameObject.ActiveSelf) return;
        if (!m_IsEnabled && !state) return;
        m_IsEnabling = state;
        if (m_ItemAnimator == null)
        {
            Log.Warning(GameObject.Name + " doesn't have an item animator!", this);
            return;
        }
        if (state)
        {
            m_ItemAnimator.SetTrigger("Appear");
            if (m_ItemPose != null) m_ItemPose.Show(true);
            if (HasStarted && m_AppearSoundEffect != null) m_AppearSoundEffect.Play(Transform.Position);
            return;
        }
        m_ItemAnimator.SetTrigger("Idle");
        if (m_ItemPose != null) m_ItemPose.Show(false);
        base.SetEnabled(false);
    }

    /// <summary>End of the item's appear clip: the gate's own clip starts.</summary>
    public void OnItemAppeared() => PlayAnimation(m_IsEnabling);

    /// <summary>End of the gate's clip: only now the gate takes the state.</summary>
    public void OnGateAnimationComplete()
    {
        bool was = m_IsEnabled;
        SetEnabledInternal(m_IsEnabling);
        if (was != m_IsEnabled && m_IsEnabled && m_OpenSoundEffect != null) m_OpenSoundEffect.Play(Transform.Position);
    }
}

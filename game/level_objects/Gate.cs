using Engine.Animation;
using Engine.Runtime;
using Nimbrel.Audio;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>Blocks the side of its tile its slot faces (every side from the centre) while closed; enabled means open.</summary>
public class Gate : LevelMakerObject
{
    public bool m_InverseAfterPassTrough;
    public Animator? m_Animator;
    /// <summary>The model's closed and open looks.</summary>
    public TwoStatePose? m_Pose;
    public SoundEffectTypeDefinition? m_OpenSoundEffect;
    public SoundEffectTypeDefinition? m_CloseSoundEffect;

    protected override void OnEnabled() => PlayAnimation(m_IsEnabled);

    public override void OnCharacterDirectionLeave(Character character, bool snap, int numCharactersOnNode)
    {
        if (m_InverseAfterPassTrough) SetEnabled(!m_IsEnabled);
    }

    public override bool BlocksCharacters() => GameObject.ActiveInHierarchy && !m_IsEnabled;

    public override void SetEnabled(bool state)
    {
        bool was = m_IsEnabled;
        if (!SetEnabledInternal(state)) return;
        PlayAnimation(m_IsEnabled);
        if (was == m_IsEnabled || !HasStarted) return;
        var sound = m_IsEnabled ? m_OpenSoundEffect : m_CloseSoundEffect;
        if (sound != null) sound.Play(Transform.Position);
    }

    /// <summary>Changes the state (closing a closed gate changes nothing) and asks for a level update; false when the gate is switched off.</summary>
    public bool SetEnabledInternal(bool state)
    {
        if (!GameObject.ActiveSelf) return false;
        if (m_IsEnabled || state)
        {
            base.SetEnabled(state);
            var director = LevelDirector.Instance;
            if (director != null) director.RequestLevelUpdate();
        }
        return true;
    }

    public void PlayAnimation(bool open)
    {
        if (m_Pose != null) m_Pose.Show(open);
        if (m_Animator == null || !m_Animator.GameObject.ActiveSelf) return;
        m_Animator.ResetTrigger("Open");
        m_Animator.ResetTrigger("Close");
        m_Animator.SetTrigger(open ? "Open" : "Close");
    }

    // Sounds only follow changes made in play, not the state a template or record is built with.
    protected bool HasStarted { get; private set; }

    protected override void OnStarted() => HasStarted = true;
}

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

/// <summary>Passes the item gate's clip events from the animators' objects to the gate.</summary>
public class ItemGateAnimationEventForwarder : Component
{
    public ItemGate? m_ItemGate;

    public void OnItemAppeared() { if (m_ItemGate != null) m_ItemGate.OnItemAppeared(); }

    public void OnGateAnimationComplete() { if (m_ItemGate != null) m_ItemGate.OnGateAnimationComplete(); }
}

/// <summary>Scenery on a tile; some block the way.</summary>
public class Prop : LevelMakerObject
{
    public bool m_BlockCharacters;

    public override bool BlocksCharacters() => m_BlockCharacters;
}

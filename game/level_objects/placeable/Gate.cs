using Engine.Animation;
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

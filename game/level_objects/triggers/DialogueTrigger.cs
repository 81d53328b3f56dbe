/*
 * Triggering runs the dialogue tree's behaviour and then plays a sound if there is one. The marker
 * is sampled once at creation, and SetEnabled switches it afterwards only if it was visible at
 * that moment.
 */
using Engine.Dialogue;
using Nimbrel.Audio;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>Starts a dialogue tree; its marker is shown while the trigger is on.</summary>
public class DialogueTrigger : BaseTrigger
{
    public DialogueTreeController? m_DialogueTree;
    public PlaySFX? m_PlaySFX;
    public GameObject? m_MarkerVisual;
    public bool m_VisualActiveAtStart = true;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (m_PlaySFX == null) m_PlaySFX = GetComponent<PlaySFX>();
        // Overwrites the authored value. A marker that is missing or hidden in the hierarchy here
        // is left alone by SetEnabled from then on.
        m_VisualActiveAtStart = m_MarkerVisual != null && m_MarkerVisual.ActiveInHierarchy;
    }

    public override void OnAuthoredValuesChanged()
    {
        base.OnAuthoredValuesChanged();
        m_HasRenderer = true;
    }

    public override void SetEnabled(bool state)
    {
        base.SetEnabled(state);
        if (m_VisualActiveAtStart && m_MarkerVisual != null) m_MarkerVisual.SetActive(state);
    }

    public override void Trigger(Character character, bool snap, int numCharactersOnNode)
    {
        if (m_DialogueTree == null || !GameObject.ActiveSelf) return;
        m_DialogueTree.StartBehaviour();
        if (m_PlaySFX != null) m_PlaySFX.PlayAudio();
    }
}

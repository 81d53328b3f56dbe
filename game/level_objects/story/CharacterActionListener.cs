using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>
/// Listens to the player's stomp on its node (or on the node of its own character) and on the neighbours, and
/// invokes its scene event; the node's reset re-arms a listener that stops after one trigger.
/// </summary>
public class CharacterActionListener : Component, IResetable
{
    public enum ListenerSetting
    {
        None = 0,
        Self = 1,
        SelfAndOthers = 2,
    }

    public ListenerSetting m_ListenerSetting = ListenerSetting.None;
    public bool m_DisableAfterTrigger;
    public bool m_Listening = true;
    public float m_Delay;
    public SceneEvent onCharacterActionPerformedEvent = new();
    private Node? m_Node;

    public ListenerSetting Setting => m_ListenerSetting;
    public bool Listening => m_Listening;
    public bool PlayBuildUpAnimation => m_ListenerSetting is ListenerSetting.Self or ListenerSetting.SelfAndOthers && m_Listening;

    protected override void OnEnabled()
    {
        m_Node = GetComponentInParent<Node>(includeInactive: true);
        if (m_Node != null) m_Node.OnResetEvent += Reset;
    }

    protected override void OnDisabled()
    {
        if (m_Node is not null) m_Node.OnResetEvent -= Reset;
    }

    public virtual void PreReset() { }

    public virtual void Reset() => m_Listening = true;

    public virtual void PostReset() { }

    public virtual void OnCharacterActionPerformed(bool onMe)
    {
        if (onCharacterActionPerformedEvent == null || !m_Listening) return;
        if (m_ListenerSetting == ListenerSetting.Self && !onMe) return;
        if (m_Delay > 0) Timers.Schedule(m_Delay, onCharacterActionPerformedEvent.Invoke);
        else onCharacterActionPerformedEvent.Invoke();
        if (m_DisableAfterTrigger) m_Listening = false;
    }
}

using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>Holds the player's input while asked to (or while its object is active, with block-on-enable).</summary>
public class LevelObjectInputBlocker : Component, IResetableEvents
{
    public string m_BlockerName = "LO_InputBlocker";
    public bool m_BlockOnEnable;
    private bool m_BlockerAdded;

    public bool BlockerAdded => m_BlockerAdded;

    protected override void OnEnabled() { if (m_BlockOnEnable) OnEventAddInputBlocker(); }

    protected override void OnDisabled() { if (m_BlockOnEnable) OnEventRemoveInputBlocker(); }

    public void OnEventAddInputBlocker()
    {
        LevelTurnManager.Instance?.PlayerInputBlocker.Add(m_BlockerName, this);
        m_BlockerAdded = true;
    }

    // Only a held key is removed: removing one not held would lower another holder's count.
    public void OnEventRemoveInputBlocker()
    {
        if (!m_BlockerAdded) return;
        LevelTurnManager.Instance?.PlayerInputBlocker.Remove(m_BlockerName, this);
        m_BlockerAdded = false;
    }

    public virtual void OnReset() => OnEventRemoveInputBlocker();
}

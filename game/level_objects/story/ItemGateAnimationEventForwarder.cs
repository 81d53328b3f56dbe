namespace Nimbrel.LevelObjects;

/// <summary>Passes the item gate's clip events from the animators' objects to the gate.</summary>
public class ItemGateAnimationEventForwarder : Component
{
    public ItemGate? m_ItemGate;

    public void OnItemAppeared() { if (m_ItemGate != null) m_ItemGate.OnItemAppeared(); }

    public void OnGateAnimationComplete() { if (m_ItemGate != null) m_ItemGate.OnGateAnimationComplete(); }
}

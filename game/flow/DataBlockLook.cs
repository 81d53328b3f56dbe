using Nimbrel.LevelObjects;

namespace Nimbrel.Flow;

/// <summary>
/// A story data block's model is shown while the block can be taken: the block stays active after it is taken (it
/// plays its disappearance), and a reset makes it collectable again.
/// </summary>
public sealed class DataBlockLook : Component
{
    public Pickup? m_Block;
    public GameObject? m_Model;

    protected override void OnLateUpdate()
    {
        if (m_Block == null || m_Model == null) return;
        // A found challenge block stays enabled (it counts once per account) but is gone from view.
        bool shown = m_Block.IsEnabled && m_Block is not ChallengeblockPickup { HasBeenPickedUp: true };
        if (m_Model.ActiveSelf != shown) m_Model.SetActive(shown);
    }
}

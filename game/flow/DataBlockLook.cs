using Nimbrel.LevelObjects;

namespace Nimbrel.Flow;

/// <summary>
/// A story data block's model is shown while the block can be taken: the block stays active after it is taken (it
/// plays its disappearance), and a reset makes it collectable again.
/// </summary>
public sealed class DataBlockLook : Component
{
    public DatablockPickup? m_Block;
    public GameObject? m_Model;

    protected override void OnLateUpdate()
    {
        if (m_Block == null || m_Model == null) return;
        bool shown = m_Block.IsEnabled;
        if (m_Model.ActiveSelf != shown) m_Model.SetActive(shown);
    }
}

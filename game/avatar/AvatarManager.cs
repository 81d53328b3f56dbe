using Quillon.General;

namespace Nimbrel.Avatar;

/// <summary>
/// The avatar manager as characters and the avatar record see it: the player's inventory, the items it may hold,
/// and the avatar the creator edits with all its slots.
/// </summary>
public class AvatarManager : Singleton<AvatarManager>
{
    public Inventory? m_PlayerInventory;
    public ItemTypeListDefinition? m_AllowedItems;
    public AvatarAttributeSetDefinition? m_EditedAttributeSet;
    public List<AvatarAttributeSlotDefinition> m_AllSlots = new();

    public Inventory? PlayerInventory => m_PlayerInventory;

    /// <summary>The items of the player's persistent inventory.</summary>
    public ItemTypeListDefinition? AllowedItems => m_AllowedItems;

    /// <summary>The set of the avatar that the avatar creator edits.</summary>
    public AvatarAttributeSetDefinition? EditedAttributeSet => m_EditedAttributeSet;

    public IReadOnlyList<AvatarAttributeSlotDefinition> AllSlots => m_AllSlots;
}

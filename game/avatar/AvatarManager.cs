using Engine.Runtime;
using Engine.Mathematics;
using Quillon.General;

namespace Nimbrel.Avatar;

/// <summary>
/// The avatar manager as characters and the avatar record see it: the reference to the player's inventory and the
/// avatar the creator edits with all its slots.
/// </summary>
public class AvatarManager : Singleton<AvatarManager>
{
    public PlayerInventoryReference? m_PlayerInventoryReference;
    public AvatarAttributeSetDefinition? m_EditedAttributeSet;
    public List<AvatarAttributeSlotDefinition> m_AllSlots = new();

    public PlayerInventoryReference? PlayerInventoryReference => m_PlayerInventoryReference;

    /// <summary>The player's inventory: the persistent one, or the fallback made from a template.</summary>
    public Inventory? PlayerInventory => m_PlayerInventoryReference == null ? null : m_PlayerInventoryReference.Reference;

    /// <summary>The set of the avatar that the avatar creator edits.</summary>
    public AvatarAttributeSetDefinition? EditedAttributeSet => m_EditedAttributeSet;

    public IReadOnlyList<AvatarAttributeSlotDefinition> AllSlots => m_AllSlots;

    private readonly List<AvatarInstance> m_Avatars = new();
    private AvatarInstance? m_AvatarCreatorInstance;
    private bool m_AvatarChanged;
    private int m_SerializeCount;

    /// <summary>Raised when a marked change of the avatar is stored.</summary>
    public event Action? AvatarSerializedEvent;

    /// <summary>The avatar the creator edits (in levels: the player's figure).</summary>
    public AvatarInstance? AvatarCreatorInstance => m_AvatarCreatorInstance;
    public bool AvatarChanged => m_AvatarChanged;
    /// <summary>How many times a marked change was stored.</summary>
    public int SerializeCount => m_SerializeCount;

    public void RegisterAvatar(AvatarInstance avatar, bool isCreatorInstance)
    {
        if (avatar is null || m_Avatars.Contains(avatar)) return;
        m_Avatars.Add(avatar);
        if (isCreatorInstance) m_AvatarCreatorInstance = avatar;
    }

    public void UnregisterAvatar(AvatarInstance avatar)
    {
        m_Avatars.Remove(avatar);
        if (ReferenceEquals(m_AvatarCreatorInstance, avatar)) m_AvatarCreatorInstance = null;
    }

    private IEnumerable<AvatarInstance> Avatars => m_Avatars.Where(a => EngineObject.IsAlive(a)).ToArray();

    public void EquipAttribute(AvatarAttributeDefinition? attribute, AvatarAttributeSlotDefinition? slot, bool serializeChange)
    {
        foreach (var avatar in Avatars) avatar.OnEquip(attribute, slot, serializeChange);
        m_AvatarChanged = serializeChange;
    }

    public void ColorAttribute(AvatarAttributeSlotDefinition? slot, Color color, bool setInAttributeSetDefinition)
    {
        foreach (var avatar in Avatars) avatar.OnColor(slot, color, setInAttributeSetDefinition);
        m_AvatarChanged = true;
    }

    /// <summary>What the last registered avatar with the slot wears there.</summary>
    public AvatarAttributeDefinition? GetEquippedAttribute(AvatarAttributeSlotDefinition? slot)
    {
        AvatarAttributeDefinition? found = null;
        foreach (var avatar in Avatars)
        {
            if (avatar.GetSlot(slot) is null) continue;
            found = avatar.GetEquippedAttribute(slot);
        }
        return found;
    }

    /// <summary>Stores the avatar when a change was marked.</summary>
    public void SerializeAvatar()
    {
        if (!m_AvatarChanged) return;
        m_AvatarChanged = false;
        m_SerializeCount++;
        AvatarSerializedEvent?.Invoke();
    }
}

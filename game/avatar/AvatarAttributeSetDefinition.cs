using Engine.Mathematics;
using Nimbrel.Flow;

namespace Nimbrel.Avatar;

/// <summary>A whole avatar: one assignment per slot and a skin colour.</summary>
public class AvatarAttributeSetDefinition
{
    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());

    private sealed class State
    {
        public PlayerAttributeSetSaveData? PlayerAttributeSetSaveData;
    }

    public string m_Name = "";
    public List<AttributeSlotAssignment> m_AttributeSlotAssignments = new();
    public Color m_SkinComplexion = Color.White;
    public AttributeSlotList? m_AllSlots;
    public AvatarAttributeDefinition? m_EmptyAttributeDefinition;

    public string Name => m_Name;
    public IReadOnlyList<AttributeSlotAssignment> AttributeSlotAssignments => m_AttributeSlotAssignments;
    public Color SkinComplexion => m_SkinComplexion;
    public AttributeSlotList? AllSlots => m_AllSlots;
    public AvatarAttributeDefinition? EmptyAttributeDefinition => m_EmptyAttributeDefinition;

    /// <summary>The player's avatar record, bound to one set.</summary>
    public static PlayerAttributeSetSaveData? s_PlayerAttributeSetSaveData
    {
        get => s_State.Value.PlayerAttributeSetSaveData;
        private set => s_State.Value.PlayerAttributeSetSaveData = value;
    }

    public static PlayerAttributeSetSaveData? AttributeSetSaveData => s_PlayerAttributeSetSaveData;

    public static void SetAvatarAttributeSetSaveData(PlayerAttributeSetSaveData? record) => s_PlayerAttributeSetSaveData = record;

    /// <summary>A copy whose assignments are its own; slots, attributes and slot lists stay shared.</summary>
    public AvatarAttributeSetDefinition Copy(string? name = null) => new()
    {
        m_Name = name ?? m_Name,
        m_AttributeSlotAssignments = m_AttributeSlotAssignments.Select(a => new AttributeSlotAssignment(a)).ToList(),
        m_SkinComplexion = m_SkinComplexion,
        m_AllSlots = m_AllSlots,
        m_EmptyAttributeDefinition = m_EmptyAttributeDefinition,
    };

    /// <summary>The first assignment of the slot (the same slot object), or none.</summary>
    public AttributeSlotAssignment? GetSlotAssignment(AvatarAttributeSlotDefinition? slot)
        => slot == null ? null : m_AttributeSlotAssignments.FirstOrDefault(p => ReferenceEquals(p.SlotDefinition, slot));

    /// <summary>Only an attribute the slot lists is taken; a new assignment starts transparent black.</summary>
    public void SetAvatarAttributeData(AvatarAttributeSlotDefinition? slot, AvatarAttributeDefinition? attribute)
    {
        if (slot == null || attribute == null || !slot.AvatarAttributes.Contains(attribute)) return;
        var assignment = GetSlotAssignment(slot);
        if (assignment != null) assignment.SetAttribute(attribute);
        else m_AttributeSlotAssignments.Add(new AttributeSlotAssignment(slot, attribute, m_AllSlots, new Color(0, 0, 0, 0)));
    }

    public void SetAttributeColorData(AvatarAttributeSlotDefinition? slot, Color color) => GetSlotAssignment(slot)?.SetColor(color);

    public void SetSkinComplexionData(AvatarAttributeSlotDefinition? slot, Color color)
    {
        m_SkinComplexion = color;
        if (slot != null) SetAttributeColorData(slot, color);
    }

    /// <summary>Binds a new avatar record to this set and reads the stored avatar into it.</summary>
    public void DeserializeAttributeSet()
    {
        var record = new PlayerAttributeSetSaveData(this);
        s_PlayerAttributeSetSaveData = record;
        record.Deserialize();
    }

    public void SerializeAttributeSet() => s_PlayerAttributeSetSaveData?.Serialize();

    /// <summary>Assignments without an attribute get the EMPTY attribute.</summary>
    public void Validate()
    {
        foreach (var assignment in m_AttributeSlotAssignments)
            if (assignment.Attribute == null) assignment.SetAttribute(m_EmptyAttributeDefinition);
    }
}

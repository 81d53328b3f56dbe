/*
 * On start this takes a copy of the slot assignment the avatar has at that moment, and
 * OnResetAvatarAttribute later equips and colours from that copy through the AvatarManager. A
 * reset therefore does nothing unless a slot was set and an assignment was found at start. The
 * reset is then announced through a static event whose listeners are kept in the WorldLocal state.
 */
using Engine.Mathematics;
using Nimbrel.Avatar;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>Puts the first attribute the player wore in a slot back on, and brings back every taken model of that slot.</summary>
public class LevelObjectResetAvatarAttribute : Component
{
    public delegate void AttributeReset(AvatarAttributeSlotDefinition slot);

    private sealed class State
    {
        public AttributeReset? OnAttributeReset;
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());

    public static event AttributeReset? OnAttributeReset { add => s_State.Value.OnAttributeReset += value; remove => s_State.Value.OnAttributeReset -= value; }

    public AvatarAttributeSlotDefinition? m_SlotToReset;
    private AttributeSlotAssignment? m_FirstEquippedAttribute;

    public AttributeSlotAssignment? FirstEquippedAttribute => m_FirstEquippedAttribute;

    protected override void OnStarted()
    {
        var manager = AvatarManager.Instance;
        // With a manager present only its creator instance is asked; the player's avatar is read
        // only when there is no manager at all.
        AvatarAttributeSetDefinition? set = manager is not null
            ? manager.AvatarCreatorInstance?.AttributeSet
            : Player.Instance?.GetComponentInChildren<AvatarInstance>(includeInactive: true)?.AttributeSet;
        var assignment = set?.GetSlotAssignment(m_SlotToReset);
        m_FirstEquippedAttribute = assignment is null ? null : new AttributeSlotAssignment(assignment);
    }

    public void OnResetAvatarAttribute()
    {
        var kept = m_FirstEquippedAttribute;
        // The slot field is public and may change after start, so a copy taken for another slot is
        // refused.
        if (kept is null || m_SlotToReset is null || !ReferenceEquals(kept.SlotDefinition, m_SlotToReset)) return;
        var manager = AvatarManager.Instance;
        if (manager is not null)
        {
            manager.EquipAttribute(kept.m_Attribute, m_SlotToReset, true);
            // Attributes that are not Colorable, and a null attribute, get white instead of the
            // captured colour.
            var color = kept.m_Attribute?.ColorType == AttributeColorType.Colorable ? kept.SelectedColor : Color.White;
            manager.ColorAttribute(m_SlotToReset, color, true);
        }
        // Raised without a manager too, when nothing was equipped.
        s_State.Value.OnAttributeReset?.Invoke(m_SlotToReset);
    }
}

/*
 * Dresses a whole figure by spreading attributes over its AvatarAttributeSlot components and
 * recording them in its own set. Equips pass through InternalEquip, which first undoes the effects
 * of the slot's recorded attribute, then equips, records, hides covered slots and calls itself for
 * sub-attributes. Colours go through OnColor or OnSkinComplexion. The Build methods feed
 * InternalEquip from a set, the player's record or a random draw. Components are matched by slot
 * name, while the set matches by slot object, so a slot that only shares the name finds its
 * component but not its assignment.
 */
using Engine.Mathematics;
using Engine.Rendering;

namespace Nimbrel.Avatar;

/// <summary>An avatar figure: its slot objects and a private copy of an attribute set that every change goes into.</summary>
public class AvatarInstance : Component
{
    public delegate void OnEquipAttribute();

    public AvatarTypeEnum m_AvatarType = AvatarTypeEnum.AvatarCreator;
    public bool m_RandomizeNPC;
    public AvatarAttributeMenuDefinition? m_SlotsToRandomize;
    public string m_Seed = "";
    public List<AvatarAttributeSlot> m_AttributeSlots = new();
    public AvatarAttributeSetDefinition m_AvatarAttributeSetDefinition = new();
    public Material? m_OverrideMaterial;
    private readonly RandomSeedGenerator m_RandomizationSeed = new();
    private readonly List<AvatarAttributeSlotDefinition> m_DisabledAttributeSlots = new();

    /// <summary>
    /// Raised by each InternalEquip that puts on an attribute, sub-attributes included. At that
    /// moment the component already wears the new attribute, while the set still holds the old one.
    /// </summary>
    public event OnEquipAttribute? m_OnAttributeEquip;

    public AvatarTypeEnum AvatarType => m_AvatarType;
    public IReadOnlyList<AvatarAttributeSlot> AttributeSlots => m_AttributeSlots;
    public AvatarAttributeSetDefinition AvatarAttributeSetDefinition => m_AvatarAttributeSetDefinition;
    public AvatarAttributeSetDefinition AttributeSet => m_AvatarAttributeSetDefinition;
    public IReadOnlyList<AvatarAttributeSlotDefinition> DisabledAttributeSlots => m_DisabledAttributeSlots;
    public RandomSeedGenerator RandomizationSeed => m_RandomizationSeed;

    protected override void OnCreated()
    {
        FindSlots();
        // The assigned set may be shared with other figures; the copy keeps recorded changes out
        // of it.
        m_AvatarAttributeSetDefinition = m_AvatarAttributeSetDefinition.Copy();
    }

    // A figure built while inactive is created only when it first shows: its slots are found on first use.
    private AvatarAttributeSlot[] Slots
    {
        get
        {
            FindSlots();
            return m_AttributeSlots.ToArray();
        }
    }

    private void FindSlots()
    {
        // Inactive objects count as well, as covered slots are inactive. The search repeats only
        // while nothing has been found.
        if (m_AttributeSlots.Count == 0) m_AttributeSlots.AddRange(GetComponentsInChildren<AvatarAttributeSlot>(includeInactive: true));
    }

    // A character of the story dresses itself: it needs no manager for that.
    protected override void OnStarted()
    {
        if (AvatarManager.Instance is { } manager) manager.RegisterAvatarInstance(this);
        else if (m_AvatarType == AvatarTypeEnum.NPC) BuildNPC();
    }

    protected override void OnDestroyed()
    {
        var manager = AvatarManager.Instance;
        if (EngineObject.IsAlive(manager)) manager!.DeregisterAvatar(this);
    }

    public AvatarAttributeSlot? GetAttributeSlot(AvatarAttributeSlotDefinition? slot)
    {
        if (slot is null) return null;
        FindSlots();
        return m_AttributeSlots.FirstOrDefault(s => s.AttributetSlotDefinition?.Name == slot.Name);
    }

    public AvatarAttributeSlot? GetAttributeSlotFromAvatar(AvatarAttributeSlotDefinition? slot) => GetAttributeSlot(slot);

    public AvatarAttributeSlot? GetSlot(AvatarAttributeSlotDefinition? slot) => GetAttributeSlot(slot);

    public AvatarAttributeDefinition? GetEquippedAttribute(AvatarAttributeSlotDefinition? slot) => GetAttributeSlot(slot)?.EquippedAttribute;

    public void OverrideAvatarAttributeSetDefinition(AvatarAttributeSetDefinition set) => m_AvatarAttributeSetDefinition = set.Copy();

    public void EnableAllSlots()
    {
        foreach (var slot in Slots) slot.GameObject.SetActive(true);
        m_DisabledAttributeSlots.Clear();
    }

    public void OnEquip(AvatarAttributeDefinition? attribute, AvatarAttributeSlotDefinition? slot, bool recordInSet)
    {
        if (attribute is null) return;
        if (attribute.AttributeType == AttributeAssetType.EMPTY && slot is null)
        {
            Log.Error("Please specify slot for Empty attribute");
            return;
        }
        slot ??= attribute.SlotDefinition;
        if (slot is null) return;
        InternalEquip(attribute, slot, recordInSet);
    }

    private void InternalEquip(AvatarAttributeDefinition? attribute, AvatarAttributeSlotDefinition slot, bool recordInSet)
    {
        // Comes first because it reads the old attribute from the set, which is overwritten
        // further down.
        ResetFromPreviousEquippedAttribute(slot);
        var component = GetAttributeSlot(slot);
        if (component is null)
        {
            Log.Warning("No slot found for " + slot.Name);
            return;
        }
        // With a null attribute only the reset above takes effect.
        if (attribute is null) return;
        component.EquipAttribute(attribute);
        m_OnAttributeEquip?.Invoke();
        if (recordInSet) m_AvatarAttributeSetDefinition.SetAvatarAttributeData(slot, attribute);
        // A slot that is hidden itself does not hide others; EnableSlot catches up on that when it
        // is shown again.
        if (attribute.ToDisableOnEquip.Count > 0 && component.GameObject.ActiveSelf) DisableSlots(attribute.ToDisableOnEquip);
        foreach (var sub in attribute.SubAttributes)
        {
            if (sub.SlotDefinition is not { } subSlot) continue;
            InternalEquip(sub, subSlot, recordInSet);
            ColorSubAttribute(sub, attribute, component, recordInSet);
        }
        if (attribute.EditSkinComplexion) AvatarManager.Instance?.SetSkinComplexion(attribute.SkinComplexionEditColor);
    }

    private void ResetFromPreviousEquippedAttribute(AvatarAttributeSlotDefinition slot)
    {
        var previous = m_AvatarAttributeSetDefinition.GetSlotAssignment(slot)?.Attribute;
        if (previous is null) return;
        // Frees what the old attribute covered. If it covered A and B and another slot covers B as
        // well, only A is shown.
        foreach (var covered in previous.ToDisableOnEquip) EnableSlot(covered, slot);
        var empty = m_AvatarAttributeSetDefinition.EmptyAttributeDefinition;
        // Empties the slots of the old sub-attributes: this pass takes slots that allow an empty
        // attribute, the next one texture sub-attributes whatever their slot allows. If the set
        // has no empty attribute, those slots are only reset.
        foreach (var sub in previous.SubAttributes)
            if (sub.SlotDefinition is { HasEmptyAttribute: true } subSlot) InternalEquip(empty, subSlot, true);
        foreach (var sub in previous.SubAttributes)
            if (sub.AttributeType == AttributeAssetType.Texture && sub.SlotDefinition is { } subSlot) InternalEquip(empty, subSlot, true);
        if (previous.EditSkinComplexion) AvatarManager.Instance?.SetRandomSkinComplexion();
    }

    private void DisableSlots(IReadOnlyList<AvatarAttributeSlotDefinition> slots)
    {
        foreach (var slot in slots)
        {
            // A hidden slot must not go on covering others, so what it covers is freed before it
            // is switched off. Its attribute stays equipped and recorded.
            ResetFromPreviousEquippedAttribute(slot);
            GetAttributeSlot(slot)?.GameObject.SetActive(false);
        }
        // Listed after the loop, because the resets inside it can take slots off the list again.
        foreach (var slot in slots)
            if (!m_DisabledAttributeSlots.Contains(slot)) m_DisabledAttributeSlots.Add(slot);
    }

    private void EnableSlot(AvatarAttributeSlotDefinition slot, AvatarAttributeSlotDefinition hiddenBy)
    {
        if (IsDisabledByOtherSlot(slot, hiddenBy)) return;
        GetAttributeSlot(slot)?.GameObject.SetActive(true);
        m_DisabledAttributeSlots.Remove(slot);
        var own = m_AvatarAttributeSetDefinition.GetSlotAssignment(slot)?.Attribute;
        // Its own covers apply again: if X hid B and B's attribute hides C, showing B hides C.
        if (own is { ToDisableOnEquip.Count: > 0 }) DisableSlots(own.ToDisableOnEquip);
    }

    private bool IsDisabledByOtherSlot(AvatarAttributeSlotDefinition slot, AvatarAttributeSlotDefinition other)
    {
        var skip1 = GetAttributeSlot(slot);
        var skip2 = GetAttributeSlot(other);
        foreach (var component in Slots)
        {
            // The slot that triggers the check still wears its old attribute at this point, so
            // counting it would keep the covered slot hidden.
            if (ReferenceEquals(component, skip1) || ReferenceEquals(component, skip2) || component.EquippedAttribute is null) continue;
            if (component.EquippedAttribute.ToDisableOnEquip.Contains(slot)) return true;
        }
        return false;
    }

    public void OnColor(AvatarAttributeSlotDefinition? slot, Color color, bool recordInSet)
    {
        if (slot is null) return;
        var parent = m_AvatarAttributeSetDefinition.GetSlotAssignment(slot)?.Attribute;
        var component = GetAttributeSlot(slot);
        if (component is null)
        {
            Log.Warning("No slot found for " + slot.Name);
            return;
        }
        // Same alpha rule as in AvatarAttributeSlot.SetColor, applied here so that the set records
        // the colour shown: alpha 1 with a ColorTransparency of 0.5 is stored as 0.5.
        if (parent is { HasTransparency: true }) color = new Color(color.R, color.G, color.B, parent.ColorTransparency);
        component.SetColor(color);
        if (recordInSet) m_AvatarAttributeSetDefinition.SetAttributeColorData(slot, color);
        if (parent is null) return;
        foreach (var sub in parent.SubAttributes) ColorSubAttribute(sub, parent, component, true);
    }

    private void ColorSubAttribute(AvatarAttributeDefinition sub, AvatarAttributeDefinition parent, AvatarAttributeSlot parentComponent, bool recordInSet)
    {
        var subSlot = sub.SlotDefinition;
        if (subSlot is null) return;
        // A colourable part of a colourable parent takes the parent's colour, a skin part keeps
        // the colour its slot has, and the rest turns white without being recorded.
        if (sub.ColorType == AttributeColorType.Colorable && parent.ColorType == AttributeColorType.Colorable)
            OnColor(subSlot, parentComponent.SlotColor, recordInSet);
        else if (sub.ColorType == AttributeColorType.SkinComplexion)
            OnColor(subSlot, GetAttributeSlot(subSlot)?.SlotColor ?? Color.White, recordInSet);
        else OnColor(subSlot, Color.White, false);
    }

    public void OnSkinComplexion(Color color)
    {
        foreach (var component in Slots)
        {
            var slot = component.AttributetSlotDefinition;
            // Goes by the attribute recorded in the set. When no slot wears a skin attribute, the
            // set's SkinComplexion stays as it was.
            if (m_AvatarAttributeSetDefinition.GetSlotAssignment(slot)?.Attribute?.ColorType != AttributeColorType.SkinComplexion) continue;
            component.SetColor(color);
            m_AvatarAttributeSetDefinition.SetSkinComplexionData(slot, color);
        }
    }

    public void BuildAttribute(AvatarAttributeDefinition? attribute, AvatarAttributeSlot component, Color color)
    {
        if (component.AttributetSlotDefinition is not { } slot) return;
        InternalEquip(attribute, slot, true);
        // A skin colour is only shown here, not written into the set; BuildNPC records it for
        // random figures, and OnSkinComplexion when the colour changes.
        if (attribute?.ColorType == AttributeColorType.Colorable) OnColor(slot, color, true);
        else if (attribute?.ColorType == AttributeColorType.SkinComplexion) component.SetColor(color);
        // Last, since equipping a mesh assigns new materials. The array has one entry, so the
        // override becomes the renderer's only material.
        if (m_OverrideMaterial is not null && component.SkinnedMeshRenderer is { } renderer) renderer.SharedMaterials = new Material?[] { m_OverrideMaterial };
    }

    public void BuildFromAvatarAttributeSetDefinition(AvatarAttributeSetDefinition set, bool adoptCopy)
    {
        foreach (var component in Slots)
        {
            var assignment = set.GetSlotAssignment(component.AttributetSlotDefinition);
            if (assignment is null) continue;
            BuildAttribute(assignment.Attribute, component, assignment.SelectedColor);
        }
        // After the loop, because building records into the figure's own set, which is then
        // replaced by a copy of the given one.
        if (adoptCopy) OverrideAvatarAttributeSetDefinition(set);
    }

    public void BuildSerializedAvatar()
    {
        var record = AvatarAttributeSetDefinition.s_PlayerAttributeSetSaveData;
        if (record is null)
        {
            Log.Error("No savedata was found");
            return;
        }
        EnableAllSlots();
        foreach (var component in Slots)
        {
            var slot = component.AttributetSlotDefinition;
            var attribute = record.GetAttribute(slot);
            if (attribute is null) continue;
            BuildAttribute(attribute, component, record.GetAttributeSlotPairColor(slot));
        }
    }

    public void BuildNPC()
    {
        EnableAllSlots();
        if (!m_RandomizeNPC)
        {
            BuildFromAvatarAttributeSetDefinition(m_AvatarAttributeSetDefinition, true);
            return;
        }
        var skin = BuildRandomizeAvatar();
        // With a null slot only the set's overall skin changes, not an assignment.
        m_AvatarAttributeSetDefinition.SetSkinComplexionData(null, skin);
    }

    public Color BuildRandomizeAvatar()
    {
        // An empty seed leaves the generator as it is; a given one restarts it for each build.
        if (!string.IsNullOrEmpty(m_Seed)) m_RandomizationSeed.SetRandomSeed(m_Seed);
        var random = m_RandomizationSeed.Random;
        var manager = AvatarManager.Instance;
        var skin = Color.White;
        bool skinChosen = false;
        foreach (var component in Slots)
        {
            var name = component.AttributetSlotDefinition?.Name;
            var slot = m_SlotsToRandomize?.AttributeSlotList.FirstOrDefault(s => s.Name == name);
            // Skipped before a number is drawn, so such a slot does not shift the sequence for the
            // others.
            if (slot is null || slot.AvatarAttributes.Count == 0) continue;
            var attribute = slot.AvatarAttributes[random.Range(0, slot.AvatarAttributes.Count)];
            var palette = manager?.GetColorPalette(attribute.ColorPalette);
            if (attribute.ColorType == AttributeColorType.SkinComplexion && !skinChosen)
            {
                // The first skin attribute decides the skin for the whole figure, and later ones
                // reuse it.
                skin = palette?.GetRandomColor(random) ?? Color.White;
                skinChosen = true;
            }
            // Drawn even for skin attributes, whose result the next line replaces. With a palette,
            // the first skin slot makes three picks and later ones two, so removing this one would
            // change the look that a seed gives.
            var colour = palette?.GetRandomColor(random) ?? Color.White;
            if (attribute.ColorType == AttributeColorType.SkinComplexion) colour = skin;
            BuildAttribute(attribute, component, colour);
        }
        return skin;
    }
}

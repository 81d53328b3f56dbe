/*
 * Fires a list of links to other level objects in answer to characters, and stores those links in
 * level records. Enter, leave and use update the on state, remember the character and call
 * ToggleSwitch, which runs ToggleSwitchAfterDelay at once or through a timer; that method applies
 * each link. m_CurrentCharacter carries the character across the delay to Use links. For records,
 * CheckJSON validates, BuildJSON reads the flags, and ConnectJSON resolves links by index, so it
 * needs the full object list. SaveJSON writes the same format back.
 */
using System.Text;
using Engine.Rendering;
using Nimbrel.Audio;
using Nimbrel.Core;
using Nimbrel.LevelEditor;
using Protocol.Json;
using Protocol.Validation;
using Quillon.Utilities;

namespace Nimbrel.LevelObjects;

/// <summary>
/// Drives its linked objects when a character of its faction enters its side, leaves through it or uses the
/// tile: after the use delay each link toggles, switches on, switches off or passes the use on.
/// </summary>
public class Switch : LevelMakerObject
{
    public const string c_NoObjectToGive = "Character doesn't have an object to give to this switch. Stopping.";
    public const string c_Disabled = "Can't use the switch: It has been disabled!";
    public const string c_UseWithoutCharacter = "Switch: a Use link fired without a character to hand on; skipped.";
    public const string c_AlreadyFiring = "Switch: already firing in this chain; the links linked back to it are not fired again.";

    public List<LevelObjectSwitchTypePair> m_LinkedLevelObjects = new();
    /// <summary>
    /// Handed to Timers.Schedule when above 0; at 0 or below the links fire inside the call that
    /// triggered the switch.
    /// </summary>
    public float m_UseDelay = 1.5f;
    public bool m_TriggerOnEnter;
    public bool m_TriggerOnLeave;
    public bool m_TriggerOnUse = true;
    public bool m_DisableAfterTrigger;
    /// <summary>
    /// Null lets characters of any faction trigger the switch.
    /// </summary>
    public FactionTypeDefinition? m_AllowedFaction;
    public bool m_BlockCharacters;
    public MeshRenderer? m_ColorModel;
    public Material? m_EnabledMaterial;
    public Material? m_DisabledMaterial;
    public bool m_IsOn;
    /// <summary>
    /// The last allowed character that triggered the switch. It is read when the links fire, not
    /// when the timer starts, so a second character arriving during the delay replaces the first.
    /// </summary>
    protected Character? m_CurrentCharacter;
    public bool m_RequireObjectHeldByCharacter;
    public Transform? m_TargetTransformForObjectReceived;
    public PlayerAnimationState? m_AnimationToTriggerOnCharacterUse;
    /// <summary>Shows "is_on" in the model (the lever's stick); none for switches without one.</summary>
    public TwoStatePose? m_OnPose;
    public SoundEffectTypeDefinition? m_FireSoundEffect;

    /// <summary>
    /// True only while ToggleSwitchAfterDelay is applying links; it stops a chain of Use links from
    /// re-entering this switch.
    /// </summary>
    private bool m_IsFiring;

    public bool TriggerOnEnter => m_TriggerOnEnter;
    public bool TriggerOnLeave => m_TriggerOnLeave;
    public bool TriggerOnUse => m_TriggerOnUse;
    public bool IsOn => m_IsOn;
    public Character? CurrentCharacter => m_CurrentCharacter;

    /// <summary>
    /// Compares factions by reference, so the character must hold the very same definition object.
    /// </summary>
    private bool Allows(Character character) => m_AllowedFaction is null || ReferenceEquals(character.Faction, m_AllowedFaction);

    public override void OnAuthoredValuesChanged()
    {
        base.OnAuthoredValuesChanged();
        if (m_LinkedMaterial != null && m_LinkedLevelObjects.Count > 0) SetLinkedObjectInteractionMaterials();
    }

    public override void OnCharacterDirectionEnter(Character character, bool snap, int numCharactersOnNode)
    {
        bool allowed = Allows(character);
        // Set before the reset check, so the on state follows characters even during a level
        // reset, when no event is raised and no link fires.
        if (allowed) SetOn(true);
        var director = LevelDirector.Instance;
        if (director != null && director.IsLevelResetting) return;
        // Raised for characters of other factions too; the faction only decides the on state and
        // the firing.
        RaiseCharacterEnter(character, false, numCharactersOnNode);
        if (!m_TriggerOnEnter || !allowed) return;
        m_CurrentCharacter = character;
        ToggleSwitch();
    }

    public override void OnCharacterDirectionLeave(Character character, bool snap, int numCharactersOnNode)
    {
        bool allowed = Allows(character);
        if (allowed) SetOn(false);
        var director = LevelDirector.Instance;
        if (director != null && director.IsLevelResetting) return;
        RaiseCharacterLeave(character, snap, numCharactersOnNode);
        if (!m_TriggerOnLeave || !allowed) return;
        // Must come before ToggleSwitch: without a delay the links read this field inside that
        // call.
        m_CurrentCharacter = character;
        ToggleSwitch();
    }

    /// <summary>
    /// Returns true only when the use got as far as ToggleSwitch. A missing held object, a switch
    /// not triggered by use or a wrong faction gives false.
    /// </summary>
    public override bool OnCharacterUse(Character character)
    {
        // A missing definition or an empty animation name falls back to "UseActivator".
        base.OnCharacterUse(character, m_AnimationToTriggerOnCharacterUse?.m_AnimationName is { Length: > 0 } use ? use : "UseActivator");
        if (m_RequireObjectHeldByCharacter && m_TargetTransformForObjectReceived != null)
        {
            if (character.ObjectHeld == null)
            {
                Log.Info(c_NoObjectToGive, this);
                return false;
            }
            character.GiveObjectHeldTo(m_TargetTransformForObjectReceived);
        }
        if (!m_TriggerOnUse || !Allows(character)) return false;
        m_CurrentCharacter = character;
        // Use flips the state, whereas enter and leave set it to a fixed value: two uses in a row
        // turn the switch on and off again.
        SetOn(!m_IsOn);
        ToggleSwitch();
        return true;
    }

    public override bool BlocksCharacters() => m_BlockCharacters;

    public override bool CanUse(Character character)
    {
        // These refusals are silent; the message below is logged only for a character that could
        // otherwise use the switch.
        if (character is null || !Allows(character) || !GameObject.ActiveInHierarchy) return false;
        if (m_IsEnabled) return true;
        Log.Info(c_Disabled, this);
        return false;
    }

    public override void SetEnabled(bool state)
    {
        base.SetEnabled(state);
        UpdateVisuals();
    }

    public override void SetMaterials(Material? mainMaterial, Material? linkedMaterial)
    {
        base.SetMaterials(mainMaterial, linkedMaterial);
        // Passes the linked material on to the targets, so they are marked along with this switch.
        SetLinkedObjectInteractionMaterials();
    }

    public override void PostReset() => m_CurrentCharacter = null;

    /// <summary>Fires the links after the use delay (at once without one).</summary>
    public virtual void ToggleSwitch()
    {
        // A delayed firing checks the editor state and the targets when it runs, not here, so both
        // may have changed by then.
        if (m_UseDelay > 0f) Timers.Schedule(m_UseDelay, ToggleSwitchAfterDelay, this);
        else ToggleSwitchAfterDelay();
    }

    public virtual void UpdateVisuals() => UpdateVisuals(m_IsEnabled);

    public void UpdateVisuals(bool showEnabled)
    {
        if (m_ColorModel == null) return;
        var material = showEnabled ? m_EnabledMaterial : m_DisabledMaterial;
        // When the material for the wanted state is not set, the model keeps the one it has.
        if (material != null) m_ColorModel.SharedMaterial = material;
    }

    private void SetOn(bool on)
    {
        m_IsOn = on;
        if (m_OnPose != null) m_OnPose.Show(on);
    }

    public void SetLinkedObjectInteractionMaterials()
    {
        foreach (var link in m_LinkedLevelObjects)
        {
            var target = link.LevelObject;
            // A link to this switch itself is skipped because its SetMaterials would call this
            // method again without end.
            if (target is null || !EngineObject.IsAlive(target) || ReferenceEquals(target, this)) continue;
            target.SetMaterials(null, m_LinkedMaterial);
        }
    }

    /// <summary>
    /// Applies every link in list order. A switch reached again through its own chain (Use links between
    /// switches without delay) is not fired again, so such a loop ends.
    /// </summary>
    public void ToggleSwitchAfterDelay()
    {
        var session = LevelMakerManager.Instance;
        // Checked at firing time, so a timer started in play does nothing if it runs out while the
        // level is being edited.
        if (session != null && session.IsEditing) return;
        // Example without delays: A uses B and B uses A. A's second call flips its on state again,
        // but stops here before its links are applied.
        if (m_IsFiring)
        {
            Log.Warning(c_AlreadyFiring, this);
            return;
        }
        m_IsFiring = true;
        try
        {
            if (m_FireSoundEffect != null) m_FireSoundEffect.Play(Transform.Position);
            // Iterates over a copy, because a target's reaction may change the link list, and
            // changing a list during foreach throws.
            foreach (var link in m_LinkedLevelObjects.ToArray())
            {
                var target = link.LevelObject;
                if (target is null || !EngineObject.IsAlive(target)) continue;
                switch (link.SwitchType)
                {
                    case SwitchTypeWithUse.Toggle: target.ToggleEnabled(); break;
                    case SwitchTypeWithUse.On: target.SetEnabled(true); break;
                    case SwitchTypeWithUse.Off: target.SetEnabled(false); break;
                    case SwitchTypeWithUse.Use:
                        var character = m_CurrentCharacter;
                        if (character is null || !EngineObject.IsAlive(character))
                        {
                            Log.Warning(c_UseWithoutCharacter, this);
                            // Leaves only the switch statement, so the links after this one are
                            // still applied.
                            break;
                        }
                        target.OnCharacterUse(character);
                        break;
                }
            }
            // Runs after the links, so it has the last word even if one of them switched this
            // object on.
            if (m_DisableAfterTrigger) SetEnabled(false);
        }
        finally
        {
            // In a finally block because an exception from a target would otherwise leave the flag
            // set and block every later firing.
            m_IsFiring = false;
        }
    }

    // ---- link editing ----

    public void AddLinkedLevelObject(LevelMakerObject? levelObject, SwitchTypeWithUse switchType)
    {
        if (levelObject is null) return;
        // Duplicates are kept: an object added twice with Toggle is toggled twice per firing.
        m_LinkedLevelObjects.Add(new LevelObjectSwitchTypePair(levelObject, switchType));
    }

    /// <summary>
    /// Hands out the live list, so changes by the caller change the switch.
    /// </summary>
    public List<LevelObjectSwitchTypePair> GetLinkedLevelObjects() => m_LinkedLevelObjects;

    public void RemoveLinkedLevelObject(LevelMakerObject? levelObject)
    {
        if (levelObject is null) return;
        // Removes every link to the object, whatever its switch type.
        m_LinkedLevelObjects.RemoveAll(l => ReferenceEquals(l.LevelObject, levelObject));
    }

    public void ClearLinkedLevelObjects() => m_LinkedLevelObjects.Clear();

    public void SetTriggerOnEnter(bool state) => m_TriggerOnEnter = state;

    public void SetTriggerOnLeave(bool state) => m_TriggerOnLeave = state;

    // ---- the switch record ----

    /// <summary>The most objects one switch may link in a document.</summary>
    public const int MaxLinks = LevelDocumentBounds.MaxLinksPerSwitch;

    private static readonly string[] s_Flags = { "trigger_on_enter", "trigger_on_leave", "trigger_on_use", "disable_after_trigger" };

    public override bool CheckJSON(JsonNode levelObjectData, int levelObjectID, int maxSectorID, int maxNodeID, int maxLevelObjectID,
        string errorPrefix, string errorSuffix, LevelMakerSettings? levelEditorSettings, ref StringBuilder errorStringBuilder)
    {
        bool ok = true;
        // The flags are optional, and "ok &=" keeps checking after a failure so that one pass
        // reports all the errors.
        foreach (var flag in s_Flags)
        {
            if (levelObjectData.ContainsKey(flag))
                ok &= UtilityMethods.CheckIntInJSONObject(levelObjectData, flag, 0, 1, null, errorPrefix, errorSuffix, errorStringBuilder);
        }
        if (levelObjectData.ContainsKey("linked_levelobjects"))
        {
            var links = levelObjectData["linked_levelobjects"];
            if (!links.IsArray)
            {
                errorStringBuilder.Append("LevelObject (").Append(levelObjectID).Append(") doens't contain a valid 'linked_levelobjects' array\n");
                ok = false;
            }
            else if (links.Count == 0)
            {
                errorStringBuilder.Append("LevelObject (").Append(levelObjectID).Append(") 'linked_levelobjects' array is empty\n");
                ok = false;
            }
            else if (!LevelMaker.WithinBound(links, MaxLinks, errorPrefix, "linked_levelobjects", errorSuffix, errorStringBuilder)) ok = false;
            else
            {
                foreach (var link in links)
                {
                    ok &= UtilityMethods.CheckIntInJSONObject(link, "levelobject_id", 0, maxLevelObjectID, levelObjectID, errorPrefix, errorSuffix, errorStringBuilder);
                    if (link.ContainsKey("switch_type"))
                        ok &= UtilityMethods.CheckIntInJSONObject(link, "switch_type", 0, 3, null, errorPrefix, errorSuffix, errorStringBuilder);
                }
            }
        }
        ok &= base.CheckJSON(levelObjectData, levelObjectID, maxSectorID, maxNodeID, maxLevelObjectID, errorPrefix, errorSuffix, levelEditorSettings, ref errorStringBuilder);
        return ok;
    }

    public override bool BuildJSON(JsonNode levelObjectData, LevelMakerObject? levelObjectTemplate, LevelMakerSettings? levelEditorSettings, ref StringBuilder errorStringBuilder)
    {
        // A flag missing from the record keeps the value the object already has. Links wait for
        // ConnectJSON, since their targets may not be built yet.
        if (levelObjectData.ContainsKey("trigger_on_enter")) m_TriggerOnEnter = levelObjectData["trigger_on_enter"].AsInt > 0;
        if (levelObjectData.ContainsKey("trigger_on_leave")) m_TriggerOnLeave = levelObjectData["trigger_on_leave"].AsInt > 0;
        if (levelObjectData.ContainsKey("trigger_on_use")) m_TriggerOnUse = levelObjectData["trigger_on_use"].AsInt > 0;
        if (levelObjectData.ContainsKey("disable_after_trigger")) m_DisableAfterTrigger = levelObjectData["disable_after_trigger"].AsInt > 0;
        return base.BuildJSON(levelObjectData, levelObjectTemplate, levelEditorSettings, ref errorStringBuilder);
    }

    public override bool ConnectJSON(JsonNode levelObjectData, List<LevelSector> allSectors, List<Node> allNodes, List<LevelMakerObject> allLevelObjects,
        LevelMakerSettings? levelEditorSettings, ref StringBuilder errorStringBuilder)
    {
        // Cleared first so that links already on the object do not mix with those of the record.
        m_LinkedLevelObjects.Clear();
        foreach (var link in levelObjectData["linked_levelobjects"])
        {
            int id = link["levelobject_id"].AsInt;
            // Ids are positions in allLevelObjects: with 10 objects 0 to 9 are valid, and a link
            // to 10 is dropped.
            if (id < 0 || id >= allLevelObjects.Count) continue;
            var type = link.ContainsKey("switch_type") ? (SwitchTypeWithUse)link["switch_type"].AsInt : SwitchTypeWithUse.Toggle;
            m_LinkedLevelObjects.Add(new LevelObjectSwitchTypePair(allLevelObjects[id], type));
        }
        // Goes through SetOn so that the model's pose matches the loaded state; any number but 1
        // means off.
        if (levelObjectData.ContainsKey("is_on")) SetOn(levelObjectData["is_on"].AsInt == 1);
        return true;
    }

    public override bool SaveJSON(JsonNode levelObjectData, List<LevelSector> allSectors, List<Node> allNodes, List<LevelMakerObject> allLevelObjects,
        LevelMakerSettings? levelEditorSettings, ref StringBuilder errorStringBuilder)
    {
        if (!base.SaveJSON(levelObjectData, allSectors, allNodes, allLevelObjects, levelEditorSettings, ref errorStringBuilder)) return false;
        levelObjectData.Set("trigger_on_enter", m_TriggerOnEnter ? 1 : 0);
        levelObjectData.Set("trigger_on_leave", m_TriggerOnLeave ? 1 : 0);
        levelObjectData.Set("trigger_on_use", m_TriggerOnUse ? 1 : 0);
        levelObjectData.Set("disable_after_trigger", m_DisableAfterTrigger ? 1 : 0);
        levelObjectData.Set("is_on", m_IsOn ? 1 : 0);
        // Leaves the key out, because CheckJSON refuses an empty array.
        if (m_LinkedLevelObjects.Count == 0) return true;
        var links = JsonNode.NewArray();
        foreach (var link in m_LinkedLevelObjects)
        {
            // The position found here is the id ConnectJSON looks up, so loading needs the objects
            // in the same order.
            int index = RecordIndex.IndexOf(allLevelObjects, link.LevelObject);
            if (index < 0)
            {
                errorStringBuilder.Append("Switch linked object is not in the 'allLevelObjects' list\n");
                // One link to an object outside the list fails the whole save; the flags set above
                // stay in the record.
                return false;
            }
            var entry = JsonNode.NewObject();
            entry.Set("levelobject_id", index);
            // Toggle is left out because ConnectJSON assumes it when the key is missing.
            if (link.SwitchType != SwitchTypeWithUse.Toggle) entry.Set("switch_type", (int)link.SwitchType);
            links.Add(entry);
        }
        levelObjectData.Set("linked_levelobjects", links);
        return true;
    }
}

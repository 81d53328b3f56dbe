using System.Text;
using Nimbrel.Core;
using Nimbrel.LevelEditor;
using Protocol.Json;
using Quillon.Utilities;

namespace Nimbrel.LevelObjects;

/// <summary>
/// What every trigger shares: the faction test, the three moments it can act (enter, leave, use), disabling after
/// acting, whether a reset restores it, and the trigger record. Kinds add the action itself.
/// </summary>
public abstract class BaseTrigger : LevelMakerObject
{
    public delegate void TriggerEventDelegate();
    public delegate void PreResetEventDelegate();

    public const string c_DefaultUseAnimation = "UseActivator";

    public FactionTypeDefinition? m_AllowedFaction;
    public bool m_TriggerOnEnter = true;
    public bool m_TriggerOnLeave;
    public bool m_TriggerOnUse;
    public bool m_DisableAfterTrigger;
    public bool m_ResetOnLevelRestart = true;
    public PlayerAnimationState? m_AnimationToTriggerOnCharacterUse;

    // Listeners (the in-game hint text among them) add themselves to these directly.
    public TriggerEventDelegate? TriggerEvent;
    public TriggerEventDelegate? TriggerLeaveEvent;
    public PreResetEventDelegate? PreResetEvent;

    public bool TriggerOnUse => m_TriggerOnUse;
    public bool DisableAfterTrigger => m_DisableAfterTrigger;

    public override bool CanUse(Character character)
        => GameObject.ActiveSelf && m_IsEnabled && (m_AllowedFaction == null || ReferenceEquals(character.Faction, m_AllowedFaction));

    public override void OnCharacterDirectionEnter(Character character, bool snap, int numCharactersOnNode)
    {
        if (!CanUse(character)) return;
        RaiseCharacterEnter(character, snap, numCharactersOnNode);
        if (m_TriggerOnEnter) TriggerInternal(character, snap, numCharactersOnNode);
    }

    public override void OnCharacterDirectionLeave(Character character, bool snap, int numCharactersOnNode)
    {
        if (!CanUse(character)) return;
        RaiseCharacterLeave(character, snap, numCharactersOnNode);
        if (m_TriggerOnLeave) TriggerInternal(character, snap, numCharactersOnNode);
        TriggerLeaveEvent?.Invoke();
    }

    public override bool OnCharacterUse(Character character)
    {
        if (!CanUse(character)) return false;
        string animation = m_AnimationToTriggerOnCharacterUse is { AnimationName.Length: > 0 } state ? state.AnimationName : c_DefaultUseAnimation;
        OnCharacterUse(character, animation);
        if (!m_TriggerOnUse) return false;
        TriggerInternal(character, false, 1);
        return true;
    }

    /// <summary>The kind's action.</summary>
    public abstract void Trigger(Character character, bool snap, int numCharactersOnNode);

    public void TriggerInternal(Character character, bool snap, int numCharactersOnNode)
    {
        Trigger(character, snap, numCharactersOnNode);
        TriggerEvent?.Invoke();
        if (m_DisableAfterTrigger) SetEnabled(false);
    }

    public void Disable()
    {
        if (m_DisableAfterTrigger) SetEnabled(false);
    }

    /// <summary>A trigger that is not reset on restart keeps its state, for example stays off after it acted.</summary>
    public override void PreReset()
    {
        if (!m_ResetOnLevelRestart) return;
        PreResetEvent?.Invoke();
        base.PreReset();
    }

    // ---- the trigger record ----

    private static readonly string[] s_Keys = { "trigger_on_enter", "trigger_on_leave", "trigger_on_use", "disable_after_trigger", "enable_after_reset" };

    public override bool CheckJSON(JsonNode levelObjectData, int levelObjectID, int maxSectorID, int maxNodeID, int maxLevelObjectID,
        string errorPrefix, string errorSuffix, LevelMakerSettings? levelEditorSettings, ref StringBuilder errorStringBuilder)
    {
        bool ok = base.CheckJSON(levelObjectData, levelObjectID, maxSectorID, maxNodeID, maxLevelObjectID, errorPrefix, errorSuffix, levelEditorSettings, ref errorStringBuilder);
        foreach (var key in s_Keys)
        {
            if (levelObjectData.ContainsKey(key))
                ok &= UtilityMethods.CheckIntInJSONObject(levelObjectData, key, 0, 1, null, errorPrefix, errorSuffix, errorStringBuilder);
        }
        return ok;
    }

    public override bool BuildJSON(JsonNode levelObjectData, LevelMakerObject? levelObjectTemplate, LevelMakerSettings? levelEditorSettings, ref StringBuilder errorStringBuilder)
    {
        base.BuildJSON(levelObjectData, levelObjectTemplate, levelEditorSettings, ref errorStringBuilder);
        // An absent key leaves the template's value.
        if (levelObjectData.ContainsKey("trigger_on_enter")) m_TriggerOnEnter = levelObjectData["trigger_on_enter"].AsInt > 0;
        if (levelObjectData.ContainsKey("trigger_on_leave")) m_TriggerOnLeave = levelObjectData["trigger_on_leave"].AsInt > 0;
        if (levelObjectData.ContainsKey("trigger_on_use")) m_TriggerOnUse = levelObjectData["trigger_on_use"].AsInt > 0;
        if (levelObjectData.ContainsKey("disable_after_trigger")) m_DisableAfterTrigger = levelObjectData["disable_after_trigger"].AsInt > 0;
        if (levelObjectData.ContainsKey("enable_after_reset")) m_ResetOnLevelRestart = levelObjectData["enable_after_reset"].AsInt > 0;
        return true;
    }

    public override bool ConnectJSON(JsonNode levelObjectData, List<LevelSector> allSectors, List<Node> allNodes, List<LevelMakerObject> allLevelObjects,
        LevelMakerSettings? levelEditorSettings, ref StringBuilder errorStringBuilder) => true;

    /// <summary>
    /// Writes the values that differ from the writer's defaults (enter on, leave off, use off, disable after trigger
    /// on, reset off), which stored documents rely on, and also every value that differs from the template's: a
    /// reader leaves the template's value for an absent key, so leaving those out would lose them.
    /// </summary>
    public override bool SaveJSON(JsonNode levelObjectData, List<LevelSector> allSectors, List<Node> allNodes, List<LevelMakerObject> allLevelObjects,
        LevelMakerSettings? levelEditorSettings, ref StringBuilder errorStringBuilder)
    {
        if (!base.SaveJSON(levelObjectData, allSectors, allNodes, allLevelObjects, levelEditorSettings, ref errorStringBuilder)) return false;
        var template = m_OriginalTemplate as BaseTrigger;
        WriteFlag(levelObjectData, "trigger_on_enter", m_TriggerOnEnter, true, template?.m_TriggerOnEnter);
        WriteFlag(levelObjectData, "trigger_on_leave", m_TriggerOnLeave, false, template?.m_TriggerOnLeave);
        WriteFlag(levelObjectData, "trigger_on_use", m_TriggerOnUse, false, template?.m_TriggerOnUse);
        WriteFlag(levelObjectData, "disable_after_trigger", m_DisableAfterTrigger, true, template?.m_DisableAfterTrigger);
        WriteFlag(levelObjectData, "enable_after_reset", m_ResetOnLevelRestart, false, template?.m_ResetOnLevelRestart);
        return true;
    }

    private static void WriteFlag(JsonNode record, string key, bool value, bool writerDefault, bool? templateValue)
    {
        if (value != writerDefault || (templateValue is { } t && t != value)) record.Set(key, value ? 1 : 0);
    }
}

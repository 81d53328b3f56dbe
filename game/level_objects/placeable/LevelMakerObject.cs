/*
 * Gives placed objects a shared life cycle that subclasses override hook by hook. OnCreated notes
 * the starting state as the reset state and applies it through SetEnabled, the virtual entry point
 * that ToggleEnabled, PreReset and BuildJSON use as well. CheckJSON validates a record, BuildJSON
 * applies it, and SaveJSON writes it back in the form BuildJSON reads. m_IsEnabled is the game
 * state, while m_LevelObjectEnabled is the GameObject's active state that Reset restores.
 */
using System.Text;
using Engine.Mathematics;
using Engine.Rendering;
using Nimbrel.Core;
using Nimbrel.LevelEditor;
using Protocol.Json;
using Quillon.Utilities;

namespace Nimbrel.LevelObjects;

/// <summary>
/// The base of every object placed on a level-maker tile: the character hooks the tile forwards, the enabled
/// state with its events, the three reset hooks and its own record in the sector document.
/// </summary>
public class LevelMakerObject : Component
{
    public delegate void LevelObjectDelegate(LevelMakerObject levelObject);
    public delegate void CharacterChangeDelegate(Character character, bool snap, int numCharactersOnNode);
    public delegate void CharacterDelegate(Character character, string animationName);

    public bool m_IsEnabled = true;
    /// <summary>
    /// PreReset returns to this value; it follows m_IsEnabled in OnCreated, SetResetVars and
    /// authoring changes, and the record in BuildJSON.
    /// </summary>
    public bool m_IsEnabledReset;
    public bool m_LevelObjectEnabled = true;
    public List<MeshRenderer> m_MainRenderers = new();
    public List<MeshRenderer> m_LinkedMaterialRenderers = new();
    protected Material? m_Material;
    protected Material? m_LinkedMaterial;
    protected Node? m_MyNode;
    protected ObjectInfo? m_ObjectInfo;
    protected LevelMakerObject? m_OriginalTemplate;
    public bool m_NeighbourHeightFilter;
    public bool m_HasRenderer = true;

    public event CharacterChangeDelegate? CharacterEnterEvent;
    public event CharacterChangeDelegate? CharacterLeaveEvent;
    public event CharacterDelegate? CharacterUseEvent;
    public event CharacterChangeDelegate? CharacterStompEvent;
    public event LevelObjectDelegate? EnabledEvent;
    public event LevelObjectDelegate? DisabledEvent;

    public bool IsEnabled => m_IsEnabled;
    public bool IsEnabledReset => m_IsEnabledReset;
    public bool LevelObjectEnabled => m_LevelObjectEnabled;
    public List<MeshRenderer> MainRenderers => m_MainRenderers;
    public List<MeshRenderer> LinkedMaterialRenderers => m_LinkedMaterialRenderers;
    public Material? LinkedMaterial => m_LinkedMaterial;
    public Node? MyNode => m_MyNode;
    public ObjectInfo? ObjectInfo => m_ObjectInfo;
    public LevelMakerObject? OriginalTemplate => m_OriginalTemplate;
    public bool NeighbourHeightFilter => m_NeighbourHeightFilter;

    public void SetOriginalTemplate(LevelMakerObject? template) => m_OriginalTemplate = template;

    protected override void OnCreated()
    {
        m_ObjectInfo = GetComponent<ObjectInfo>();
        // Copied before SetEnabled runs, so the reset state is the authored one whatever an
        // override does with the call.
        m_IsEnabledReset = m_IsEnabled;
        SetEnabled(m_IsEnabled);
    }

    /// <summary>Runs when an authored value changes in an authoring tool: the edited state becomes the reset state.</summary>
    public virtual void OnAuthoredValuesChanged()
    {
        m_IsEnabledReset = m_IsEnabled;
        if (m_LevelObjectEnabled != GameObject.ActiveSelf) m_LevelObjectEnabled = GameObject.ActiveSelf;
    }

    public virtual void SetMyNode(Node? node) => m_MyNode = node;

    // Kinds that raise the enter and leave events from their own hooks.
    protected void RaiseCharacterEnter(Character character, bool snap, int numCharactersOnNode)
        => CharacterEnterEvent?.Invoke(character, snap, numCharactersOnNode);

    protected void RaiseCharacterLeave(Character character, bool snap, int numCharactersOnNode)
        => CharacterLeaveEvent?.Invoke(character, snap, numCharactersOnNode);

    public virtual void CharacterStepOnNodeAnimation(NodeStateDefinition? newState, NodeStateDefinition? previousState, NodeStateManager? nodeStateManager) { }

    // ---- the hooks the tile calls ----

    public virtual void OnCharacterEnter(Character character, Direction direction, bool snap, int numCharactersOnNode)
        => CharacterEnterEvent?.Invoke(character, snap, numCharactersOnNode);

    public virtual void OnCharacterLeave(Character character, Direction direction, bool snap, int numCharactersOnNode)
        => CharacterLeaveEvent?.Invoke(character, snap, numCharactersOnNode);

    public virtual void OnCharacterDirectionEnter(Character character, bool snap, int numCharactersOnNode) { }

    public virtual void OnCharacterDirectionLeave(Character character, bool snap, int numCharactersOnNode) { }

    public virtual void OnCharacterStomp(Character character, bool snap, int numCharactersOnNode)
        => CharacterStompEvent?.Invoke(character, snap, numCharactersOnNode);

    /// <summary>
    /// Returns false in the base, whether or not a listener acted; a kind that handles the use
    /// overrides a variant and returns its own result, as Exit does.
    /// </summary>
    public virtual bool OnCharacterUse(Character character, string animationName)
    {
        CharacterUseEvent?.Invoke(character, animationName);
        if (character.m_Animator != null) character.m_Animator.SetTrigger(animationName);
        return false;
    }

    public virtual bool OnCharacterUse(Character character) => OnCharacterUse(character, "UseActivator");

    public virtual bool BlocksCharacters() => false;

    public virtual bool CanUse(Character character) => false;

    // ---- enabled state ----

    public virtual void ToggleEnabled() => SetEnabled(!m_IsEnabled);

    /// <summary>Stores the state and raises its event, also when nothing changed.</summary>
    public virtual void SetEnabled(bool state)
    {
        // Stored before the event so that listeners reading IsEnabled see the new state.
        m_IsEnabled = state;
        if (state) EnabledEvent?.Invoke(this);
        else DisabledEvent?.Invoke(this);
    }

    public void SetResetVars() => m_IsEnabledReset = m_IsEnabled;

    public virtual void ProcessUpdate() { }

    /// <summary>
    /// A null material or an empty renderer list leaves both the look and the remembered material
    /// as they were; null entries in a list are skipped.
    /// </summary>
    public virtual void SetMaterials(Material? mainMaterial, Material? linkedMaterial)
    {
        if (!m_HasRenderer) return;
        if (m_MainRenderers.Count > 0 && mainMaterial != null)
        {
            foreach (var r in m_MainRenderers) if (r != null) r.SharedMaterial = mainMaterial;
            m_Material = mainMaterial;
        }
        if (m_LinkedMaterialRenderers.Count > 0 && linkedMaterial != null)
        {
            foreach (var r in m_LinkedMaterialRenderers) if (r != null) r.SharedMaterial = linkedMaterial;
            m_LinkedMaterial = linkedMaterial;
        }
    }

    /// <summary>Faces a side of the tile; an object placed off the centre moves round to that side.</summary>
    public void SetVisualDirection(Direction direction)
    {
        // Neither value names a side, so the object keeps its pose.
        if (direction is Direction.Center or Direction.None) return;
        // The old yaw has to be read before LocalRotation is overwritten, because the position
        // turns by the difference. With a = 90 and b = 270 the turn is 180 degrees, which takes a
        // local position of (1.6, 0, 0) to (-1.6, 0, 0). An object at the centre stays put, and
        // repeating the same direction turns it by 0.
        float a = Maths.WrapAngle(Transform.LocalEulerAngles.Y);
        float b = DirectionUtilities.GetDirectionToAngle(direction);
        // A tilt round X or Z is dropped here.
        Transform.LocalRotation = Rotation.Euler(0, b, 0);
        Transform.LocalPosition = Rotation.Euler(0, b - a, 0).Rotate(Transform.LocalPosition);
    }

    public void SetLevelMakerInObjectInfo(LevelMaker levelMaker)
    {
        if (m_ObjectInfo != null) m_ObjectInfo.SetLevelMaker(levelMaker);
    }

    public void AssignNodeNeighbours()
    {
        var node = GetComponentInParent<Node>();
        if (node != null) NodeUtility.AssignNeighbours(node, null, m_NeighbourHeightFilter, 4f, 0, 2);
    }

    // ---- reset ----

    public virtual void PreReset() => SetEnabled(m_IsEnabledReset);

    /// <summary>
    /// Restores the active state alone; the enabled state is PreReset's part.
    /// </summary>
    public virtual void Reset()
    {
        if (GameObject.ActiveSelf != m_LevelObjectEnabled) GameObject.SetActive(m_LevelObjectEnabled);
    }

    public virtual void PostReset() { }

    // ---- the level-object record ----

    /// <summary>Checks the base keys; runs on the catalogue template, every faulty key adds its own line.</summary>
    public virtual bool CheckJSON(JsonNode levelObjectData, int levelObjectID, int maxSectorID, int maxNodeID, int maxLevelObjectID,
        string errorPrefix, string errorSuffix, LevelMakerSettings? levelEditorSettings, ref StringBuilder errorStringBuilder)
    {
        // The keys are optional, so an absent one passes. &= evaluates its right side even when ok
        // is already false, so a bad position doesn't hide a bad rotation; && would stop at the
        // first.
        bool ok = true;
        if (levelObjectData.ContainsKey("position"))
            ok &= UtilityMethods.CheckVectorInJSONObject(levelObjectData, "position", 3, -1000f, 1000f, null, errorPrefix, errorSuffix, errorStringBuilder);
        if (levelObjectData.ContainsKey("rotation"))
            ok &= UtilityMethods.CheckVectorInJSONObject(levelObjectData, "rotation", 3, -360f, 360f, null, errorPrefix, errorSuffix, errorStringBuilder);
        if (levelObjectData.ContainsKey("enabled"))
            ok &= UtilityMethods.CheckIntInJSONObject(levelObjectData, "enabled", 0, 1, null, errorPrefix, errorSuffix, errorStringBuilder);
        // m_ObjectInfo is filled in OnCreated; the lookup covers a template on which that hook
        // hasn't run.
        var info = m_ObjectInfo ?? GetComponent<ObjectInfo>();
        if (info != null && levelObjectData.ContainsKey("ObjectInfo"))
            ok &= info.CheckJSON(levelObjectData["ObjectInfo"], errorPrefix, errorSuffix, errorStringBuilder);
        return ok;
    }

    /// <summary>
    /// Applies the state and the ObjectInfo; position and rotation, though checked and saved in
    /// this class, are not set here.
    /// </summary>
    public virtual bool BuildJSON(JsonNode levelObjectData, LevelMakerObject? levelObjectTemplate, LevelMakerSettings? levelEditorSettings, ref StringBuilder errorStringBuilder)
    {
        m_OriginalTemplate = levelObjectTemplate;
        var enabled = levelObjectData["enabled"];
        // A missing key means enabled, matching SaveJSON, which writes the key just for a disabled
        // object: no key gives true, 1 gives true, 0 gives false.
        bool state = !enabled.Exists || enabled.AsInt > 0;
        // Taken from the record and not from m_IsEnabled afterwards, because an override may delay
        // the change: ItemGate.SetEnabled(true) leaves a closed gate's m_IsEnabled false until its
        // gate clip ends.
        m_IsEnabledReset = state;
        SetEnabled(state);
        if (m_ObjectInfo != null && levelObjectData.ContainsKey("ObjectInfo")) m_ObjectInfo.Deserialize(levelObjectData["ObjectInfo"]);
        return true;
    }

    /// <summary>
    /// The base has no links to other objects and so reports success; a kind that has some can look
    /// them up in the lists.
    /// </summary>
    public virtual bool ConnectJSON(JsonNode levelObjectData, List<LevelSector> allSectors, List<Node> allNodes, List<LevelMakerObject> allLevelObjects,
        LevelMakerSettings? levelEditorSettings, ref StringBuilder errorStringBuilder) => true;

    public virtual bool SaveJSON(JsonNode levelObjectData, List<LevelSector> allSectors, List<Node> allNodes, List<LevelMakerObject> allLevelObjects,
        LevelMakerSettings? levelEditorSettings, ref StringBuilder errorStringBuilder)
    {
        string typeId = levelEditorSettings?.GetLevelObjectID(this) ?? "";
        // Null settings end here as well, as they give an empty id. Nothing has been written to
        // the record yet when this returns false.
        if (string.IsNullOrEmpty(typeId))
        {
            errorStringBuilder.Append("LevelObject doesn't have a typeID").Append('\n');
            return false;
        }
        levelObjectData.Set("type_id", RecordNumbers.TypeId(typeId));
        RecordNumbers.WritePose(levelObjectData, Transform.LocalPosition, Transform.LocalRotation);
        if (!m_IsEnabled) levelObjectData.Set("enabled", RecordNumbers.Integer(0));
        if (m_ObjectInfo != null) levelObjectData.Set("ObjectInfo", m_ObjectInfo.Serialize());
        return true;
    }
}

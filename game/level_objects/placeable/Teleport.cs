/*
 * Stepping on the tile and using it both ask CanUse and then run ExecuteTeleport, which marks the
 * teleport busy, subscribes to the traveller's end event and starts the move. OnTeleportEnd closes
 * the cycle: it unsubscribes, turns the character and clears the busy flag. The story events reach
 * ExecuteTeleport without asking CanUse. The record methods store the target as an index into the
 * node list, so ConnectJSON can find it only once the nodes are there.
 */
using System.Collections;
using System.Text;
using Engine.Animation;
using Engine.Rendering;
using Nimbrel.Audio;
using Nimbrel.Core;
using Nimbrel.LevelEditor;
using Protocol.Json;
using Quillon.Utilities;

namespace Nimbrel.LevelObjects;

/// <summary>Sends a character that steps on it or uses it to its target tile, 1.2 s later, facing the stored direction.</summary>
public class Teleport : LevelMakerObject
{
    public const float c_TeleportTime = 1.2f;
    public const string c_Disabled = "Can't use Teleporter: It is disabled";
    public const string c_DisallowedFaction = "INTERNAL Can't use Teleporter: Disalowed faction";

    protected Node? m_TargetNode;
    public Direction m_TargetDirection = Direction.None;
    public FactionTypeDefinition? m_AllowedFaction;
    public bool m_Snap;
    public PlayerAnimationState? m_TeleportingState;
    public Animator? m_Animator;
    public MeshRenderer? m_ColorModel;
    public Material? m_EnabledMaterial;
    public Material? m_DisabledMaterial;
    public bool m_CurrentlyTeleporting;
    public SoundEffectTypeDefinition? m_TeleportSoundEffect;
    /// <summary>
    /// The character whose OnTeleportEndEvent this object is subscribed to, or null while there is
    /// no subscription; ExecuteTeleport, OnTeleportEnd and StopListening keep the two in step.
    /// </summary>
    private Character? m_Traveller;

    public Node? TargetNode => m_TargetNode;
    public bool Snap => m_Snap;
    public bool CurrentlyTeleporting => m_CurrentlyTeleporting;

    public void SetTargetNode(Node? node) => m_TargetNode = node;

    public Direction GetTargetDirection() => m_TargetDirection;

    public void SetTargetDirection(Direction direction) => m_TargetDirection = direction;

    /// <summary>
    /// Tests run in order: enabled, active object, faction, busy. A null m_AllowedFaction admits
    /// all factions; otherwise the character must hold the very same definition object, as the
    /// comparison is by reference.
    /// </summary>
    public override bool CanUse(Character character)
    {
        if (!m_IsEnabled)
        {
            Log.Info(c_Disabled, this);
            return false;
        }
        if (!GameObject.ActiveSelf) return false;
        if (m_AllowedFaction != null && !ReferenceEquals(character.Faction, m_AllowedFaction))
        {
            Log.Info(c_DisallowedFaction, this);
            return false;
        }
        return !m_CurrentlyTeleporting;
    }

    /// <summary>A snap arrival (a reset placement, another teleport's arrival) is not sent on, so teleports never chain.</summary>
    public override void OnCharacterEnter(Character character, Direction direction, bool snap, int numCharactersOnNode)
    {
        // Raised before the check, so listeners also hear of snap arrivals and of characters that
        // are not sent on.
        RaiseCharacterEnter(character, snap, numCharactersOnNode);
        if (CanUse(character) && !snap) ExecuteTeleport(character);
    }

    public override bool OnCharacterUse(Character character)
    {
        base.OnCharacterUse(character, "UseActivator");
        // Asked once and kept, because ExecuteTeleport sets the busy flag and a second CanUse
        // afterwards would answer false.
        bool canUse = CanUse(character);
        if (canUse) ExecuteTeleport(character);
        return canUse;
    }

    public void ExecuteTeleport(Character character)
    {
        // Leaves before the busy flag is set; without a move no end event would come to clear it.
        if (m_TargetNode is null) return;
        m_CurrentlyTeleporting = true;
        // A story event can start a second trip during the first. Dropping the old subscription
        // keeps one traveller at a time and prevents a double subscription when it is the same
        // character.
        StopListening();
        m_Traveller = character;
        // Subscribed before the move starts, so that even an end raised inside TeleportToNode is
        // heard.
        character.OnTeleportEndEvent += OnTeleportEnd;
        // No direction is passed here; OnTeleportEnd applies m_TargetDirection on arrival.
        character.TeleportToNode(m_TargetNode, c_TeleportTime, Direction.None, m_TeleportingState, null);
        // m_Snap drops only the animation and the sound; the trip still gets c_TeleportTime.
        if (m_Animator != null && !m_Snap) m_Animator.SetTrigger("Teleport");
        if (!m_Snap && m_TeleportSoundEffect != null) m_TeleportSoundEffect.Play(Transform.Position);
    }

    public void OnTeleportEnd(Character character)
    {
        character.OnTeleportEndEvent -= OnTeleportEnd;
        if (ReferenceEquals(m_Traveller, character)) m_Traveller = null;
        character.LookAt(m_TargetDirection);
        m_CurrentlyTeleporting = false;
    }

    /// <summary>
    /// Can be called repeatedly: without a traveller it changes nothing. It leaves
    /// m_CurrentlyTeleporting alone.
    /// </summary>
    private void StopListening()
    {
        if (m_Traveller is not null) m_Traveller.OnTeleportEndEvent -= OnTeleportEnd;
        m_Traveller = null;
    }

    protected override void OnDestroyed() => StopListening();

    /// <summary>For story scenes: sends the player once it stands still.</summary>
    public void OnEventTeleportPlayer() => StartRoutine(TeleportPlayerWhenStill());

    /// <summary>
    /// The delay comes first; the wait for the player to stand still is added to it.
    /// </summary>
    public void OnEventTeleportWithDelay(float delay) => Timers.Schedule(delay, OnEventTeleportPlayer, this);

    /// <summary>
    /// The player is looked up once and tested at each frame's end. The loop also ends when the
    /// player is destroyed, hence the second alive test before sending.
    /// </summary>
    private IEnumerator TeleportPlayerWhenStill()
    {
        var player = Player.Instance;
        while (player != null && EngineObject.IsAlive(player) && player.IsMoving) yield return new WaitForEndOfFrame();
        if (player != null && EngineObject.IsAlive(player)) ExecuteTeleport(player);
    }

    public override void SetEnabled(bool state)
    {
        base.SetEnabled(state);
        if (m_ColorModel == null) return;
        // A missing material leaves the model with the one it has.
        var material = state ? m_EnabledMaterial : m_DisabledMaterial;
        if (material != null) m_ColorModel.SharedMaterial = material;
    }

    // ---- the teleport record ----

    public override bool CheckJSON(JsonNode levelObjectData, int levelObjectID, int maxSectorID, int maxNodeID, int maxLevelObjectID,
        string errorPrefix, string errorSuffix, LevelMakerSettings? levelEditorSettings, ref StringBuilder errorStringBuilder)
    {
        // Both keys are optional and tested only when present. Since &= does not short-circuit,
        // one pass collects the errors of all checks, the base's included.
        bool ok = true;
        if (levelObjectData.ContainsKey("node_id"))
            ok &= UtilityMethods.CheckIntInJSONObject(levelObjectData, "node_id", 0, maxNodeID, null, errorPrefix, errorSuffix, errorStringBuilder);
        if (levelObjectData.ContainsKey("direction"))
            ok &= UtilityMethods.CheckIntInJSONObject(levelObjectData, "direction", 0, 4, null, errorPrefix, errorSuffix, errorStringBuilder);
        ok &= base.CheckJSON(levelObjectData, levelObjectID, maxSectorID, maxNodeID, maxLevelObjectID, errorPrefix, errorSuffix, levelEditorSettings, ref errorStringBuilder);
        return ok;
    }

    public override bool BuildJSON(JsonNode levelObjectData, LevelMakerObject? levelObjectTemplate, LevelMakerSettings? levelEditorSettings, ref StringBuilder errorStringBuilder)
    {
        // A missing key means None, matching SaveJSON, which writes no direction for None.
        m_TargetDirection = levelObjectData.ContainsKey("direction") ? (Direction)levelObjectData["direction"].AsInt : Direction.None;
        return base.BuildJSON(levelObjectData, levelObjectTemplate, levelEditorSettings, ref errorStringBuilder);
    }

    public override bool ConnectJSON(JsonNode levelObjectData, List<LevelSector> allSectors, List<Node> allNodes, List<LevelMakerObject> allLevelObjects,
        LevelMakerSettings? levelEditorSettings, ref StringBuilder errorStringBuilder)
    {
        if (levelObjectData.ContainsKey("node_id"))
        {
            int id = levelObjectData["node_id"].AsInt;
            // An index outside the list leaves the target as it was, and the method still reports
            // success.
            if (id >= 0 && id < allNodes.Count) m_TargetNode = allNodes[id];
        }
        return true;
    }

    public override bool SaveJSON(JsonNode levelObjectData, List<LevelSector> allSectors, List<Node> allNodes, List<LevelMakerObject> allLevelObjects,
        LevelMakerSettings? levelEditorSettings, ref StringBuilder errorStringBuilder)
    {
        if (!base.SaveJSON(levelObjectData, allSectors, allNodes, allLevelObjects, levelEditorSettings, ref errorStringBuilder)) return false;
        if (m_TargetNode is not null)
        {
            // The stored number is a position in allNodes, so loading needs the same order: a
            // target that is fifth in the list is saved as 4 and read back as allNodes[4].
            int index = RecordIndex.IndexOf(allNodes, m_TargetNode);
            if (index < 0)
            {
                errorStringBuilder.Append("Teleport node is not in the 'allNodes' list\n");
                return false;
            }
            levelObjectData.Set("node_id", index);
        }
        if (m_TargetDirection != Direction.None) levelObjectData.Set("direction", (int)m_TargetDirection);
        return true;
    }
}

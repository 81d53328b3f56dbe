/*
 * Ties a start node to the sectors that run while play continues from it, and shows whether it was
 * taken. CheckpointSystem calls Activate and Deactivate as its index moves, and a character
 * entering the node raises CheckpointTriggeredEvent. The record methods store node and sectors as
 * indexes into the level's lists: CheckJSON validates them, BuildJSON reads the facing,
 * ConnectJSON turns indexes into references and SaveJSON does the reverse.
 */
using System.Text;
using Engine.Rendering;
using Nimbrel.Core;
using Nimbrel.LevelEditor;
using Protocol.Json;
using Quillon.Utilities;

namespace Nimbrel.LevelObjects;

/// <summary>
/// The checkpoint of custom levels: its start tile, the facing of the player there and the sectors that are live
/// while play continues from it. The player starts on the tile of the first one the builder made.
/// </summary>
public class LevelMakerCheckpoint : LevelMakerObject
{
    public delegate void CheckpointDelegate(LevelMakerCheckpoint checkpoint);

    public Direction m_PlayerDirection = Direction.None;
    protected Node? m_Node;
    public VirtualCamera? m_VirtualCamera;
    public FactionTypeDefinition? m_AllowedFaction;
    public List<LevelSector> m_LevelSectors = new();
    public MeshRenderer? m_CheckpointColorModel;
    public Material? m_CheckpointEnabledMaterial;
    public Material? m_CheckpointDisabledMaterial;
    /// <summary>The pennant's pose: raised once taken.</summary>
    public TwoStatePose? m_TakenPose;

    public event CheckpointDelegate? CheckpointTriggeredEvent;

    public Direction PlayerDirection => m_PlayerDirection;

    public Node? Node { get => m_Node; set => m_Node = value; }

    public IReadOnlyList<LevelSector> LevelSectors => m_LevelSectors;

    public Direction GetPlayerDirection() => m_PlayerDirection;

    public void SetPlayerDirection(Direction direction) => m_PlayerDirection = direction;

    public override void OnCharacterEnter(Character character, Direction direction, bool snap, int numCharactersOnNode)
    {
        var director = LevelDirector.Instance;
        // A reset can put the player back on this node, which must not count as taking the
        // checkpoint.
        if (director != null && director.IsLevelResetting) return;
        if (!m_IsEnabled || !ReferenceEquals(character.Faction, m_AllowedFaction)) return;
        // There is no once-only flag here, so listeners are called on every entry that qualifies.
        // The look is set afterwards, so it ends as taken whatever the listeners changed.
        CheckpointTriggeredEvent?.Invoke(this);
        VisualEnable();
    }

    public void Activate()
    {
        // Falls back to the sector around the node when none is linked. The sector found joins the
        // list, so later calls skip the search and SaveJSON writes it. Without a node or a
        // surrounding sector, only the look changes.
        if (m_LevelSectors.Count == 0) AutoDetectLevelSector();
        foreach (var s in m_LevelSectors.ToArray()) if (EngineObject.IsAlive(s)) s.StartSector();
        VisualEnable();
    }

    public void Deactivate()
    {
        foreach (var s in m_LevelSectors.ToArray()) if (EngineObject.IsAlive(s)) s.StopSector();
        VisualDisable();
    }

    /// <summary>
    /// Stops only the sectors that the other checkpoint does not share. If this one has A and B and
    /// the other has B and C, A stops and B runs on without a restart.
    /// </summary>
    public void DeactivateDifference(LevelMakerCheckpoint otherCheckpoint)
    {
        foreach (var s in m_LevelSectors.ToArray())
        {
            if (EngineObject.IsAlive(s) && !otherCheckpoint.m_LevelSectors.Contains(s)) s.StopSector();
        }
        VisualDisable();
    }

    /// <summary>Makes its camera the live one and starts its sectors.</summary>
    public void Execute()
    {
        // A null camera matches no entry of the registry, so all of its live cameras are switched
        // off. Unlike Activate, this method neither searches for a sector nor changes the look.
        VirtualCameraSystem.UseCamera(m_VirtualCamera);
        foreach (var s in m_LevelSectors.ToArray()) if (EngineObject.IsAlive(s)) s.StartSector();
    }

    public void AutoDetectLevelSector()
    {
        var sector = m_Node?.GetComponentInParent<LevelSector>(true);
        if (sector != null) m_LevelSectors.Add(sector);
    }

    public void AddSectorLevelPart(LevelSector sector) => m_LevelSectors.Add(sector);

    /// <summary>
    /// Pose, renderer and material are each optional; a missing one leaves that part of the look as
    /// it is.
    /// </summary>
    public void VisualEnable()
    {
        if (m_TakenPose != null) m_TakenPose.Show(true);
        if (m_CheckpointColorModel != null && m_CheckpointEnabledMaterial != null) m_CheckpointColorModel.SharedMaterial = m_CheckpointEnabledMaterial;
    }

    public void VisualDisable()
    {
        if (m_TakenPose != null) m_TakenPose.Show(false);
        if (m_CheckpointColorModel != null && m_CheckpointDisabledMaterial != null) m_CheckpointColorModel.SharedMaterial = m_CheckpointDisabledMaterial;
    }

    // ---- the checkpoint record ----

    public override bool CheckJSON(JsonNode levelObjectData, int levelObjectID, int maxSectorID, int maxNodeID, int maxLevelObjectID,
        string errorPrefix, string errorSuffix, LevelMakerSettings? levelEditorSettings, ref StringBuilder errorStringBuilder)
    {
        // The results are combined without short-circuiting, so one failed check does not keep the
        // later ones from adding their own messages.
        bool ok = UtilityMethods.CheckIntInJSONObject(levelObjectData, "node_id", 0, maxNodeID, null, errorPrefix, errorSuffix, errorStringBuilder);
        // A sector is linked at most once: a longer list is refused unwalked.
        if (!LevelMaker.WithinBound(levelObjectData["linked_sectors"], maxSectorID + 1, errorPrefix, "linked_sectors", errorSuffix, errorStringBuilder)) ok = false;
        else ok &= UtilityMethods.CheckVectorInJSONObject(levelObjectData, "linked_sectors", null, 0, maxSectorID, null, errorPrefix, errorSuffix, errorStringBuilder);
        // The facing is optional: a record without it passes, and BuildJSON then uses
        // Direction.None.
        if (levelObjectData.ContainsKey("direction"))
            ok &= UtilityMethods.CheckIntInJSONObject(levelObjectData, "direction", 0, 4, null, errorPrefix, errorSuffix, errorStringBuilder);
        ok &= base.CheckJSON(levelObjectData, levelObjectID, maxSectorID, maxNodeID, maxLevelObjectID, errorPrefix, errorSuffix, levelEditorSettings, ref errorStringBuilder);
        return ok;
    }

    public override bool BuildJSON(JsonNode levelObjectData, LevelMakerObject? levelObjectTemplate, LevelMakerSettings? levelEditorSettings, ref StringBuilder errorStringBuilder)
    {
        m_PlayerDirection = levelObjectData.ContainsKey("direction") ? (Direction)levelObjectData["direction"].AsInt : Direction.None;
        return base.BuildJSON(levelObjectData, levelObjectTemplate, levelEditorSettings, ref errorStringBuilder);
    }

    public override bool ConnectJSON(JsonNode levelObjectData, List<LevelSector> allSectors, List<Node> allNodes, List<LevelMakerObject> allLevelObjects,
        LevelMakerSettings? levelEditorSettings, ref StringBuilder errorStringBuilder)
    {
        int nodeId = levelObjectData["node_id"].AsInt;
        // An index outside the list leaves the node unset instead of throwing; sector indexes
        // below are skipped in the same way.
        if (nodeId >= 0 && nodeId < allNodes.Count) m_Node = allNodes[nodeId];
        foreach (var entry in levelObjectData["linked_sectors"])
        {
            int i = entry.AsInt;
            // Appends to whatever the list already holds, so connecting the same object twice
            // would link its sectors twice.
            if (i >= 0 && i < allSectors.Count) m_LevelSectors.Add(allSectors[i]);
        }
        return true;
    }

    public override bool SaveJSON(JsonNode levelObjectData, List<LevelSector> allSectors, List<Node> allNodes, List<LevelMakerObject> allLevelObjects,
        LevelMakerSettings? levelEditorSettings, ref StringBuilder errorStringBuilder)
    {
        if (!base.SaveJSON(levelObjectData, allSectors, allNodes, allLevelObjects, levelEditorSettings, ref errorStringBuilder)) return false;
        // The record holds the node's position in allNodes, so ConnectJSON needs a list in the
        // same order to find the same node.
        int nodeId = RecordIndex.IndexOf(allNodes, m_Node);
        if (nodeId < 0)
        {
            errorStringBuilder.Append("Checkpoint node is not in the 'allNodes' list").Append('\n');
            return false;
        }
        // Written before the sectors are checked, so a false return further down leaves a partly
        // filled record.
        levelObjectData.Set("node_id", nodeId);
        // None is left out, which BuildJSON reads back as None.
        if (m_PlayerDirection != Direction.None) levelObjectData.Set("direction", (int)m_PlayerDirection);
        if (m_LevelSectors.Count == 0)
        {
            errorStringBuilder.Append("Checkpoint node does not have any Sectors attached to it.").Append('\n');
            return false;
        }
        var sectors = JsonNode.NewArray();
        foreach (var s in m_LevelSectors)
        {
            // Stores positions, not objects: with all sectors A, B and C, links to A and C are
            // written as 0 and 2. One unknown sector fails the whole save.
            int i = allSectors.IndexOf(s);
            if (i < 0)
            {
                errorStringBuilder.Append("Checkpoint sector is not in the 'allSectors' list").Append('\n');
                return false;
            }
            sectors.Add(i);
        }
        levelObjectData.Set("linked_sectors", sectors);
        return true;
    }
}

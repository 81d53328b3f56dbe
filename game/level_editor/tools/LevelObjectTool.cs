/*
 * Places the selected catalogue object on tiles in two steps. SelectToolItem looks up the pair of
 * template and preferred direction, CanUseTool checks a position against that pair and remembers
 * the tile it found, and UseTool builds the object on that remembered tile, ignoring its own
 * position argument. UseTool therefore has to follow a CanUseTool call that returned true.
 * Accepted tiles stay listed until the left button is released.
 */
using System.Numerics;
using Nimbrel.Core;
using Nimbrel.Input;
using Nimbrel.LevelObjects;

namespace Nimbrel.LevelEditor;

/// <summary>
/// Places the selected level object into a free slot of a tile: the catalogue's preferred slot, else the first
/// free side. One press puts at most one object on each tile it passes.
/// </summary>
public class LevelObjectTool : PlacementTool
{
    protected LevelMakerObjectDirectionPair? m_LevelObjectDirectionPair;
    protected LevelMakerNode? m_CachedNode;
    protected List<Node> m_PlacedNodesCache = new();

    public override void SelectToolItem(ToolItem? item)
    {
        base.SelectToolItem(item);
        Engine.Runtime.Log.Info("Selecting " + (m_ItemToPlace?.Name ?? ""));
        var settings = m_LevelMakerSettings ?? m_LevelBuilder?.LevelMakerSettings;
        var template = m_ItemToPlace?.TemplateLevelObject;
        // Stays null when the settings or the template are missing, and CanUseTool then refuses
        // every position.
        m_LevelObjectDirectionPair = settings != null && template != null ? settings.GetLevelObjectPair(settings.GetLevelObjectID(template)) : null;
    }

    public override List<ToolItem> GetRelevantToolItems() => m_ToolItemList?.GetLevelObjects() ?? new List<ToolItem>();

    protected override void OnFrame()
    {
        base.OnFrame();
        if (NBInput.Input.General.LeftClick.WasReleasedThisFrame()) m_PlacedNodesCache.Clear();
    }

    /// <summary>
    /// A true answer has a side effect: the tile is recorded, so asking again about the same tile
    /// during one press returns false.
    /// </summary>
    public override bool CanUseTool(Vector3 position)
    {
        if (!base.CanUseTool(position)) return false;
        var entry = m_LevelObjectDirectionPair;
        var template = entry?.LevelObject;
        m_CachedNode = TileAt(position);
        if (m_CachedNode == null || entry == null || template == null) return false;
        if (m_CachedNode.GetFreeLevelBuilderObjectDirection(entry.Direction, template is TileMover) == Direction.None) return false;
        // Characters on the tile matter only for an object that prefers the centre and either
        // blocks them or is a checkpoint.
        if (entry.Direction == Direction.Center && (template.BlocksCharacters() || template is LevelMakerCheckpoint) && m_CachedNode.Characters.Count > 0) return false;
        if (m_PlacedNodesCache.Contains(m_CachedNode)) return false;
        m_PlacedNodesCache.Add(m_CachedNode);
        return true;
    }

    public override void UseTool(Vector3 position)
    {
        var tile = m_CachedNode;
        var entry = m_LevelObjectDirectionPair;
        var sector = Sector;
        if (tile == null || entry?.LevelObject == null || sector == null) return;
        var template = entry.LevelObject;
        var t = template.Transform;
        var levelObject = GameObject.Instantiate(template.GameObject, tile.Transform).GetComponent<LevelMakerObject>()!;
        levelObject.Transform.LocalPosition = t.LocalPosition;
        levelObject.Transform.LocalRotation = t.LocalRotation;
        if (m_LevelBuilder != null) levelObject.SetLevelMakerInObjectInfo(m_LevelBuilder);
        switch (levelObject)
        {
            case TileMover mover: mover.SetMyNode(tile); break;
            case LevelMakerCheckpoint checkpoint:
                checkpoint.Node = tile;
                checkpoint.AddSectorLevelPart(sector);
                break;
            case Teleport teleport:
                teleport.m_TargetDirection = Direction.North;
                teleport.SetTargetNode(FirstFreeNeighbour(tile) ?? tile);
                break;
        }
        // Loops over a copy, so a handler that changes the tile's characters cannot break the
        // enumeration; the count is read afresh for each call.
        foreach (var character in tile.Characters.ToArray()) levelObject.OnCharacterDirectionEnter(character, true, tile.Characters.Count);
        foreach (var mover in levelObject.GetComponentsInChildren<TileMover>(includeInactive: true)) mover.SetMyNode(tile);
        levelObject.SetOriginalTemplate(template);
        levelObject.SetResetVars();
        // Found before the object is added, so it does not compete with itself for a slot. The
        // result can differ from the preferred direction, hence a new pair instead of the
        // catalogue's.
        var slot = tile.GetFreeLevelBuilderObjectDirection(entry.Direction, levelObject is TileMover);
        tile.AddLevelObject(new LevelMakerObjectDirectionPair(levelObject, slot));
        tile.UpdateLevelObjects();
        sector.AddLevelMakerObject(levelObject);
        if (tile.NodeVisuals != null && m_LevelBuilder?.LevelTheme?.NodeTheme is { } theme) tile.NodeVisuals.SetNodeTheme(theme);
        TileTool.GrowIn(levelObject.Transform);
        RaiseItemPlaced(levelObject.Transform);
        LevelMakerSfxPlayer.Instance?.PlaceLevelObject();
    }

    private static Node? FirstFreeNeighbour(Node tile)
    {
        // Relies on the directions from North to West having consecutive values. If North has no
        // neighbour or a blocked centre, the next value is tried; null means none qualified, and
        // the teleport then targets its own tile.
        for (var d = Direction.North; d <= Direction.West; d++)
        {
            var n = tile.GetNeighbour(d);
            if (n != null && !n.HasCharacterBlockers(Direction.Center)) return n;
        }
        return null;
    }
}

/*
 * Places or erases one tile per use, depending on whether the selected item supplies a tile
 * template. SelectToolItem sets that mode, CanUseTool checks the cell and remembers the tile found
 * there, and UseTool acts on the result. Erasing works on the remembered tile and not on the
 * position passed in, so CanUseTool must run for the same cell just before. Both paths keep
 * neighbour links mutual and refresh the tiles around the change.
 */
using System.Numerics;
using Engine.Tweening;
using Nimbrel.Core;

namespace Nimbrel.LevelEditor;

/// <summary>Lays tiles on empty cells and, with the eraser item, removes tiles with everything on them but the player.</summary>
public class TileTool : PlacementTool
{
    public const float GrowTime = 0.3f;

    protected LevelMakerNode? m_TileTemplate;
    protected LevelMakerNode? m_CachedNode;

    public LevelMakerNode? TileTemplate => m_TileTemplate;

    public override void SelectToolItem(ToolItem? item)
    {
        base.SelectToolItem(item);
        // Null means erasing, and a template without a LevelMakerNode leads there too.
        m_TileTemplate = m_ItemToPlace?.Template != null ? m_ItemToPlace.Template.GetComponent<LevelMakerNode>() : null;
    }

    public override List<ToolItem> GetRelevantToolItems() => m_ToolItemList?.GetNodes() ?? new List<ToolItem>();

    public override bool CanUseTool(Vector3 position)
    {
        if (!base.CanUseTool(position)) return false;
        // The bounds are checked only while a session exists.
        if (LevelMakerManager.Instance is { } session && !session.IsTileLocationInBounds(position.X, position.Z)) return false;
        m_CachedNode = TileAt(position);
        return m_TileTemplate == null ? m_CachedNode != null : m_CachedNode == null;
    }

    public override void UseTool(Vector3 position)
    {
        if (m_TileTemplate == null) Erase();
        else Place(position);
    }

    private void Place(Vector3 position)
    {
        var sector = Sector;
        if (sector == null || m_TileTemplate == null) return;
        var tile = GameObject.Instantiate(m_TileTemplate.GameObject, position, Quaternion.Identity, sector.Transform).GetComponent<LevelMakerNode>()!;
        float g = GridSize;
        foreach (var other in sector.Nodes ?? Array.Empty<Node>())
        {
            if (!EngineObject.IsAlive(other)) continue;
            var p = other.Transform.Position;
            // The comparison is exact, height included, so only tiles precisely one grid step away
            // are linked.
            if (p == position + new Vector3(0, 0, g)) Link(tile, Direction.North, other);
            else if (p == position + new Vector3(g, 0, 0)) Link(tile, Direction.East, other);
            else if (p == position + new Vector3(0, 0, -g)) Link(tile, Direction.South, other);
            else if (p == position + new Vector3(-g, 0, 0)) Link(tile, Direction.West, other);
        }
        foreach (var other in sector.Nodes ?? Array.Empty<Node>())
        {
            if (!EngineObject.IsAlive(other)) continue;
            var d = other.Transform.Position - position;
            // Runs after all links are made, so each refreshed tile already has its new neighbour.
            // The range takes in diagonals: with a grid of 1, an offset of (1, 1) passes and (2,
            // 0) does not.
            if (MathF.Abs(d.X) <= g + 0.1f && MathF.Abs(d.Z) <= g + 0.1f) Refresh(other);
        }
        Refresh(tile);
        if (tile.OriginalTemplate == null) tile.SetOriginalTemplate(m_TileTemplate);
        sector.AddNode(tile);
        foreach (var pair in tile.LevelMakerObjects)
        {
            if (pair.LevelObject == null) continue;
            pair.LevelObject.SetResetVars();
            sector.AddLevelMakerObject(pair.LevelObject);
        }
        // Shrinks the tile to nothing at once, so it follows the registration above, which still
        // meets the tile at full scale.
        GrowIn(tile.Transform);
        RaiseItemPlaced(tile.Transform);
        LevelMakerSfxPlayer.Instance?.PlaceTile();
    }

    /// <summary>
    /// Sets both ends, because Erase finds the neighbours through the tile's own links.
    /// </summary>
    private static void Link(Node tile, Direction side, Node other)
    {
        tile.SetNeighbour(side, other);
        other.SetNeighbour(side.InverseDirection(), tile);
    }

    private void Refresh(Node tile)
    {
        tile.AssignLevelTheme(m_LevelBuilder?.NodeTheme);
        tile.NodeVisuals?.AssignDirectionMesh();
        tile.SetNeighboursForReset();
    }

    /// <summary>Grows a placed thing from nothing to its scale.</summary>
    public static void GrowIn(Transform transform)
    {
        // Read before zeroing, as it is the tween's goal; the transform must therefore be at its
        // final scale when passed in.
        var scale = transform.LocalScale;
        transform.LocalScale = Vector3.Zero;
        transform.TweenScale(scale, GrowTime).SetEase(Ease.OutBack);
    }

    private void Erase()
    {
        var tile = m_CachedNode;
        var sector = Sector;
        if (tile == null || sector == null) return;
        // Counts on North being the first direction and West the last, with no gaps between.
        for (var d = Direction.North; d <= Direction.West; d++)
        {
            var neighbour = tile.GetNeighbour(d);
            if (neighbour == null) continue;
            for (var e = Direction.North; e <= Direction.West; e++)
            {
                // Every side is checked, so no link back to the tile survives, whichever side
                // holds it.
                if (ReferenceEquals(neighbour.GetNeighbour(e), tile)) neighbour.SetNeighbour(e, null);
            }
            Refresh(neighbour);
        }
        sector.RemoveNode(tile);
        foreach (var pair in tile.LevelMakerObjects.ToArray())
        {
            if (pair.LevelObject != null) sector.RemoveLevelMakerObject(pair.LevelObject);
        }
        // Works on a copy because characters leave the tile during the loop.
        foreach (var character in tile.Characters.ToArray())
        {
            if (character is Player) continue;
            if (character is Enemy enemy) sector.RemoveEnemy(enemy);
            tile.EditorRemoveCharacter(character);
            GameObject.Destroy(character.GameObject);
        }
        // Fetched before the tile is destroyed, for the event raised below.
        var transform = tile.Transform;
        GameObject.Destroy(tile.GameObject);
        // Forgotten, so a second use without a new CanUseTool does nothing.
        m_CachedNode = null;
        RaiseItemRemoved(transform);
        LevelMakerSfxPlayer.Instance?.EraseTile();
    }
}

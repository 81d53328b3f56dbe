/*
 * Checks a tile and puts a copy of the selected enemy on it. SelectToolItem keeps the item's
 * character as the template, CanUseTool tests the tile and caches it, and UseTool instantiates the
 * template under the sector and registers the copy with both the cached tile and the sector.
 * CanUseTool therefore has to run for a position before UseTool.
 */
using System.Numerics;
using Nimbrel.Core;
using Nimbrel.LevelObjects;

namespace Nimbrel.LevelEditor;

/// <summary>Places the selected enemy on a free tile: nobody on it, no checkpoint, nothing blocking its centre.</summary>
public class EnemyTool : PlacementTool
{
    protected Enemy? m_EnemyTemplate;
    protected Node? m_CachedNode;

    public override void SelectToolItem(ToolItem? item)
    {
        base.SelectToolItem(item);
        // Becomes null for an item whose character is not an Enemy, which makes CanUseTool refuse
        // every position.
        m_EnemyTemplate = m_ItemToPlace?.TemplateCharacter as Enemy;
    }

    public override List<ToolItem> GetRelevantToolItems() => m_ToolItemList?.GetCharacters() ?? new List<ToolItem>();

    public override bool CanUseTool(Vector3 position)
    {
        if (!base.CanUseTool(position) || m_EnemyTemplate == null) return false;
        var tile = TileAt(position);
        m_CachedNode = tile;
        return tile != null && tile.Characters.Count == 0 && !HoldsCheckpoint(tile) && !tile.HasCharacterBlockers(Direction.Center);
    }

    /// <summary>
    /// A destroyed checkpoint may still be listed on the tile, so only a live one counts.
    /// </summary>
    public static bool HoldsCheckpoint(LevelMakerNode tile) => tile.LevelMakerObjects.Any(p => p.LevelObject is LevelMakerCheckpoint && EngineObject.IsAlive(p.LevelObject));

    public override void UseTool(Vector3 position)
    {
        var sector = Sector;
        // The tile comes from the last CanUseTool call; the position argument is not read here.
        if (sector == null || m_EnemyTemplate == null || m_CachedNode == null) return;
        var t = m_EnemyTemplate.Transform;
        var enemy = GameObject.Instantiate(m_EnemyTemplate.GameObject, sector.Transform).GetComponent<Enemy>()!;
        enemy.Transform.LocalPosition = t.LocalPosition;
        enemy.Transform.LocalRotation = t.LocalRotation;
        m_CachedNode.EditorAddCharacter(enemy);
        enemy.Initialize();
        enemy.SetOriginalTemplate(m_EnemyTemplate);
        enemy.SetResetVars(m_CachedNode);
        // A straight patrol without a direction would stand still: it walks the way the guard faces, as a turned one does.
        if (enemy.GetComponent<StraightPatrolBehaviour>() is { StartDirection: Direction.None } patrol
            && DirectionUtilities.DirectionFromVector3(enemy.Transform.Forward) is var facing and >= Direction.North and <= Direction.West)
            patrol.SetStartRotation(facing);
        sector.AddEnemy(enemy);
        TileTool.GrowIn(enemy.Transform);
        RaiseItemPlaced(enemy.Transform);
        LevelMakerSfxPlayer.Instance?.PlaceEnemy();
    }
}

using Protocol.Json;

namespace Protocol.Validation;

/// <summary>
/// The bounds of an untrusted custom level document, shared by the game's check pass and the server's upload: far
/// above what the editor's grid allows. Every list is measured before it is walked, so an over-long one costs
/// nothing.
/// </summary>
public static class LevelDocumentBounds
{
    public const int MaxSectors = 64;
    public const int MaxTiles = 4096;
    public const int MaxLevelObjects = 4096;
    public const int MaxEnemies = 1024;

    /// <summary>A tile's slots (four sides and the centre), each with room for one object and one tile mover.</summary>
    public const int MaxLevelObjectsOnTile = 5 * 2;

    public const int MaxLinksPerSwitch = 64;

    /// <summary>What the document holds beyond its bounds, or none when it is within them.</summary>
    public static string? Exceeded(JsonNode document)
    {
        ArgumentNullException.ThrowIfNull(document);
        if (!document.IsArray) return null;
        int sectors = document.Count;
        if (sectors > MaxSectors) return "more than " + MaxSectors + " sectors";
        int tiles = 0, objects = 0, enemies = 0;
        foreach (var sector in document)
        {
            tiles += Count(sector["nodes"]);
            objects += Count(sector["levelobjects"]);
            enemies += Count(sector["enemies"]);
        }
        if (tiles > MaxTiles) return "more than " + MaxTiles + " tiles";
        if (objects > MaxLevelObjects) return "more than " + MaxLevelObjects + " level objects";
        if (enemies > MaxEnemies) return "more than " + MaxEnemies + " enemies";
        foreach (var sector in document)
        {
            foreach (var tile in Items(sector["nodes"]))
            {
                if (Count(tile["levelobjects"]) > MaxLevelObjectsOnTile) return "a tile with more than " + MaxLevelObjectsOnTile + " level objects";
            }
            foreach (var levelObject in Items(sector["levelobjects"]))
            {
                if (Count(levelObject["linked_sectors"]) > sectors) return "a checkpoint linking more sectors than the level has";
                if (Count(levelObject["linked_levelobjects"]) > MaxLinksPerSwitch) return "a switch with more than " + MaxLinksPerSwitch + " links";
            }
        }
        return null;
    }

    private static int Count(JsonNode list) => list.IsArray ? list.Count : 0;

    private static IEnumerable<JsonNode> Items(JsonNode list) => list.IsArray ? list : Enumerable.Empty<JsonNode>();
}

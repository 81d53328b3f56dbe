using Engine.Rendering;
using Nimbrel.Core;
using Nimbrel.LevelEditor;
using Nimbrel.LevelObjects;

namespace Nimbrel.Flow;

/// <summary>
/// What a story level's builder hands its story props: the level, its director and builder, the player, the camera
/// and the player's faction. Tiles are named by global index; a missing one is an error and no tile.
/// </summary>
public sealed class StoryScene(CampaignScenes.StoryLevel level, GameObject root, LevelDirector director, LevelMaker builder,
    Player player, Camera camera, FactionTypeDefinition faction)
{
    public CampaignScenes.StoryLevel Level { get; } = level;
    public GameObject Root { get; } = root;
    public LevelDirector Director { get; } = director;
    public LevelMaker Builder { get; } = builder;
    public Player Player { get; } = player;
    public Camera Camera { get; } = camera;
    public FactionTypeDefinition Faction { get; } = faction;

    public IReadOnlyList<Node> Nodes => Builder.NodeInstances;

    /// <summary>The tile of the global index, none (with an error naming what asked) when the document has none.</summary>
    public LevelMakerNode? Tile(int index, string what)
    {
        if (index >= 0 && index < Nodes.Count && Nodes[index] is LevelMakerNode tile) return tile;
        Log.Error(what + " names tile " + index + ", which " + Level.Document + " does not have.");
        return null;
    }

    /// <summary>The placed level object of the document's global index (in document order), none with an error.</summary>
    public T? Placed<T>(int index, string what) where T : LevelMakerObject
    {
        var placed = Builder.LevelObjectInstances;
        if (index >= 0 && index < placed.Count && placed[index] is T found) return found;
        Log.Error(what + " names object " + index + " of " + Level.Document + ", which is no " + typeof(T).Name + ".");
        return null;
    }
}

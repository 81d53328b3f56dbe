using Engine.Rendering;
using Nimbrel.Core;
using Nimbrel.LevelEditor;

namespace Nimbrel.Flow;

/// <summary>
/// What a story level's builder hands its story props: the level, its director and builder, the player, the camera
/// and the player's faction.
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
}

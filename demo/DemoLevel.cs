/*
 * Builds the whole level from code when the scene manager runs the builder registered under Key.
 * Tiles come first and go into a dictionary keyed by grid cell; linking, checkpoints, characters
 * and items then look their tiles up there, so the order of steps in Build matters. Nothing is
 * played during the build: the DemoLevelRunner added at the end gets the references and
 * initializes the director from its own update.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Nimbrel.Core;
using Nimbrel.Input;
using Nimbrel.LevelObjects;

namespace Nimbrel.Demo;

/// <summary>
/// A small playable level built in code: twelve tiles in two sectors, the player with its intro and stomp, two
/// checkpoints, an exit and a guard that patrols three tiles, one step per turn (DemoEnemies adds the other kinds,
/// DemoItems a money block, a toll and the databits counter). Keys and clicks both steer; a text line shows the
/// blockers.
/// </summary>
public static class DemoLevel
{
    public const string Key = "demo-level";

    /// <summary>Tiles by grid cell: sector A to the south, sector B to the north.</summary>
    public static readonly (int X, int Z)[] SectorATiles = { (0, 0), (1, 0), (2, 0), (0, 1), (1, 1), (2, 1) };
    /// <summary>
    /// Only (1, 2) touches sector A, through (1, 1), so that is the one link between these two
    /// sectors. The exit at (0, 4) is reached from (1, 4).
    /// </summary>
    public static readonly (int X, int Z)[] SectorBTiles = { (1, 2), (1, 3), (2, 3), (1, 4), (2, 4), (0, 4) };
    public static readonly (int X, int Z) StartCell = (0, 0);
    public static readonly (int X, int Z) CheckpointCell = (1, 2);
    public static readonly (int X, int Z) ExitCell = (0, 4);
    /// <summary>
    /// Neighbouring entries are one step apart, and the first is the tile the guard is placed on.
    /// </summary>
    public static readonly (int X, int Z)[] GuardPatrol = { (1, 3), (2, 3), (2, 4) };

    public static Color Night => Engine.UI.Palette.Night;
    public static Color Slate => Engine.UI.Palette.Slate;
    public static Color Sky => Engine.UI.Palette.Sky;
    public static Color Sun => Engine.UI.Palette.Sun;
    public static Color Leaf => Engine.UI.Palette.Leaf;
    public static Color Vermilion => Engine.UI.Palette.Vermillion;
    public static Color Graphite => Engine.UI.Palette.Graphite;

    /// <summary>Registers the builder and gives its key.</summary>
    public static string Register()
    {
        SceneManager.RegisterBuilder(Key, Build);
        return Key;
    }

    public static void Build(Scene scene)
    {
        var level = new GameObject("Level");
        var director = level.AddComponent<LevelDirector>();
        level.AddComponent<LevelTurnManager>();
        var checkpoints = new GameObject("Checkpoint System").AddComponent<CheckpointSystem>();

        var tile = new Material(Slate) { Name = "tile" };
        var sectorA = MakeSector("Sector A");
        var sectorB = MakeSector("Sector B");
        // A cell may belong to one sector only. A second entry would replace the first node here,
        // and the first tile would stay in the scene without links.
        var nodes = new Dictionary<(int, int), Node>();
        // The money block needs a LevelMakerNode, and only this loop asks for one, so
        // MoneyBlockCell has to stay among the sector A tiles.
        foreach (var c in SectorATiles) nodes[c] = MakeTile(sectorA.Transform, c, tile, levelMakerTile: c == DemoItems.MoneyBlockCell);
        foreach (var c in SectorBTiles) nodes[c] = MakeTile(sectorB.Transform, c, tile);
        var sectorC = MakeSector("Sector C");
        foreach (var c in DemoEnemies.SectorCTiles) nodes[c] = MakeTile(sectorC.Transform, c, tile);
        // Runs once all three sectors are in the dictionary, so links across sector borders are
        // found too. Looking only east and north is enough, since Link sets both sides: (0, 0)
        // links to (1, 0) and (0, 1), and neither has to look back.
        foreach (var (cell, node) in nodes)
        {
            if (nodes.TryGetValue((cell.Item1 + 1, cell.Item2), out var east)) Link(node, Direction.East, east);
            if (nodes.TryGetValue((cell.Item1, cell.Item2 + 1), out var north)) Link(node, Direction.North, north);
        }
        // Comes after the linking, because a node's neighbours are complete only then.
        foreach (var node in nodes.Values) node.SetNeighboursForReset();
        DemoEnemies.DressTiles(nodes.Values, director);

        // Both checkpoints are in the system before the player is made with it.
        checkpoints.m_Checkpoints.Add(MakeCheckpoint(nodes[StartCell], Direction.North, Leaf));
        checkpoints.m_Checkpoints.Add(MakeCheckpoint(nodes[CheckpointCell], Direction.North, Leaf));
        MakeExit(nodes[ExitCell]);

        var player = PlayerFigure.Make(nodes[StartCell], checkpoints, PlayerFaction);
        var guard = DemoEnemies.MakeGuard(sectorB.Transform, nodes[GuardPatrol[0]], GuardFaction);
        var enemies = DemoEnemies.Populate(sectorC.Transform, nodes, player, PlayerFaction);
        DemoItems.Build(nodes, director, PlayerFaction);

        var cameraObject = new GameObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = Night;
        // Tiles are 4 apart, so with half a tile of margin these bounds cover columns 0 to 6 (x
        // from -2 to 26) and rows 0 to 4 (z from -2 to 18).
        camera.Frame(Bounds.FromMinMax(new Vector3(-2, -0.5f, -2), new Vector3(26, 2, 18)), new Vector3(0, -1.3f, 1f));

        WireCheats(director, player);

        var click = new GameObject("Click Controller").AddComponent<PlayerClickController>();
        click.m_Player = player;

        var caption = new GameObject("Caption").AddComponent<ScreenText>();
        caption.FontSize = 24;
        var blockers = new GameObject("Blockers").AddComponent<ScreenText>();
        blockers.PixelPosition = new Vector2(24, 60);
        blockers.FontSize = 18;

        var runner = level.AddComponent<DemoLevelRunner>();
        // While Director is null the runner's update neither starts the level nor accepts a retry.
        runner.Director = director;
        runner.Sectors = new[] { sectorA, sectorB, sectorC };
        runner.Player = player;
        runner.Guard = guard;
        runner.Enemies = enemies;
        runner.Caption = caption;
        runner.BlockerLine = blockers;
        runner.Nodes = nodes;
    }

    /// <summary>The developer shortcuts (live while the options' cheat flag is on) reach the level and the player.</summary>
    private static void WireCheats(LevelDirector director, Player player)
    {
        // Each channel is created here and given one listener: the director for victory, reset and
        // update, the player for death and the jump to a checkpoint. Both must therefore exist
        // before this call.
        var cheats = new GameObject("Cheats").AddComponent<CheatsManager>();
        cheats.m_EndLevelWithPlayerVictoryCheatEvent = new EventChannel("EndLevelWithPlayerVictoryCheat");
        cheats.m_EndLevelWithPlayerVictoryCheatEvent.Add(director.OnEventEndLevelWithPlayerVictoryCheat, director);
        cheats.m_ResetLevelCheatEvent = new EventChannel("ResetLevelCheat");
        cheats.m_ResetLevelCheatEvent.Add(director.OnEventResetLevelCheat, director);
        cheats.m_UpdateLevelCheatEvent = new EventChannel("UpdateLevelCheat");
        cheats.m_UpdateLevelCheatEvent.Add(director.OnEventUpdateLevelCheat, director);
        cheats.m_KillPlayerCheatEvent = new EventChannel("KillPlayerCheat");
        cheats.m_KillPlayerCheatEvent.Add(player.OnEventKillPlayerCheat, player);
        cheats.m_SetCheckPointCheatEvent = new EventChannel<int>("SetCheckPointCheat");
        cheats.m_SetCheckPointCheatEvent.Add(player.OnWarpToCheckpoint, player);
    }

    private static LevelSector MakeSector(string name)
    {
        var sector = new GameObject(name).AddComponent<LevelSector>();
        sector.Initialize(name);
        return sector;
    }

    /// <summary>
    /// One cell is 4 units, with grid Z along world Z, so north is +Z: cell (1, 2) lies at (4, 0,
    /// 8).
    /// </summary>
    public static Vector3 CellPosition((int X, int Z) cell) => new(cell.X * 4f, 0f, cell.Z * 4f);

    /// <summary>A tile; a level-maker tile carries placed objects such as the money block.</summary>
    internal static Node MakeTile(Transform parent, (int X, int Z) cell, Material material, bool levelMakerTile = false)
    {
        var go = ModelParts.Tile(parent, $"Tile {cell.X},{cell.Z}", CellPosition(cell), material);
        var node = levelMakerTile ? go.AddComponent<Nimbrel.LevelEditor.LevelMakerNode>() : go.AddComponent<Node>();
        // Ties the tile's click target to its node, so it has to follow the node's creation.
        go.AddComponent<PlayerClickToMoveCollider>().m_Node = node;
        return node;
    }

    /// <summary>
    /// Sets the way there and the way back in one call; linking a to b by East also makes a the
    /// neighbour of b in the inverse direction.
    /// </summary>
    private static void Link(Node a, Direction d, Node b)
    {
        a.SetNeighbour(d, b);
        b.SetNeighbour(d.InverseDirection(), a);
    }

    private static Checkpoint MakeCheckpoint(Node node, Direction facing, Color color)
    {
        var go = new GameObject("Checkpoint", node.Transform);
        // Moved to the tile's south-west corner, away from the centre where the tile's own
        // position lies.
        go.Transform.LocalPosition = new Vector3(-1.3f, 0, -1.3f);
        ModelParts.Part(go, "Pole", Mesh.Cylinder(0.15f, 1.6f), new Vector3(0, 0.8f, 0), Graphite);
        // Half the flag's width of 0.7 is its offset, so its edge starts at the pole's axis.
        ModelParts.Part(go, "Flag", Mesh.Box(new Vector3(0.7f, 0.45f, 0.05f)), new Vector3(0.35f, 1.35f, 0), color);
        var checkpoint = StoryCheckpoints.Place(go, node, PlayerFaction, findSector: false); // the runner drives the sectors
        checkpoint.m_PlayerDirection = facing;
        return checkpoint;
    }

    private static void MakeExit(Node node)
    {
        var go = new GameObject("Exit", node.Transform);
        ModelParts.Part(go, "Pad", Mesh.Cylinder(3f, 0.06f), new Vector3(0, 0.03f, 0), Sun);
        // DemoExit acts when a character enters, so it must be registered with the node and not
        // just parented to it.
        node.AddLevelObject(go.AddComponent<DemoExit>());
    }

    /// <summary>
    /// The player, the checkpoints and the money block's allowed factions share this one instance;
    /// hand it on rather than making another with the same name.
    /// </summary>
    public static readonly FactionTypeDefinition PlayerFaction = new("Player");
    public static readonly FactionTypeDefinition GuardFaction = new("Guards");
}

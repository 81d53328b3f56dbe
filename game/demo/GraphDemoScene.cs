/*
 * Builds a small walkable graph and runs an endless round trip over it. Build lays out two 3 by 3
 * grids with a moving tile in the gap, links the nodes, and hands walker, mover and docking tiles
 * to GraphDemoDirector. The director's Run routine alternates Walk, which follows a computed path
 * node by node, with Ride, which unlinks the mover, shifts it and links it to the other row.
 * LinkStrips on each tile polls the links and redraws the strips, so nothing has to tell it about
 * a change. The node links are the shared state: pathfinding, walking and strips all read them.
 */
using System.Collections;
using System.Numerics;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;
using Nimbrel.Core;

namespace Nimbrel.Demo;

/// <summary>
/// The node-graph test scene: two sectors of tiles with their links drawn as strips, a moving tile between them,
/// and a figure that walks A* paths to the moving tile, rides it across and walks on, back and forth.
/// </summary>
public static class GraphDemoScene
{
    public const string Key = "graph-demo";

    public static Color Night => Engine.UI.Palette.Night;
    public static Color Slate => Engine.UI.Palette.Slate;
    public static Color Cloud => Engine.UI.Palette.Cloud;
    public static Color Graphite => Engine.UI.Palette.Graphite;
    public static Color Sky => Engine.UI.Palette.Sky;
    public static Color Sun => Engine.UI.Palette.Sun;
    public static Color Stone => Engine.UI.Palette.Stone;

    /// <summary>
    /// Registers the builder under Key; nothing is built until the scene manager calls Build.
    /// </summary>
    public static void Register() => SceneManager.RegisterBuilder(Key, Build);

    public static void Build(Scene scene)
    {
        var tileMaterial = new Material(Slate) { Name = "tile" };
        var moverMaterial = new Material(Stone) { Name = "mover" };

        var sectorA = MakeSector("Sector A", Vector3.Zero);
        var sectorB = MakeSector("Sector B", new Vector3(16, 0, 0));
        var a = Grid(sectorA.Transform, 3, 3, tileMaterial);
        var b = Grid(sectorB.Transform, 3, 3, tileMaterial);
        // Fills the gap between the grids: Sector A has columns at x 0, 4 and 8, Sector B starts
        // at 16, and tiles are 4 apart, which leaves 12.
        var mover = MakeTile(sectorA.Transform, "Mover", new Vector3(12, 0, 0), moverMaterial);
        GraphDemoDirector.Link(mover, Direction.West, a[2, 0]);
        GraphDemoDirector.Link(mover, Direction.East, b[0, 0]);
        // Comes after the last Link call, so that grid and mover links are both in place. The
        // mover is a child of Sector A and is therefore covered too.
        foreach (var n in sectorA.GetComponentsInChildren<Node>().Concat(sectorB.GetComponentsInChildren<Node>())) n.SetNeighboursForReset();

        var walker = MakeFigure(a[0, 0]);

        var pathObject = new GameObject("Path");
        var line = pathObject.AddComponent<LineRenderer>();
        line.Width = 0.25f;
        line.StartColor = Sky;
        line.EndColor = Sun;
        var pathVisuals = pathObject.AddComponent<PathVisuals>();
        pathVisuals.m_LineRenderer = line;

        var sparks = new GameObject("Arrival Sparks", mover.Transform);
        var particles = sparks.AddComponent<ParticleSystem>();
        particles.PlayOnAwake = false;
        particles.Duration = 0.6f;
        particles.StartColor = Sun;
        particles.EndColor = Sky;

        var cameraObject = new GameObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = Night;
        camera.Frame(Bounds.FromMinMax(new Vector3(-2, -0.5f, -2), new Vector3(26, 2, 10)), new Vector3(0, -1.1f, 1f));

        var caption = new GameObject("Caption").AddComponent<ScreenText>();
        caption.Text = "graph-demo: A* walks and a moving tile";

        var director = new GameObject("Graph Demo").AddComponent<GraphDemoDirector>();
        director.Sectors = new[] { sectorA, sectorB };
        director.Walker = walker;
        director.Mover = mover;
        // The index is the row the mover docks at: 0 is the tile at z 0, 1 the tile at z 8. Ride
        // uses the same number for its target position, so the order here must match.
        director.WestSide = new[] { a[2, 0], a[2, 2] };
        director.EastSide = new[] { b[0, 0], b[0, 2] };
        director.Home = a[0, 0];
        director.Away = b[2, 2];
        director.PathVisuals = pathVisuals;
        director.Sparks = particles;
        director.Status = caption;
    }

    private static LevelSector MakeSector(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var sector = go.AddComponent<LevelSector>();
        sector.Initialize(name);
        return sector;
    }

    /// <summary>
    /// Makes w by h tiles, 4 units apart from the sector's position, and links neighbours. In
    /// Sector B, which starts at x 16, tile [2, 1] lands at x 24, z 4.
    /// </summary>
    private static Node[,] Grid(Transform sector, int w, int h, Material material)
    {
        var nodes = new Node[w, h];
        for (int x = 0; x < w; x++)
            for (int z = 0; z < h; z++)
                nodes[x, z] = MakeTile(sector, $"Tile {x},{z}", sector.Position + new Vector3(x * 4, 0, z * 4), material);
        // A second pass, because a link needs both tiles to exist. East and North are enough since
        // Link also sets the way back; a 3 by 3 grid gets 6 links each way, 12 in all.
        for (int x = 0; x < w; x++)
        {
            for (int z = 0; z < h; z++)
            {
                if (x + 1 < w) GraphDemoDirector.Link(nodes[x, z], Direction.East, nodes[x + 1, z]);
                if (z + 1 < h) GraphDemoDirector.Link(nodes[x, z], Direction.North, nodes[x, z + 1]);
            }
        }
        return nodes;
    }

    /// <summary>
    /// LinkStrips may be added before the Node because it looks the node up only in its late
    /// update.
    /// </summary>
    private static Node MakeTile(Transform parent, string name, Vector3 position, Material material)
    {
        var go = DemoParts.Tile(parent, name, position, material);
        var strips = new GameObject("Directions", go.Transform);
        var sr = strips.AddComponent<MeshRenderer>();
        sr.SharedMaterial = new Material(Cloud) { Name = "directions", Outline = false };
        go.AddComponent<LinkStrips>().Strips = sr;
        return go.AddComponent<Node>();
    }

    private static GraphDemoWalker MakeFigure(Node start)
    {
        var go = new GameObject("Figure");
        var model = new GameObject("Model", go.Transform);
        DemoParts.Part(model, "Body", Mesh.Cylinder(0.8f, 1.2f), new Vector3(0, 0.6f, 0), Sky);
        DemoParts.Part(model, "Head", Mesh.Sphere(0.6f), new Vector3(0, 1.5f, 0), Sky);
        DemoParts.Part(model, "Visor", Mesh.Box(new Vector3(0.45f, 0.15f, 0.12f)), new Vector3(0, 1.52f, 0.27f), Graphite);
        var nose = DemoParts.Part(model, "Nose", Mesh.Cone(0.3f, 0.4f), new Vector3(0, 0.7f, 0.5f), Sun);
        nose.Transform.LocalRotation = Rotation.Euler(90, 0, 0);
        var walker = go.AddComponent<GraphDemoWalker>();
        walker.StartNode = start;
        walker.StartDirection = Direction.East;
        walker.SnapToNode(start);
        walker.LookAt(Direction.East);
        return walker;
    }

}

/// <summary>Keeps a tile's direction strips in line with its links.</summary>
public sealed class LinkStrips : Component
{
    /// <summary>
    /// No real mask is negative (they run from 0 to 15), so the first late update draws the strips
    /// even for a tile without links.
    /// </summary>
    private int m_Mask = -1;

    public MeshRenderer? Strips { get; set; }

    protected override void OnLateUpdate()
    {
        var node = GetComponent<Node>();
        if (node is null || Strips is null) return;
        int mask = 0;
        // Bit i stands for the direction with value i: neighbours in directions 0 and 2 give 1 + 4
        // = 5. The mesh is rebuilt only when this number changes.
        for (int i = 0; i < 4; i++) if (node.GetNeighbour((Direction)i) is not null) mask |= 1 << i;
        if (mask == m_Mask) return;
        m_Mask = mask;
        Strips.Mesh = Mesh.DirectionStrips((mask & 1) != 0, (mask & 2) != 0, (mask & 4) != 0, (mask & 8) != 0);
    }
}

/// <summary>A figure whose steps between nodes are linear tweens of 0.3 s.</summary>
public sealed class GraphDemoWalker : Character
{
    public const float StepTime = 0.3f;

    /// <summary>
    /// The base class decides whether the step is allowed; if it refuses, no tween starts and the
    /// caller gets false. Walk passes on a missing neighbour as null, so the node! below relies on
    /// the base having refused it.
    /// </summary>
    public override bool MoveToNode(Node? node, Direction direction, bool skipAnimation)
    {
        if (!base.MoveToNode(node, direction, skipAnimation)) return false;
        // The tween's end calls OnMoveEnd to close the step; Walk meanwhile waits on IsMoving. A
        // skipped animation starts no tween here.
        if (!skipAnimation) Transform.TweenPosition(node!.GetPosition(), StepTime).SetEase(Ease.Linear).OnComplete(() => OnMoveEnd(false));
        return true;
    }
}

/// <summary>Runs the demo: walk to the moving tile, ride across, walk on, and back again.</summary>
public sealed class GraphDemoDirector : Component
{
    public LevelSector[] Sectors = Array.Empty<LevelSector>();
    public GraphDemoWalker? Walker;
    public Node? Mover;
    public Node[] WestSide = Array.Empty<Node>();
    public Node[] EastSide = Array.Empty<Node>();
    public Node? Home;
    public Node? Away;
    public PathVisuals? PathVisuals;
    public ParticleSystem? Sparks;
    public ScreenText? Status;

    private readonly Pathfinder m_Pathfinder = new();

    /// <summary>Number of finished walks (for the smoke test).</summary>
    public int WalksDone { get; private set; }

    /// <summary>
    /// Goes up only after the mover has arrived and is linked again.
    /// </summary>
    public int RidesDone { get; private set; }

    /// <summary>
    /// Sets both ends, so the graph stays two-way: a link East from a is a link West from b. With a
    /// null b only a's side is changed.
    /// </summary>
    public static void Link(Node a, Direction d, Node? b)
    {
        a.SetNeighbour(d, b);
        b?.SetNeighbour(d.InverseDirection(), a);
    }

    private static void Unlink(Node a, Direction d)
    {
        // Read before a's side is cleared, as it is the only way to reach the node whose return
        // link must go too.
        var b = a.GetNeighbour(d);
        a.SetNeighbour(d, null);
        b?.SetNeighbour(d.InverseDirection(), null);
    }

    protected override void OnStarted()
    {
        foreach (var s in Sectors) s.StartSector();
        StartRoutine(Run());
    }

    /// <summary>
    /// One pass of the loop is four walks and two rides: Home to mover, ride to row 1, on to Away,
    /// back to the mover, ride to row 0, on to Home. It ends with side 0 and outward true, just as
    /// it began, so the passes repeat without end.
    /// </summary>
    private IEnumerator Run()
    {
        int side = 0; // 0: the mover rests in the south row, 1: in the north row
        bool outward = true;
        while (true)
        {
            yield return Walk(Mover!);
            yield return Ride(side == 0 ? 1 : 0);
            side = 1 - side;
            yield return Walk(outward ? Away! : Home!);
            yield return Walk(Mover!);
            outward = !outward;
            yield return Ride(side == 0 ? 1 : 0);
            side = 1 - side;
            yield return Walk(outward ? Away! : Home!);
            outward = !outward;
        }
    }

    /// <summary>
    /// Follows the path one direction at a time, looking up the next node from where the walker
    /// stands. The first walk, from Home to the mover, takes three steps East. An empty path takes
    /// no steps and still adds to WalksDone.
    /// </summary>
    private IEnumerator Walk(Node target)
    {
        var walker = Walker!;
        var path = m_Pathfinder.CalculatePath(walker.CurrentNode, target).ToList();
        // Must follow CalculatePath, since the pathfinder hands out the nodes of the path it has
        // just worked out.
        PathVisuals?.SetPathNodes(m_Pathfinder.GetPathNodes());
        if (Status != null) Status.Text = $"graph-demo: walking {path.Count} steps to {target.Name}";
        for (int i = 0; i < path.Count; i++)
        {
            var d = path[i];
            var next = walker.CurrentNode?.GetNeighbour(d);
            walker.LookAt(d);
            // A refused step ends the walk here; waiting and trying the remaining directions from
            // the wrong node would lead astray.
            if (!walker.MoveToNode(next, d, false)) break;
            yield return new WaitWhile(() => walker.IsMoving);
            PathVisuals?.SetPathID(i + 1);
        }
        WalksDone++;
    }

    /// <summary>
    /// Takes the row to dock at, 0 or 1, which serves both as index into the side arrays and as
    /// position: row 1 is z 8. The links are cut before the tile moves and made again after it
    /// rests, so the graph never joins tiles that lie apart.
    /// </summary>
    private IEnumerator Ride(int toRow)
    {
        var mover = Mover!;
        Unlink(mover, Direction.West);
        Unlink(mover, Direction.East);
        if (Status != null) Status.Text = "graph-demo: riding the moving tile";
        mover.MovePosition(new Vector3(12, 0, toRow * 8), 2f);
        yield return new WaitWhile(() => mover.IsMoving());
        Link(mover, Direction.West, WestSide[toRow]);
        Link(mover, Direction.East, EastSide[toRow]);
        Sparks?.Play();
        RidesDone++;
    }
}

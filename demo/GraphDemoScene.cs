/*
 * Builds a scene of two 3 by 3 tile grids with one moving tile in the gap between them, and hands
 * its parts to a GraphDemoDirector that runs the walks and rides. Register ties Build to the scene
 * key. Build makes sectors, tiles and links first, then the figure, path line, sparks, camera and
 * caption, and the director last, because it needs references to the others. A spacing of 4 units
 * fixes the layout: Sector A has its tiles at x 0 to 8, the mover stands at 12 and Sector B runs
 * from 16 to 24.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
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

    public static void Register() => SceneManager.RegisterBuilder(Key, Build);

    public static void Build(Scene scene)
    {
        var tileMaterial = new Material(Slate) { Name = "tile" };
        var moverMaterial = new Material(Stone) { Name = "mover" };

        var sectorA = MakeSector("Sector A", Vector3.Zero);
        var sectorB = MakeSector("Sector B", new Vector3(16, 0, 0));
        var a = Grid(sectorA.Transform, 3, 3, tileMaterial);
        var b = Grid(sectorB.Transform, 3, 3, tileMaterial);
        var mover = MakeTile(sectorA.Transform, "Mover", new Vector3(12, 0, 0), moverMaterial);
        // The mover starts in the row at z 0, so it is linked to that row's edge tiles: a[2, 0] at
        // x 8 and b[0, 0] at x 16, each one spacing away from x 12.
        GraphDemoDirector.Link(mover, Direction.West, a[2, 0]);
        GraphDemoDirector.Link(mover, Direction.East, b[0, 0]);
        // Runs once the links are complete, the mover's included; the mover was made under Sector
        // A, so the first query takes it in.
        foreach (var n in sectorA.GetComponentsInChildren<Node>().Concat(sectorB.GetComponentsInChildren<Node>())) n.SetNeighboursForReset();

        var walker = MakeFigure(a[0, 0]);

        var pathObject = new GameObject("Path");
        var line = pathObject.AddComponent<LineRenderer>();
        line.Width = 0.25f;
        line.StartColor = Sky;
        line.EndColor = Sun;
        var pathVisuals = pathObject.AddComponent<PathVisuals>();
        pathVisuals.m_LineRenderer = line;

        // A child of the mover, so the sparks travel with it. They do not play on awake because
        // Ride starts them on arrival.
        var sparks = new GameObject("Arrival Sparks", mover.Transform);
        var particles = sparks.AddComponent<ParticleSystem>();
        particles.PlayOnAwake = false;
        particles.Duration = 0.6f;
        particles.StartColor = Sun;
        particles.EndColor = Sky;

        var cameraObject = new GameObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = Night;
        // The box reaches 2 units past the outer tile centres: x -2 to 26 for centres 0 to 24, and
        // z -2 to 10 for centres 0 to 8.
        camera.Frame(Bounds.FromMinMax(new Vector3(-2, -0.5f, -2), new Vector3(26, 2, 10)), new Vector3(0, -1.1f, 1f));

        var caption = new GameObject("Caption").AddComponent<ScreenText>();
        caption.Text = "graph-demo: A* walks and a moving tile";

        var director = new GameObject("Graph Demo").AddComponent<GraphDemoDirector>();
        // The director's OnStarted starts the routine that uses these fields, so they must be
        // filled before it is called.
        director.Sectors = new[] { sectorA, sectorB };
        director.Walker = walker;
        director.Mover = mover;
        // Index 0 is the row at z 0 and index 1 the row at z 8, in step with the toRow * 8 in
        // Ride. The middle row at z 4 is no stop for the mover.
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

    private static Node[,] Grid(Transform sector, int w, int h, Material material)
    {
        var nodes = new Node[w, h];
        // The sector's position is added here, so tile 0,1 of Sector B gets (16, 0, 4).
        for (int x = 0; x < w; x++)
            for (int z = 0; z < h; z++)
                nodes[x, z] = MakeTile(sector, $"Tile {x},{z}", sector.Position + new Vector3(x * 4, 0, z * 4), material);
        // Linking takes a second pass because the east and north neighbours must exist first. Link
        // sets both ends, so these two directions cover the grid; the bounds checks leave its
        // outer edges open. A 3 by 3 grid gets 6 links east and 6 north.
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

    private static Node MakeTile(Transform parent, string name, Vector3 position, Material material)
    {
        var go = ModelParts.Tile(parent, name, position, material);
        var strips = new GameObject("Directions", go.Transform);
        var sr = strips.AddComponent<MeshRenderer>();
        sr.SharedMaterial = new Material(Cloud) { Name = "directions", Outline = false };
        // The strips have no mesh yet: LinkStrips builds it in a late update, once it finds the
        // Node added on the next line.
        go.AddComponent<LinkStrips>().Strips = sr;
        return go.AddComponent<Node>();
    }

    private static GraphDemoWalker MakeFigure(Node start)
    {
        var go = new GameObject("Figure");
        var model = new GameObject("Model", go.Transform);
        ModelParts.Part(model, "Body", Mesh.Cylinder(0.8f, 1.2f), new Vector3(0, 0.6f, 0), Sky);
        ModelParts.Part(model, "Head", Mesh.Sphere(0.6f), new Vector3(0, 1.5f, 0), Sky);
        // Visor and nose both sit at positive z, which makes that side the front of the model.
        ModelParts.Part(model, "Visor", Mesh.Box(new Vector3(0.45f, 0.15f, 0.12f)), new Vector3(0, 1.52f, 0.27f), Graphite);
        var nose = ModelParts.Part(model, "Nose", Mesh.Cone(0.3f, 0.4f), new Vector3(0, 0.7f, 0.5f), Sun);
        nose.Transform.LocalRotation = Rotation.Euler(90, 0, 0);
        var walker = go.AddComponent<GraphDemoWalker>();
        walker.StartNode = start;
        walker.StartDirection = Direction.East;
        // The figure is placed and turned here, before the director's first Walk reads its
        // CurrentNode.
        walker.SnapToNode(start);
        walker.LookAt(Direction.East);
        return walker;
    }

}

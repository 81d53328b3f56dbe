/*
 * Drives an endless shuttle from one routine: walk to the moving tile, ride it to the other row,
 * walk on to Away, then the same way back to Home. Walk asks the pathfinder for a path and feeds
 * it to the walker step by step; Ride cuts the tile's links, moves it and links it to the new row.
 * Walker, Mover, Home and Away must be set before OnStarted, since Run uses them without null
 * checks.
 */
using System.Collections;
using System.Numerics;
using Engine.Rendering;
using Nimbrel.Core;

namespace Nimbrel.Demo;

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

    public int RidesDone { get; private set; }

    /// <summary>
    /// Sets both ends, so that the link can be walked either way; a null b changes a's side only.
    /// </summary>
    public static void Link(Node a, Direction d, Node? b)
    {
        a.SetNeighbour(d, b);
        b?.SetNeighbour(d.InverseDirection(), a);
    }

    private static void Unlink(Node a, Direction d)
    {
        // Read before a's link is cleared, as the neighbour could not be looked up afterwards to
        // clear its link back.
        var b = a.GetNeighbour(d);
        a.SetNeighbour(d, null);
        b?.SetNeighbour(d.InverseDirection(), null);
    }

    protected override void OnStarted()
    {
        foreach (var s in Sectors) s.StartSector();
        StartRoutine(Run());
    }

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
            // Two flips per pass bring outward back to true and side back to 0, so each pass
            // starts again from the south row with Away as its first goal.
            outward = !outward;
        }
    }

    private IEnumerator Walk(Node target)
    {
        var walker = Walker!;
        var path = m_Pathfinder.CalculatePath(walker.CurrentNode, target).ToList();
        PathVisuals?.SetPathNodes(m_Pathfinder.GetPathNodes());
        if (Status != null) Status.Text = $"graph-demo: walking {path.Count} steps to {target.Name}";
        for (int i = 0; i < path.Count; i++)
        {
            var d = path[i];
            var next = walker.CurrentNode?.GetNeighbour(d);
            walker.LookAt(d);
            // A refused step ends this walk but not the routine: Run goes on to its next stage.
            if (!walker.MoveToNode(next, d, false)) break;
            yield return new WaitWhile(() => walker.IsMoving);
            PathVisuals?.SetPathID(i + 1);
        }
        WalksDone++;
    }

    private IEnumerator Ride(int toRow)
    {
        var mover = Mover!;
        // The links stay cut during the move, so the graph never joins the tile to a row it has
        // left.
        Unlink(mover, Direction.West);
        Unlink(mover, Direction.East);
        if (Status != null) Status.Text = "graph-demo: riding the moving tile";
        // toRow 0 or 1 gives z 0 or 8, the rows whose edge tiles WestSide and EastSide hold at the
        // same index.
        mover.MovePosition(new Vector3(12, 0, toRow * 8), 2f);
        yield return new WaitWhile(() => mover.IsMoving());
        Link(mover, Direction.West, WestSide[toRow]);
        Link(mover, Direction.East, EastSide[toRow]);
        Sparks?.Play();
        RidesDone++;
    }
}

/*
 * Checks how NodeUtility links a tile to its compass neighbours, once by position windows and once
 * by rays, and how a hologram creator keeps those links right while its tile is switched off and
 * on. Each test places tiles with At under one shared sector, calls the linking code or toggles a
 * tile, then reads the links back with GetNeighbour. xUnit builds the class anew for each test, so
 * host and sector are not carried over, but the feedback record is static and is.
 */
using System.Numerics;
using Engine.Runtime;
using Nimbrel.Core;

namespace Nimbrel.Tests.Core;

public class NodeUtilityTests
{
    private readonly HeadlessHost m_Host = new();
    /// <summary>
    /// Field initialisers run in textual order, so the host above exists before this object is
    /// created; keep the two in this order.
    /// </summary>
    private readonly LevelSector m_Sector = new GameObject("sector").AddComponent<LevelSector>();

    private Node At(string name, float x, float y, float z) => GraphFixture.MakeNode(name, new Vector3(x, y, z), m_Sector.Transform);

    /// <summary>
    /// A tile 4 north is taken, while 2 is too near and 6.1 too far. A height of 1.5 rules the tile
    /// out with excludeHeight true and is ignored with it false.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 4f, true, "north")]
    [InlineData(0f, 0f, 6.1f, true, null)] // beyond the window
    [InlineData(0f, 0f, 2f, true, null)] // dz must exceed half a tile
    [InlineData(0f, 1.5f, 4f, true, null)] // too high with the height excluded
    [InlineData(0f, 1.5f, 4f, false, "north")]
    public void Linking_by_position_takes_tiles_inside_the_windows(float x, float y, float z, bool excludeHeight, string? expected)
    {
        var node = At("origin", 0, 0, 0);
        At("north", x, y, z);
        NodeUtility.AutoAssignNeighbours(node, excludeHeight);
        Assert.Equal(expected, node.GetNeighbour(Direction.North)?.Name);
        // A link must hold in both directions, so the found tile has to name the origin as its
        // south.
        if (expected != null) Assert.Same(node, node.GetNeighbour(Direction.North)!.GetNeighbour(Direction.South));
    }

    [Fact]
    public void The_later_tile_in_a_window_wins_and_a_former_neighbour_loses_its_back_link()
    {
        var node = At("origin", 0, 0, 0);
        var old = At("old", 0, 0, -4);
        GraphFixture.Link(node, Direction.South, old);
        // Both tiles fall in the east window. The second is farther off but was made later, and it
        // is the one expected, so distance does not decide.
        At("first", 3.9f, 0, 0);
        At("second", 4.5f, 0, 1);
        // Moved after linking, out of the south window, so that relinking has a stale link to
        // clear on both ends.
        old.Transform.Position = new Vector3(0, 0, -20);
        NodeUtility.AutoAssignNeighbours(node, true);
        Assert.Equal("second", node.GetNeighbour(Direction.East)?.Name);
        Assert.Null(node.GetNeighbour(Direction.South));
        Assert.Null(old.GetNeighbour(Direction.North));
        Assert.Contains(node, NodeUtility.s_FeedbackNodeDict["SetNeighbours"]);
    }

    [Fact]
    public void The_feedback_record_lets_go_of_a_torn_down_level_at_the_next_one()
    {
        var old = Enumerable.Range(0, 3).Select(i => At("old " + i, 4 * i, 0, 0)).ToList();
        foreach (var n in old) NodeUtility.AddFeedbackNode(n, "SetNodeTheme");
        foreach (var n in old) GameObject.Destroy(n.GameObject);
        // The step lets the destruction take effect, so the record holds three dead tiles when the
        // next one is added.
        m_Host.Step();
        var next = At("next", 0, 0, 8);
        NodeUtility.AddFeedbackNode(next, "SetNodeTheme");
        Assert.Equal(new[] { next }, NodeUtility.s_FeedbackNodeDict["SetNodeTheme"]);
    }

    [Fact]
    public void Linking_by_rays_reaches_the_tiles_and_their_neighbours_but_not_further()
    {
        var a = At("a", 0, 0, 0);
        var b = At("b", 4, 0, 0);
        var c = At("c", 8, 0, 0);
        var d = At("d", 12, 0, 0);
        // Starting at a, the call links a to b and b to c, but c gets no link to d.
        NodeUtility.AssignNeighbours(a, a, true, 20f, 0, 2);
        Assert.Same(b, a.GetNeighbour(Direction.East));
        Assert.Same(c, b.GetNeighbour(Direction.East));
        Assert.Null(c.GetNeighbour(Direction.East)); // the neighbours' neighbours are not re-linked
        Assert.Null(d.GetNeighbour(Direction.West));
    }

    [Fact]
    public void A_switched_off_tile_shows_its_hologram_and_its_neighbours_link_past_it()
    {
        new GameObject("Level").AddComponent<LevelDirector>();
        var a = At("a", 0, 0, 0);
        var b = At("b", 4, 0, 0);
        var hologramObject = new GameObject("hologram");
        hologramObject.SetActive(false);
        var hologram = hologramObject.AddComponent<NodeHologram>();
        var creator = b.GameObject.AddComponent<NodeHologramCreator>();
        creator.m_Node = b;
        creator.m_InstantiatedHologram = hologram;
        GraphFixture.Link(a, Direction.East, b);
        // Switching b off must show the hologram and relink a, all without a step of the host.
        b.GameObject.SetActive(false);
        Assert.True(hologramObject.ActiveSelf);
        Assert.Null(a.GetNeighbour(Direction.East)); // its collider is off: the rays find nothing there
        b.GameObject.SetActive(true);
        Assert.False(hologramObject.ActiveSelf);
        Assert.Same(b, a.GetNeighbour(Direction.East));
        creator.RemoveHologramInstance();
        // The hologram's object is dead at once, again with no step in between.
        Assert.False(EngineObject.IsAlive(hologramObject));
    }

    [Fact]
    public void A_tile_with_its_hologram_links_itself_on_its_first_enabling()
    {
        new GameObject("Level").AddComponent<LevelDirector>();
        var a = At("a", 0, 0, 0);
        var b = At("b", 4, 0, 0);
        b.GameObject.SetActive(false); // made switched off, as a level document may load it
        var hologramObject = new GameObject("hologram");
        var creator = b.GameObject.AddComponent<NodeHologramCreator>();
        creator.m_Node = b;
        creator.m_InstantiatedHologram = hologramObject.AddComponent<NodeHologram>();
        // Nothing has linked the two tiles yet, so the links found below come from the enabling
        // itself.
        Assert.Null(a.GetNeighbour(Direction.East));
        b.GameObject.SetActive(true);
        Assert.False(hologramObject.ActiveSelf);
        Assert.Same(b, a.GetNeighbour(Direction.East));
        Assert.Same(a, b.GetNeighbour(Direction.West));
    }
}

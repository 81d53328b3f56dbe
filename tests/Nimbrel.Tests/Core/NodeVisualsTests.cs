/*
 * Checks what NodeVisuals shows for a tile: the queued style changes, the direction strip and its
 * turn, the base mesh under a level object, and the sinking and wobbling of the mesh parent. Most
 * tests get their tile from the Tile helper, change its state through the NodeStateManager,
 * advance the host and read the renderer or the parent's height. The strip tests compare Layout
 * with the geometry itself, first on generated meshes and then on a tile linked by NodeUtility.
 * The last test builds two fresh worlds and compares one wobble between them.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.LevelObjects;

namespace Nimbrel.Tests.Core;

public class NodeVisualsTests
{
    /// <summary>
    /// Not readonly, because SecondCopysWobbleHeight replaces the host to start from a fresh world.
    /// </summary>
    private HeadlessHost m_Host = new(0.05f);
    /// <summary>
    /// The two default states are styled slate and the two step-on states cloud, so the tile's
    /// material tells a test which kind of style is showing.
    /// </summary>
    private readonly NodeStateDefinition m_Default = new("default"), m_StepOn = new("step-on"),
        m_StompedDefault = new("stomped-default"), m_StompedStepOn = new("stomped-step-on");
    private readonly Material m_Slate = new(Color.White) { Name = "slate" }, m_Cloud = new(Color.Black) { Name = "cloud" };

    /// <summary>
    /// Builds a tile with its states, mesh and theme wired by hand, then steps once so that the
    /// components have run before the test acts. The renderer sits on a child of "Mesh Parent";
    /// sinking and wobbling move that parent, which is why tests read heights from NodeMeshParent
    /// and materials or meshes from the returned renderer.
    /// </summary>
    private (Node node, NodeVisuals visuals, NodeStateManager states, MeshRenderer tile) Tile(Vector3 position, Mesh? baseMesh = null)
    {
        var node = GraphFixture.MakeNode("tile", position);
        var states = node.GameObject.AddComponent<NodeStateManager>();
        states.SetStates(m_Default, m_StepOn, m_StompedDefault, m_StompedStepOn);
        var parent = new GameObject("Mesh Parent", node.Transform);
        var meshObject = new GameObject("Mesh", parent.Transform);
        var tile = meshObject.AddComponent<MeshRenderer>();
        tile.Mesh = Mesh.Box(Vector3.One);
        tile.SharedMaterial = m_Slate;
        var direction = new GameObject("Direction", node.Transform).AddComponent<MeshRenderer>();
        var visuals = node.GameObject.AddComponent<NodeVisuals>();
        visuals.m_NodeMeshParent = parent.Transform;
        visuals.m_NodeMeshObject = meshObject;
        visuals.m_DirectionMesh = direction;
        visuals.m_NodeTheme = new NodeThemeDefinition
        {
            m_LevelObjectBaseMesh = baseMesh,
            m_StateStyles =
            {
                new NodeStateEntry(m_Default, new NodeStyle { m_SelectedMaterial = m_Slate }),
                new NodeStateEntry(m_StepOn, new NodeStyle { m_SelectedMaterial = m_Cloud }),
                new NodeStateEntry(m_StompedDefault, new NodeStyle { m_SelectedMaterial = m_Slate }),
                new NodeStateEntry(m_StompedStepOn, new NodeStyle { m_SelectedMaterial = m_Cloud }),
            },
        };
        node.m_NodeVisuals = visuals;
        node.m_NodeStateManager = states;
        m_Host.Step();
        return (node, visuals, states, tile);
    }

    /// <summary>
    /// The first change shows at once and the others wait 0.2 s each: cloud at 0 s, slate by 0.21
    /// s, cloud again by 0.41 s. The queue still counts as busy after the last change and is idle
    /// one more interval later, by 0.61 s.
    /// </summary>
    [Fact]
    public void Changes_in_a_burst_show_one_every_fifth_of_a_second()
    {
        var (_, visuals, states, tile) = Tile(Vector3.Zero);
        states.SetState(m_StepOn);
        states.SetState(m_Default);
        states.SetState(m_StepOn);
        Assert.Same(m_Cloud, tile.SharedMaterial);
        m_Host.StepSeconds(0.21f);
        Assert.Same(m_Slate, tile.SharedMaterial);
        m_Host.StepSeconds(0.2f);
        Assert.Same(m_Cloud, tile.SharedMaterial);
        Assert.True(visuals.IsProcessingQueue);
        m_Host.StepSeconds(0.2f);
        Assert.False(visuals.IsProcessingQueue);
    }

    /// <summary>
    /// At turn 0 the single strip points east, the straight one runs east to west, the corner
    /// covers north and east, and the three-way leaves south open. Each +90 moves a side clockwise,
    /// so the corner at 90 covers east and south, and the three-way at 90 leaves west open.
    /// </summary>
    [Theory]
    [InlineData(new[] { Direction.East }, DirectionConnection.One, 0f)]
    [InlineData(new[] { Direction.North }, DirectionConnection.One, -90f)]
    [InlineData(new[] { Direction.West }, DirectionConnection.One, 180f)]
    [InlineData(new[] { Direction.North, Direction.South }, DirectionConnection.TwoStraight, -90f)]
    [InlineData(new[] { Direction.East, Direction.West }, DirectionConnection.TwoStraight, 0f)]
    [InlineData(new[] { Direction.North, Direction.East }, DirectionConnection.TwoCorner, 0f)]
    [InlineData(new[] { Direction.East, Direction.South }, DirectionConnection.TwoCorner, 90f)]
    [InlineData(new[] { Direction.South, Direction.West }, DirectionConnection.TwoCorner, 180f)]
    [InlineData(new[] { Direction.North, Direction.West }, DirectionConnection.TwoCorner, -90f)]
    [InlineData(new[] { Direction.North, Direction.East, Direction.South }, DirectionConnection.Three, 90f)]
    [InlineData(new[] { Direction.North, Direction.East, Direction.West }, DirectionConnection.Three, 0f)]
    [InlineData(new[] { Direction.North, Direction.South, Direction.West }, DirectionConnection.Three, -90f)]
    [InlineData(new[] { Direction.East, Direction.South, Direction.West }, DirectionConnection.Three, 180f)]
    [InlineData(new[] { Direction.North, Direction.East, Direction.South, Direction.West }, DirectionConnection.Four, -90f)]
    public void Links_choose_the_direction_mesh_and_its_turn_and_the_mesh_covers_exactly_those_sides(Direction[] links, DirectionConnection connection, float z)
    {
        var (kind, turn) = NodeVisuals.Layout(links);
        Assert.Equal((connection, z), (kind, turn));
        // Turned as the visuals turn it, the generated mesh reaches exactly the linked sides.
        var mesh = DirectionMeshes.Generate(kind);
        // The -90 about x lays the mesh flat, so a vertex more than 0.05 off the tile's plane
        // means the two rotations no longer fit together.
        var rotation = Engine.Mathematics.Rotation.Euler(-90, 0, turn);
        var reached = new HashSet<Direction>();
        foreach (var v in mesh.Vertices)
        {
            var w = Vector3.Transform(v, rotation);
            if (MathF.Abs(w.Y) > 0.05f) Assert.Fail("the direction mesh is not flat on the tile");
            // Neighbouring tiles stand 4 apart, so a tile's edge is 2 from its centre. Vertices
            // beyond 1.9 are the outer ends of the strips, and their direction from the centre
            // names the side reached; inner vertices would give misleading sides.
            if (new Vector2(w.X, w.Z).Length() > 1.9f) reached.Add(DirectionUtilities.GetDirection(Vector3.Zero, w));
        }
        // Both sides are sorted because a HashSet promises no order.
        Assert.Equal(links.OrderBy(d => d), reached.OrderBy(d => d));
    }

    /// <summary>
    /// Yields each subset of the four sides, from mask 0 with none to mask 15 with all. This needs
    /// the four enum values to be 0 to 3, since each is used as a bit position. The sides array
    /// must also stay in ascending enum order, because the theory compares it with a sorted list.
    /// </summary>
    public static IEnumerable<object[]> RealLinks()
    {
        var sides = new[] { Direction.North, Direction.East, Direction.South, Direction.West };
        for (int mask = 0; mask < 16; mask++)
            yield return new object[] { sides.Where(d => (mask & (1 << (int)d)) != 0).ToArray() };
    }

    [Theory]
    [MemberData(nameof(RealLinks))]
    public void A_tile_linked_by_the_linking_utility_shows_the_strip_of_its_real_links(Direction[] sides)
    {
        var settings = LevelObjectSystemSettings.WithGeneratedDirectionMeshes();
        // The strip's mesh is later expected to be the very instance held by these settings, so
        // they must be in place before AssignDirectionMesh runs.
        new GameObject("Level").AddComponent<LevelDirector>().m_LevelObjectSystemSettings = settings;
        var sector = new GameObject("Sector").AddComponent<LevelSector>();
        var centre = GraphFixture.MakeNode("centre", Vector3.Zero, sector.Transform);
        // Four units is one tile's spacing, which puts each neighbour inside the window of the
        // linking by position.
        foreach (var d in sides) GraphFixture.MakeNode(d.ToString(), d.ToVector3() * 4f, sector.Transform);
        var strip = new GameObject("Direction", centre.Transform).AddComponent<MeshRenderer>();
        strip.Mesh = Mesh.Box(Vector3.One); // whatever it showed before
        var visuals = centre.GameObject.AddComponent<NodeVisuals>();
        visuals.m_DirectionMesh = strip;
        centre.m_NodeVisuals = visuals;

        NodeUtility.AutoAssignNeighbours(centre, false);
        // Guards the rest of the test: with a link missing, the strip would be checked against
        // sides the tile does not have.
        Assert.Equal(sides.Length, centre.GetAmountOfNeighbours());
        visuals.AssignDirectionMesh();

        if (sides.Length == 0)
        {
            // With no links the box set above must be gone; an untouched renderer would still hold
            // it and fail here.
            Assert.Null(strip.Mesh);
            return;
        }
        var (connection, z) = NodeVisuals.Layout(sides);
        Assert.Same(settings.GetDirectionMesh(connection), strip.Mesh);
        // Turned as it is now, the strip reaches exactly the linked sides.
        var reached = new HashSet<Direction>();
        foreach (var v in strip.Mesh!.Vertices)
        {
            // Uses the rotation the visuals really set on the strip, not one worked out again from
            // Layout, so a wrong turn on the transform shows up.
            var w = Vector3.Transform(v, strip.Transform.LocalRotation);
            if (new Vector2(w.X, w.Z).Length() > 1.9f) reached.Add(DirectionUtilities.GetDirection(Vector3.Zero, w));
        }
        Assert.Equal(sides, reached.OrderBy(d => d));
    }

    [Fact]
    public void A_visible_level_object_shows_the_base_mesh_in_every_state()
    {
        var baseMesh = Mesh.Box(new Vector3(3.8f, 0.5f, 3.8f));
        var (node, _, states, tile) = Tile(Vector3.Zero, baseMesh);
        var lo = new GameObject("lever", node.Transform).AddComponent<LevelObject>();
        lo.GameObject.AddComponent<LevelObjectVisual>();
        node.AddLevelObject(lo);
        states.SetState(m_StepOn);
        Assert.Same(baseMesh, tile.Mesh);
        // Waits longer than the 0.2 s between queued changes, so the next state is applied at once
        // and not held in the queue.
        m_Host.StepSeconds(0.25f);
        states.SetState(m_Default);
        Assert.Same(baseMesh, tile.Mesh);
    }

    [Fact]
    public void A_tile_sinks_under_a_character_and_a_reset_style_plays_no_bounce()
    {
        // The step-on sinks the mesh parent by 0.2. After Reset the height must still be -0.2 with
        // nothing queued; a bounce would have moved it away from that value or left a change
        // waiting.
        var (node, visuals, states, _) = Tile(Vector3.Zero);
        GraphFixture.MakeCharacter<Character>("walker", node);
        m_Host.StepSeconds(0.2f);
        Assert.Equal(-0.2f, visuals.NodeMeshParent!.LocalPosition.Y, 3);
        visuals.Reset(); // first style, no previous state: no bounce
        m_Host.StepSeconds(0.2f);
        Assert.Equal(-0.2f, visuals.NodeMeshParent.LocalPosition.Y, 3);
        Assert.Equal(0, visuals.QueuedChanges);
    }

    [Fact]
    public void A_neighbour_of_a_landing_wobbles_and_rests_at_zero()
    {
        var (_, visuals, states, _) = Tile(Vector3.Zero);
        states.SetPlayerPostStompState(false);
        // At 0.28 s in all the wobble is still under way, so the height is off zero; a second
        // later it has settled to zero within four decimals.
        m_Host.StepSeconds(0.08f);
        m_Host.StepSeconds(0.2f);
        Assert.NotEqual(0f, visuals.NodeMeshParent!.LocalPosition.Y);
        m_Host.StepSeconds(1f);
        Assert.Equal(0f, visuals.NodeMeshParent.LocalPosition.Y, 4);
    }

    // In a fresh world: two copies of the catalogue's floor tile; the second wobbles, after the first when asked.
    private float SecondCopysWobbleHeight(bool firstWobblesBefore)
    {
        // The new host comes first, since the template, the theme and both copies are made in its
        // world. Both calls thus start from the same state and differ just in whether the first
        // copy wobbles.
        m_Host = new HeadlessHost(0.05f);
        var template = Nimbrel.Core.Templates.Get(Nimbrel.LevelEditor.TileTemplates.Floor)!;
        var theme = Nimbrel.LevelEditor.TileTemplates.MakeNodeTheme("test", m_Slate, m_Cloud, m_Cloud, m_Slate);
        var copies = new[] { Vector3.Zero, new Vector3(8, 0, 0) }
            .Select(p => GameObject.Instantiate(template, p, Quaternion.Identity).GetComponent<NodeVisuals>()!).ToArray();
        foreach (var c in copies) c.SetNodeTheme(theme);
        m_Host.Step();
        if (firstWobblesBefore) copies[0].GetComponent<NodeStateManager>()!.SetPlayerPostStompState(false);
        copies[1].GetComponent<NodeStateManager>()!.SetPlayerPostStompState(false);
        m_Host.StepSeconds(0.15f);
        return copies[1].NodeMeshParent!.LocalPosition.Y;
    }

    [Fact]
    public void Copies_of_a_tile_wobble_with_random_streams_of_their_own()
    {
        // The non-zero check matters: two resting tiles would also be equal and prove nothing. If
        // the copies shared one random stream, the first copy's draws would shift the numbers the
        // second gets, and the exact comparison would fail.
        float alone = SecondCopysWobbleHeight(false);
        Assert.NotEqual(0f, alone);
        Assert.Equal(alone, SecondCopysWobbleHeight(true));
    }
}

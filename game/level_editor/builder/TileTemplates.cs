using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Nimbrel.Core;
using static Nimbrel.Core.ModelParts;

namespace Nimbrel.LevelEditor;

/// <summary>The stand-in looks of the catalogue's tiles (tpl/tile/...): the slab, the steps and the jump chevrons.</summary>
public static class TileTemplates
{
    public const string Floor = "tpl/tile/floor";
    public const string JumpTile = "tpl/tile/jump";
    public const string Steps = "tpl/tile/steps";

    // The four looks of a level-maker tile; every theme styles these same states.
    public static readonly NodeStateDefinition DefaultState = new("default");
    public static readonly NodeStateDefinition StepOnState = new("step-on");
    public static readonly NodeStateDefinition StompedDefaultState = new("stomped-default");
    public static readonly NodeStateDefinition StompedStepOnState = new("stomped-step-on");

    public static IEnumerable<KeyValuePair<string, Func<GameObject>>> Builders()
    {
        yield return new(Floor, () => BuildTile("Floor", TileLook.Floor).GameObject);
        yield return new(JumpTile, () => BuildTile("Jump Tile", TileLook.Jump).GameObject);
        yield return new(Steps, () => BuildTile("Steps", TileLook.Steps).GameObject);
    }

    private enum TileLook { Floor, Jump, Steps }

    /// <summary>A theme's tile look: its material when free, cloud while stood on, the same two after a stomp.</summary>
    public static NodeThemeDefinition MakeNodeTheme(string name, Material tile, Material stoodOn, Material directions, Material objectBase) => new()
    {
        m_Name = name,
        m_DirectionMeshMaterial = directions,
        m_StateStyles =
        {
            new NodeStateEntry(DefaultState, new NodeStyle { m_SelectedMaterial = tile }),
            new NodeStateEntry(StepOnState, new NodeStyle { m_SelectedMaterial = stoodOn }),
            new NodeStateEntry(StompedDefaultState, new NodeStyle { m_SelectedMaterial = tile }),
            new NodeStateEntry(StompedStepOnState, new NodeStyle { m_SelectedMaterial = stoodOn }),
        },
        m_LevelObjectBaseMesh = TileSlab(),
    };

    // A level clones hundreds of tiles, and every object and component of a tile is engine work per copy: a plain
    // tile is its root, the mesh parent carrying the slab, and the direction strips.
    private static LevelMakerNode BuildTile(string name, TileLook look)
    {
        var go = GameObject.CreateTemplate(name);
        AddTileCollider(go);
        var meshParent = new GameObject("Mesh Parent", go.Transform);
        var slab = meshParent.AddComponent<MeshRenderer>();
        slab.Mesh = TileSlab();
        slab.Material = new Material(Engine.UI.Palette.Slate);
        if (look == TileLook.Steps)
        {
            Part(meshParent, "Step 2", Mesh.Box(new Vector3(2.8f, 0.3f, 2.8f)), TileSlabCenter + new Vector3(0, 0.4f, 0), Engine.UI.Palette.Slate);
            Part(meshParent, "Step 3", Mesh.Box(new Vector3(1.8f, 0.3f, 1.8f)), TileSlabCenter + new Vector3(0, 0.7f, 0), Engine.UI.Palette.Slate);
        }
        if (look == TileLook.Jump)
        {
            // The four chevrons stand still while the slab bounces: one mesh on the tile's own object.
            var chevrons = go.AddComponent<MeshRenderer>();
            chevrons.Mesh = JumpChevrons();
            chevrons.Material = new Material(Engine.UI.Palette.Sun);
        }
        var strips = new GameObject("Directions", meshParent.Transform).AddComponent<MeshRenderer>();
        strips.Material = new Material(Engine.UI.Palette.Cloud);
        var node = go.AddComponent<LevelMakerNode>();
        node.m_StartsEnabled = true;
        node.m_StompableNeighbour = look == TileLook.Jump;
        node.m_LevelObjects = null; // most tiles never hold one: the list is made with the first added
        var states = go.AddComponent<NodeStateManager>();
        states.SetStates(DefaultState, StepOnState, StompedDefaultState, StompedStepOnState);
        NodeVisuals visuals = look == TileLook.Steps ? go.AddComponent<StairNodeVisual>() : go.AddComponent<NodeVisuals>();
        visuals.m_NodeMeshParent = meshParent.Transform;
        visuals.m_NodeMeshObject = meshParent;
        visuals.m_NodeMeshFilter = slab;
        visuals.m_NodeMeshRenderer = slab;
        visuals.m_DirectionMesh = strips;
        visuals.m_DirectionMeshRenderer = strips;
        visuals.m_Node = node;
        node.m_NodeStateManager = states;
        node.m_NodeVisuals = visuals;
        go.AddComponent<PlayerClickToMoveCollider>().m_Node = node;
        return node;
    }

    /// <summary>
    /// Four flat cones, one on each side of the jump tile, as the window draws a cone: a fan of 24 sides from
    /// the tip over the base ring and the base disc below.
    /// </summary>
    private static Mesh JumpChevrons()
    {
        const int Slices = 24;
        const float Radius = 0.35f, Height = 0.04f;
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (int side = 0; side < 4; side++)
        {
            var centre = Rotation.Euler(0, side * 90f, 0).Rotate(new Vector3(0, 0.03f, 1.3f));
            int tip = vertices.Count;
            vertices.Add(centre + new Vector3(0, Height * 0.5f, 0));
            int middle = vertices.Count;
            vertices.Add(centre - new Vector3(0, Height * 0.5f, 0));
            int ring = vertices.Count;
            for (int i = 0; i < Slices; i++)
            {
                float a = i * MathF.Tau / Slices;
                vertices.Add(centre + new Vector3(MathF.Sin(a) * Radius, -Height * 0.5f, MathF.Cos(a) * Radius));
            }
            for (int i = 0; i < Slices; i++)
            {
                int a = ring + i, b = ring + (i + 1) % Slices;
                triangles.AddRange(new[] { tip, b, a, middle, a, b });
            }
        }
        return Mesh.FromTriangles("Jump Chevrons", vertices, triangles);
    }
}

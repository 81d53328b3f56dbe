/*
 * Creates the nodes, links and characters that the graph tests stand on. Grid makes its nodes
 * through MakeNode and then links them, Link joins two separate nodes, and MakeCharacter puts a
 * character on its start node.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Runtime;
using Nimbrel.Core;

namespace Nimbrel.Tests.Core;

/// <summary>Builds small tile graphs: nodes 4 units apart with a tile collider, linked to their grid neighbours.</summary>
internal static class GraphFixture
{
    /// <summary>
    /// The collider is as wide as the grid spacing, so neighbouring tiles meet at their edges.
    /// </summary>
    public static Node MakeNode(string name, Vector3 position, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = position;
        var c = go.AddComponent<BoxCollider>();
        c.Size = new Vector3(4f, 0.5f, 4f);
        return go.AddComponent<Node>();
    }

    /// <summary>A w x h grid; cells marked '#' in the rows (south row first) are left out.</summary>
    public static Node?[,] Grid(int w, int h, Transform? parent = null, string[]? rows = null)
    {
        // Cells that are left out stay null here, so callers must know which ones exist.
        var nodes = new Node?[w, h];
        for (int z = 0; z < h; z++)
        {
            for (int x = 0; x < w; x++)
            {
                if (rows != null && rows[z][x] == '#') continue;
                nodes[x, z] = MakeNode($"n{x},{z}", new Vector3(x * 4f, 0, z * 4f), parent);
            }
        }
        // Linking needs a second pass, because the northern and eastern neighbours do not exist
        // yet while a node is being made.
        for (int z = 0; z < h; z++)
        {
            for (int x = 0; x < w; x++)
            {
                var n = nodes[x, z];
                if (n is null) continue;
                if (z + 1 < h) n.SetNeighbour(Direction.North, nodes[x, z + 1]);
                if (x + 1 < w) n.SetNeighbour(Direction.East, nodes[x + 1, z]);
                if (z > 0) n.SetNeighbour(Direction.South, nodes[x, z - 1]);
                if (x > 0) n.SetNeighbour(Direction.West, nodes[x - 1, z]);
                // This call comes after the node's links are set, so they are in place when it
                // runs.
                n.SetNeighboursForReset();
            }
        }
        return nodes;
    }

    /// <summary>
    /// Links both ways: East from a to b also sets West from b to a.
    /// </summary>
    public static void Link(Node a, Direction d, Node b)
    {
        a.SetNeighbour(d, b);
        b.SetNeighbour(d.InverseDirection(), a);
    }

    /// <summary>
    /// With a null start the character is created but not snapped to a node.
    /// </summary>
    public static T MakeCharacter<T>(string name, Node? start, bool blocks = false) where T : Character, new()
    {
        var go = new GameObject(name);
        var c = go.AddComponent<T>();
        c.m_BlocksNode = blocks;
        c.StartNode = start;
        if (start is not null) c.SnapToNode(start);
        return c;
    }
}

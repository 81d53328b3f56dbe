using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Core;
using Nimbrel.LevelEditor;
using Protocol.Json;

namespace Nimbrel.Tests.LevelEditor;

/// <summary>Drives an open editor by the virtual mouse and keys only: keys, drags over grid cells, clicks on UI.</summary>
internal sealed class EditorDriver(HeadlessHost host)
{
    public VirtualInput Input { get; } = InputSystem.Instance.Virtual;

    public static string SeedPath(string name) => Path.Combine(Protocol.Platform.ContentDirectory.Root, "levels", "community", name + ".json");

    public static Vector2 Cell(int x, int z)
    {
        var p = Camera.Main!.WorldToScreenPoint(new Vector3(x * 4, 0, z * 4));
        return new Vector2(p.X, p.Y);
    }

    public void Key(Key key)
    {
        Input.Press(key);
        host.Step();
        Input.Release(key);
        host.Step();
    }

    /// <summary>Presses at the first cell, moves over the others a frame each, releases.</summary>
    public void Drag(params (int X, int Z)[] cells)
    {
        Input.PointerMoved(Cell(cells[0].X, cells[0].Z));
        host.Step();
        Input.MouseButtonDown(MouseButton.Left);
        host.Step();
        foreach (var (x, z) in cells.Skip(1))
        {
            Input.PointerMoved(Cell(x, z));
            host.Step();
        }
        Input.MouseButtonUp(MouseButton.Left);
        host.Step();
    }

    public void Tap(int x, int z) => Drag((x, z));

    /// <summary>A short click on the centre of a shown element (a canvas rect or a page element).</summary>
    public void Click(VisualElement e)
    {
        UIPanel.Instance.Layout();
        Assert.True(e.IsDisplayedInHierarchy, e.Name + " is not shown");
        Input.PointerMoved(UIScreen.PanelToScreen(e.WorldBound.Center, UIPanel.Instance));
        host.Step();
        Input.MouseButtonDown(MouseButton.Left);
        host.Step();
        Input.MouseButtonUp(MouseButton.Left);
        host.Step(2);
    }

    public void Click(Component c) => Click(c.GetComponent<RectTransform>()!.Element);

    /// <summary>Clicks the named page element (the first shown one).</summary>
    public void Click(string name) => Click(UIPanel.Instance.Root.Query<VisualElement>(name).First(e => e.IsDisplayedInHierarchy));

    /// <summary>
    /// Builds the first steps level with the tools: four tiles east and two north, the checkpoint facing East on the
    /// first, the exit on the last, a guard facing North beside the path.
    /// </summary>
    public void BuildFirstSteps(LevelMakerManager session)
    {
        var bar = session.m_ToolBar!;
        Key(Engine.Input.Key.W);
        Drag((0, 0), (1, 0), (2, 0), (3, 0));
        Drag((2, 1), (2, 2));
        Key(Engine.Input.Key.E);
        Tap(0, 0);
        // The shortcut again steps to the menu's next item, the exit.
        Key(Engine.Input.Key.E);
        Assert.Equal("lo_exit", bar.GetTool<LevelObjectTool>()!.SelectedToolItem!.Name);
        Tap(3, 0);
        Key(Engine.Input.Key.R);
        Tap(2, 1);
        // Turned with the radial editor's rotate button: the checkpoint once, the guard until it faces North.
        Key(Engine.Input.Key.Q);
        var menu = bar.GetTool<ObjectSelectTool>()!.m_NodeObjectsToolbar!;
        var rotate = menu.m_NodeObjectEditorInstance!.GetTool<NodeObjectRotateTool>()!.Transform.Find("BU_Rotate")!.GetComponent<CanvasButton>()!;
        Tap(0, 0);
        host.Step(30);
        Click(rotate);
        Tap(2, 1);
        Assert.True(menu.ObjectMenuIsOpen);
        host.Step(30);
        for (int i = 0; i < 4 && session.LevelMaker!.GetSector!.Enemies![0].StartDirection != Direction.North; i++) Click(rotate);
        host.Step(2);
    }

    /// <summary>The document matches the seed up to the order of its records (the turned checkpoint aside).</summary>
    public static void AssertMatchesSeed(JsonNode built, string seedName = "demo_first_steps")
    {
        var seed = JsonNode.Parse(File.ReadAllText(SeedPath(seedName)))![0];
        Assert.Equal(seed["nodes"].ToString(), built["nodes"].ToString());
        // Turning the checkpoint turns its model as well; the seed was written without that turn.
        var objects = JsonNode.Parse(built["levelobjects"].ToString())!;
        Assert.Equal("[0,90,0]", objects[0]["rotation"].ToString());
        objects[0].Remove("rotation");
        Assert.Equal(Records(seed["levelobjects"]), Records(objects));
        Assert.Equal(Records(seed["enemies"]), Records(built["enemies"]));
    }

    /// <summary>A record array as a multiset of canonical texts, so only the records, not their order, are compared.</summary>
    private static List<string> Records(JsonNode array) => array.Select(r => r.ToString()).Order(StringComparer.Ordinal).ToList();
}

using System.Numerics;
using Engine.Assets;
using Engine.Input;
using Engine.Mathematics;
using Engine.Platform;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.Input;
using Nimbrel.LevelEditor;
using Image = Engine.Platform.Image;

namespace Engine.Raylib.Tests.Window;

/// <summary>The editor's tools in the real window: tiles by W and a drag, objects from the item menu, a guard by R, the radial editor by Q, Ctrl+Z.</summary>
[Collection(WindowCollection.Name)]
public class EditorToolsWindowTests(WindowHarness window)
{
    private static bool Near(Rgba32 p, Color c, int tolerance = 24) =>
        Math.Abs(p.R - c.R * 255) <= tolerance && Math.Abs(p.G - c.G * 255) <= tolerance && Math.Abs(p.B - c.B * 255) <= tolerance;

    private static int Count(Image image, Color colour, Vector2 centre, int radius)
    {
        int n = 0;
        for (int y = (int)centre.Y - radius; y <= (int)centre.Y + radius; y++)
            for (int x = (int)centre.X - radius; x <= (int)centre.X + radius; x++)
                if (x >= 0 && y >= 0 && x < image.Width && y < image.Height && Near(image.GetPixel(x, y), colour)) n++;
        return n;
    }

    private static int CountAll(Image image, Color colour) => Count(image, colour, new Vector2(image.Width / 2f, image.Height / 2f), Math.Max(image.Width, image.Height));

    /// <summary>The same editor, headless at the window's size, driven alongside to tell where things are drawn.</summary>
    private sealed class Twin
    {
        public readonly HeadlessHost Host = new();
        public readonly VirtualInput Input;

        public Twin(int width, int height)
        {
            DefinitionRegistry.RegisterAssembly(typeof(Node).Assembly);
            _ = NBInput.Input;
            Input = InputSystem.Instance.Virtual;
            LevelEditorScene.Register();
            Screen.Width = width;
            Screen.Height = height;
            Host.World.SceneManager.LoadScene(GameSceneManager.LevelEditorSceneKey);
            Host.Step(10);
        }

        public ToolBar Bar => LevelMakerManager.Instance!.m_ToolBar!;

        /// <summary>Window pixels (origin top left) of a grid cell.</summary>
        public Vector2 Cell(int x, int z)
        {
            var p = Camera.Main!.WorldToScreenPoint(new Vector3(x * 4, 0, z * 4));
            return new Vector2(p.X, Screen.Height - p.Y);
        }

        /// <summary>Window pixels (origin top left) of a canvas rect's centre.</summary>
        public static Vector2 Centre(Component c)
        {
            var rect = c.GetComponent<RectTransform>()!;
            UIPanel.Instance.Layout();
            // Pages are laid out 1080 high and scaled by the window's height.
            return rect.Element.WorldBound.Center * (Screen.Height / 1080f);
        }

        private Vector2 ToVirtual(Vector2 window) => new(window.X, Screen.Height - window.Y);

        /// <summary>Where the headless panel puts a canvas rect's centre, in its own screen pixels (origin bottom left).</summary>
        private static Vector2 OnHeadlessScreen(Component c)
        {
            UIPanel.Instance.Layout();
            return UIScreen.PanelToScreen(c.GetComponent<RectTransform>()!.Element.WorldBound.Center, UIPanel.Instance);
        }

        public void PressUI(Component c, int frames)
        {
            Input.PointerMoved(OnHeadlessScreen(c));
            Host.Step(2);
            Input.MouseButtonDown(MouseButton.Left);
            Host.Step(frames);
        }

        public void ClickUI(Component c)
        {
            PressUI(c, 3);
            Release();
        }

        public void Key(Engine.Input.Key key)
        {
            Input.Press(key);
            Host.Step(3);
            Input.Release(key);
            Host.Step(3);
        }

        public void Press(Vector2 at, int frames)
        {
            Input.PointerMoved(ToVirtual(at));
            Host.Step(2);
            Input.MouseButtonDown(MouseButton.Left);
            Host.Step(frames);
        }

        public void Release()
        {
            Input.MouseButtonUp(MouseButton.Left);
            Host.Step(3);
        }

        public void Click(Vector2 at)
        {
            Press(at, 3);
            Release();
        }

        public void Drag(Vector2 from, Vector2 to, int steps = 6)
        {
            Press(from, 3);
            for (int i = 1; i <= steps; i++)
            {
                Input.PointerMoved(ToVirtual(from + (to - from) * i / steps));
                Host.Step(2);
            }
            Release();
        }
    }

    [SkippableFact]
    public void Tiles_objects_from_the_item_menu_a_guard_and_a_delete_through_the_radial_editor_then_Ctrl_Z()
    {
        using var session = window.Start(GameSceneManager.LevelEditorSceneKey);
        session.Frames(40);
        var first = session.Shot();
        var twin = new Twin(first.Width, first.Height);
        var bar = twin.Bar;
        var tilesButton = Twin.Centre(bar.GetTool<TileTool>()!);
        Assert.True(Count(first, Palette.Sky, tilesButton, 40) > 1500, "the tool bar's tile button is not drawn");
        // The buttons show their items drawn from the templates, where a glyph would be graphite: the guard on R,
        // the checkpoint's pennant on E.
        var enemiesButton = Twin.Centre(bar.GetTool<EnemyTool>()!);
        int guardIcon = Count(first, Palette.Vermillion, enemiesButton, 30);
        Assert.True(guardIcon > 100, $"the enemy button shows no drawn guard ({guardIcon} vermillion pixels)");
        int pennant = Count(first, Palette.Orange, Twin.Centre(bar.GetTool<LevelObjectTool>()!), 30);
        Assert.True(pennant > 30, $"the level-object button shows no drawn checkpoint ({pennant} orange pixels)");

        // W and a drag over three cells: three slabs where there were none.
        Vector2 a = twin.Cell(0, 0), b = twin.Cell(1, 0), c = twin.Cell(2, 0);
        // Below the cell's centre, clear of the strip that links the tiles.
        var slab = b + new Vector2(0f, 22f);
        int slateBefore = Count(first, Palette.Slate, slab, 6);
        session.Key("w");
        twin.Key(Engine.Input.Key.W);
        session.Drag(a.X, a.Y, c.X, c.Y);
        twin.Drag(a, c);
        Assert.Equal(3, LevelMakerManager.Instance!.LevelMaker!.GetSector!.GetNumberOfNodes());
        session.Frames(30);
        var tiled = session.Shot();
        Assert.True(Count(tiled, Palette.Slate, slab, 6) > slateBefore + 60, "no tile was drawn where the drag went");

        // E, the checkpoint (the menu's first item) on the first tile.
        session.Key("e");
        twin.Key(Engine.Input.Key.E);
        session.Click(a.X, a.Y);
        twin.Click(a);

        // A hold on the button opens the item menu; a click on the exit picks it; a click on the last tile places it.
        var objects = bar.GetTool<LevelObjectTool>()!;
        var objectsButton = Twin.Centre(objects);
        twin.PressUI(objects, 30);
        twin.Release();
        Assert.True(objects.m_SubMenu!.IsOpen);
        var exitItem = objects.m_SubMenu.ItemButtons.Single(i => i.ToolItem!.Name == "lo_exit");
        var exitButton = Twin.Centre(exitItem);
        session.MoveTo(objectsButton.X, objectsButton.Y);
        session.Drag(objectsButton.X, objectsButton.Y, objectsButton.X, objectsButton.Y, 20);
        session.Frames(20);
        var menuShot = session.Shot();
        Assert.True(Count(menuShot, Palette.Sky, exitButton, 60) > 2000, "the item menu did not open");
        int exitIcon = Count(menuShot, Palette.Blue, exitButton, 50);
        Assert.True(exitIcon > 200, $"the exit's item shows no drawn exit ({exitIcon} blue pixels)");
        session.Click(exitButton.X, exitButton.Y);
        twin.ClickUI(exitItem);
        Assert.Equal("lo_exit", objects.SelectedToolItem!.Name);
        session.Frames(20);
        // The tool's button takes the picked item's icon.
        var picked = session.Shot();
        int exitOnButton = Count(picked, Palette.Blue, objectsButton, 30), pennantOnButton = Count(picked, Palette.Orange, objectsButton, 30);
        Assert.True(exitOnButton > 100 && pennantOnButton < 10, $"the level-object button does not show the exit ({exitOnButton} blue, {pennantOnButton} orange pixels)");
        session.Click(c.X, c.Y);
        twin.Click(c);

        // R and a guard on the middle tile.
        int before = CountAll(session.Shot(), Palette.Vermillion);
        session.Key("r");
        twin.Key(Engine.Input.Key.R);
        session.Click(b.X, b.Y);
        twin.Click(b);
        session.Frames(30);
        int withGuard = CountAll(session.Shot(), Palette.Vermillion);
        Assert.True(withGuard > before + 200, $"no guard drawn ({before} then {withGuard} vermillion pixels)");

        // Q and a tap on the guard's tile open its radial editor straight away; its delete removes the guard.
        session.Key("q");
        twin.Key(Engine.Input.Key.Q);
        session.Click(b.X, b.Y);
        twin.Click(b);
        twin.Host.Step(60);
        session.Frames(60);
        var menu = bar.GetTool<ObjectSelectTool>()!.m_NodeObjectsToolbar!;
        Assert.True(menu.ObjectMenuIsOpen);
        var delete = Twin.Centre(menu.m_NodeObjectEditorInstance!.GetTool<NodeObjectDeleteTool>()!.Transform.GetChild(0).GameObject.GetComponent<CanvasButton>()!);
        var radial = session.Shot();
        Assert.True(Count(radial, Palette.Sky, delete, 30) > 600, "the radial editor's delete button is not drawn");
        session.Click(delete.X, delete.Y);
        session.Frames(30);
        int deleted = CountAll(session.Shot(), Palette.Vermillion);
        Assert.True(deleted < withGuard - 200, $"the guard is still drawn ({withGuard} then {deleted})");

        // Ctrl+Z brings it back.
        session.Chord("Control_L", "z");
        session.Frames(30);
        int undone = CountAll(session.Shot(), Palette.Vermillion);
        Assert.True(undone > deleted + 200, $"Ctrl+Z did not bring the guard back ({deleted} then {undone})");
    }
}

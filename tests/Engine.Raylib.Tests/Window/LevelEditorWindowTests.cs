using System.Numerics;
using Engine.Assets;
using Engine.Platform;
using Engine.Rendering;
using Nimbrel.Core;
using Nimbrel.LevelEditor;
using Protocol.Platform;

namespace Engine.Raylib.Tests.Window;

/// <summary>The level editor on demo_switches in the real window, driven by pointer and key events.</summary>
[Collection(WindowCollection.Name)]
public class LevelEditorWindowTests(WindowHarness window)
{
    private static string Key => EditorKey("demo_switches");

    private static string EditorKey(string level) => LevelEditorScene.DocumentPrefix + Path.Combine(ContentDirectory.Root, "levels", "community", level + ".json");

    private static readonly Rgba32 Purple = ToRgba(Nimbrel.LevelEditor.LevelThemeDefinition.LinkColor(3));

    private static Rgba32 ToRgba(Engine.Mathematics.Color c) => new((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255));

    private static bool Near(Rgba32 p, Rgba32 q, int tolerance = 20) => Math.Abs(p.R - q.R) <= tolerance && Math.Abs(p.G - q.G) <= tolerance && Math.Abs(p.B - q.B) <= tolerance;

    /// <summary>How many pixels show colour 3, and where they lie on average.</summary>
    private static (int Count, Vector2 Centre) Colour3(Image image)
    {
        int n = 0;
        var sum = Vector2.Zero;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                if (!Near(image.GetPixel(x, y), Purple)) continue;
                n++;
                sum += new Vector2(x, y);
            }
        return (n, n == 0 ? Vector2.Zero : sum / n);
    }

    private static int CountNear(Image image, Vector3 screen, Rgba32 colour, int radius = 2)
    {
        int n = 0, cx = (int)MathF.Round(screen.X), cy = image.Height - 1 - (int)MathF.Round(screen.Y);
        for (int dy = -radius; dy <= radius; dy++)
            for (int dx = -radius; dx <= radius; dx++)
                if (Near(image.GetPixel(Math.Clamp(cx + dx, 0, image.Width - 1), Math.Clamp(cy + dy, 0, image.Height - 1)), colour)) n++;
        return n;
    }

    /// <summary>A world-space canvas's box on the screen (pointer pixels), a few pixels wider on each side.</summary>
    private static System.Drawing.RectangleF ScreenBox(Camera camera, Engine.UI.Canvas canvas)
    {
        var corners = new Vector3[4];
        canvas.RectTransform.GetWorldCorners(corners);
        var screen = corners.Select(camera.WorldToScreenPoint).ToList();
        float x0 = screen.Min(p => p.X), x1 = screen.Max(p => p.X), y0 = screen.Min(p => p.Y), y1 = screen.Max(p => p.Y);
        return new System.Drawing.RectangleF(x0 - 4, y0 - 4, x1 - x0 + 8, y1 - y0 + 8);
    }

    [SkippableFact]
    public void The_editor_shows_grid_badges_and_lines_test_plays_pans_zooms_without_the_chords_and_saves_from_its_pause_menu()
    {
        using var session = window.Start(Key);
        session.Frames(40);
        var first = session.Shot();

        // Where the window's camera puts the grid and the plate's line: the same scene, headless, at the same size.
        var host = new HeadlessHost();
        DefinitionRegistry.RegisterAssembly(typeof(Node).Assembly);
        Assert.True(LevelEditorScene.RegisterDocument(Key));
        host.World.SceneManager.LoadScene(Key);
        host.Step(5);
        Assert.Equal((first.Width, first.Height), (Screen.Width, Screen.Height));
        var camera = Camera.Main!;
        var gridLine = camera.WorldToScreenPoint(new Vector3(2, 0.5f, -6));
        Assert.True(CountNear(first, gridLine, new Rgba32(0xF6, 0xF4, 0xEE)) >= 3, $"no grid line at {gridLine}");
        var builder = LevelMakerManager.Instance!.LevelMaker!;
        var plate = builder.LevelObjectInstances.Single(o => o is Nimbrel.LevelObjects.PressurePlate).Transform.Position;
        var lineMiddle = camera.WorldToScreenPoint(new Vector3(plate.X + 2, LevelMakerLinkVisuals.LineHeight, plate.Z));
        Assert.True(CountNear(first, lineMiddle, Purple) >= 3, $"no colour-3 line at {lineMiddle}");
        // Where no badge covers them, the link lines show their switch's link colour.
        var badges = builder.LevelObjectInstances.Select(o => o.GetComponent<LinkableObjectInfo>()?.LinkVisuals?.m_Canvas).OfType<Engine.UI.Canvas>()
            .Select(c => ScreenBox(camera, c)).ToList();
        foreach (var info in builder.LevelObjectInstances.Select(o => o.GetComponent<LinkableObjectInfo>()).OfType<LinkableObjectInfo>().Where(i => i.IsSwitch()))
        {
            var colour = ToRgba(info.GetLinkColor());
            foreach (var link in ((Nimbrel.LevelObjects.Switch)info.LevelObject!).GetLinkedLevelObjects())
            {
                var path = LevelMakerLinkVisuals.Path(info.LevelObject!.Transform.Position, link.LevelObject!.Transform.Position);
                var open = Enumerable.Range(1, path.Count - 1).SelectMany(i => Enumerable.Range(0, 8).Select(k => Vector3.Lerp(path[i - 1], path[i], k / 8f)))
                    .Select(camera.WorldToScreenPoint).Where(p => !badges.Any(b => b.Contains(p.X, p.Y))).ToList();
                Assert.True(open.Count >= 3, $"the colour {info.Color} line lies under the badges");
                // Objects on the way may hide parts of it.
                Assert.True(open.Any(p => CountNear(first, p, colour) >= 3), $"the colour {info.Color} line shows its colour at none of {open.Count} open points");
            }
        }
        var near = Colour3(first);
        Assert.True(near.Count > 600, $"the colour-3 badges show {near.Count} pixels");

        // Ctrl+P plays from the checkpoint: the stop icon shows; again goes back.
        Assert.NotNull(session.Probe("VE_PlayIcon"));
        session.Chord("Control_L", "p");
        session.Frames(10);
        Assert.NotNull(session.Probe("VE_StopIcon"));
        Assert.Null(session.Probe("VE_PlayIcon"));
        session.Chord("Control_L", "p");
        session.Frames(10);
        Assert.NotNull(session.Probe("VE_PlayIcon"));
        // Test play hid the overlays; the plate's rim keeps colour 3.
        near = Colour3(session.Shot());
        Assert.True(near.Count > 40, $"the plate's rim shows {near.Count} colour-3 pixels");

        // Dragging the ground to the left takes the level along.
        session.Drag(first.Width / 2f, first.Height * 0.7f, first.Width / 2f - 200, first.Height * 0.7f);
        session.Frames(3);
        var dragged = Colour3(session.Shot());
        Assert.InRange(near.Centre.X - dragged.Centre.X, 120f, 280f);

        // Z blends to the far view; the chords undo and redo and do not zoom.
        session.Key("z");
        session.Frames(30);
        var far = Colour3(session.Shot());
        Assert.True(far.Count < near.Count / 2, $"the far view shows {far.Count} colour-3 pixels against {near.Count}");
        session.Chord("Control_L", "z");
        session.Chord("Control_L", "y");
        session.Frames(30);
        Assert.InRange(Colour3(session.Shot()).Count, far.Count * 0.8, far.Count * 1.25);
        session.Key("z");
        session.Frames(30);

        // The pause menu saves the level to the local server (the scene signed in a guest).
        session.ClickOn("BU_EditorMenu");
        Assert.NotNull(session.Probe("VE_PauseMenuPanel"));
        session.ClickOn("BU_PauseSave");
        Assert.Matches("[0-9A-Z]{3}-[0-9A-Z]{3}-[0-9A-Z]{3}$", session.WaitFor(LevelMakerImportExportManager.SavedLog, TimeSpan.FromSeconds(20)));
    }

    [SkippableFact]
    public void Demo_teleports_shows_the_target_rings_and_the_movers_arrow_while_editing_only()
    {
        using var session = window.Start(EditorKey("demo_teleports"));
        session.Frames(40);
        var editing = session.Shot();

        var host = new HeadlessHost();
        DefinitionRegistry.RegisterAssembly(typeof(Node).Assembly);
        Assert.True(LevelEditorScene.RegisterDocument(EditorKey("demo_teleports")));
        host.World.SceneManager.LoadScene(EditorKey("demo_teleports"));
        host.Step(5);
        var camera = Camera.Main!;
        var builder = LevelMakerManager.Instance!.LevelMaker!;
        // The ring's east, west and south edges lie beyond the teleport's own disc and floating ring.
        float r = (ObjectTeleportVisuals.RingInner + ObjectTeleportVisuals.RingOuter) / 2f;
        var ringPoints = builder.LevelObjectInstances.OfType<Nimbrel.LevelObjects.Teleport>()
            .SelectMany(t => new[] { new Vector3(r, 0, 0), new Vector3(-r, 0, 0), new Vector3(0, 0, -r) }
                .Select(o => camera.WorldToScreenPoint(t.TargetNode!.Transform.Position + o + new Vector3(0, ObjectTeleportVisuals.MarkerHeight, 0))))
            .ToList();
        // The mover's arrow crosses the empty square east of it.
        var mover = builder.LevelObjectInstances.OfType<Nimbrel.LevelObjects.TileMover>().Single().Transform.Position;
        var shaft = camera.WorldToScreenPoint(mover + new Vector3(5.5f, ObjectTileMoverVisuals.ArrowHeight, 0));
        var berry = ToRgba(Engine.UI.Palette.Berry);
        var sky = ToRgba(Engine.UI.Palette.Sky);
        Assert.All(ringPoints, p => Assert.True(CountNear(editing, p, berry) >= 3, $"no target ring at {p}"));
        Assert.True(CountNear(editing, shaft, sky) >= 3, $"no mover arrow at {shaft}");

        session.Chord("Control_L", "p");
        session.Frames(10);
        var playing = session.Shot();
        Assert.All(ringPoints, p => Assert.True(CountNear(playing, p, berry) == 0, $"a target ring in test play at {p}"));
        Assert.Equal(0, CountNear(playing, shaft, sky));
    }
}

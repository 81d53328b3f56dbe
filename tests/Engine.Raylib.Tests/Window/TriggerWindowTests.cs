using System.Numerics;
using Engine.Assets;
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.Demo;
using Nimbrel.Input;
using Nimbrel.LevelEditor;
using Nimbrel.LevelObjects;
using Protocol.Platform;

namespace Engine.Raylib.Tests.Window;

/// <summary>Hint items and the event counter in the real window, driven by key strokes.</summary>
[Collection(WindowCollection.Name)]
public class TriggerWindowTests(WindowHarness window)
{
    private const int HintRow = 14, UseHint = 18; // demo_everything's hint row: first tile, the use hint's object

    [SkippableFact]
    public void The_use_hint_shows_its_click_icon_above_its_tile_and_vanishes_when_the_walk_arrow_brings_the_player()
    {
        string key = LevelScene.DocumentPrefix + Path.Combine(ContentDirectory.Root, "levels", "community", "demo_everything.json");
        using var session = window.Start(key, 1280, 720);
        session.Frames(40);

        // Where the window's camera puts the icon: the same scene, headless, at the window's size.
        var host = new HeadlessHost();
        DefinitionRegistry.RegisterAssembly(typeof(Node).Assembly);
        _ = NBInput.Input;
        Assert.True(LevelScene.RegisterDocument(key));
        Screen.Width = session.Window.Width;
        Screen.Height = session.Window.Height;
        host.World.SceneManager.LoadScene(key);
        host.Step(40);
        var builder = GameObject.Find("Level Builder")!.GetComponent<LevelMaker>()!;
        var hint = (InteractIconTrigger)builder.LevelObjectInstances[UseHint];
        // Halfway up its bob the icon always covers this point, whatever the bob's phase.
        var iconPoint = hint.Transform.Position + new Vector3(0, 2.9f, 0);
        (int X, int Y) Pixel(Vector3 world)
        {
            var p = Camera.Main!.WorldToScreenPoint(world);
            return ((int)MathF.Round(p.X), session.Window.Height - 1 - (int)MathF.Round(p.Y));
        }

        var at = Pixel(iconPoint);
        var before = session.Shot();
        Assert.True(CountNear(before, at.X, at.Y, 0x56, 0xB4, 0xE9) >= 5, $"no sky click icon at ({at.X}, {at.Y}): {before.GetPixel(at.X, at.Y)}");

        session.Key("w"); // onto the walk arrow, which walks the player on onto the use hint
        session.Frames(120);
        var after = session.Shot();
        // The camera follows the player: the twin takes the same step and waits as long.
        var input = InputSystem.Instance.Virtual;
        host.StepUntil(() => LevelTurnManager.Instance!.HasPlayerInput(false) && !Player.Instance!.IsMoving, 600);
        input.Press(Key.W);
        host.Step();
        input.Release(Key.W);
        host.StepUntil(() => ReferenceEquals(Player.Instance!.CurrentNode, builder.NodeInstances[HintRow + 1]) && !Player.Instance.IsMoving, 600);
        host.StepSeconds(1.5f);
        Assert.False(hint.IsActive);
        at = Pixel(iconPoint);
        Assert.True(CountNear(after, at.X, at.Y, 0x56, 0xB4, 0xE9) == 0, $"the icon still shows at ({at.X}, {at.Y}): {after.GetPixel(at.X, at.Y)}");
    }

    [SkippableFact]
    public void Stepping_on_the_counter_covers_the_level_with_its_instruction_panel()
    {
        using var session = window.Start(StoryCheckpointsScene.Key, 1280, 720);
        session.Frames(40);

        var host = new HeadlessHost();
        DefinitionRegistry.RegisterAssembly(typeof(Node).Assembly);
        StoryCheckpointsScene.Register();
        Screen.Width = session.Window.Width;
        Screen.Height = session.Window.Height;
        host.World.SceneManager.LoadScene(StoryCheckpointsScene.Key);
        host.Step(40);
        var builder = GameObject.Find("Level Builder")!.GetComponent<LevelMaker>()!;
        var p = Camera.Main!.WorldToScreenPoint(builder.NodeInstances[StoryCheckpointsScene.FirstDataBitTile + 1].GetPosition() + new Vector3(0, 0, -1.2f));
        var tile = ((int)MathF.Round(p.X), session.Window.Height - 1 - (int)MathF.Round(p.Y));

        var before = session.Shot();
        Assert.True(CountNear(before, tile.Item1, tile.Item2, 0xB9, 0xC3, 0xD9) >= 5, $"no slate tile at {tile}: {before.GetPixel(tile.Item1, tile.Item2)}");

        session.Key("d"); // onto the counter's tile: its instruction shows
        session.Frames(60);
        var after = session.Shot();
        Assert.True(CountNear(after, tile.Item1, tile.Item2, 0x0D, 0x11, 0x54) >= 9, $"the panel does not cover the tile at {tile}: {after.GetPixel(tile.Item1, tile.Item2)}");
        int textPixels = 0;
        for (int x = 0; x < after.Width; x += 2)
            for (int y = after.Height / 2 - 60; y < after.Height / 2 + 60; y += 2)
            {
                var c = after.GetPixel(x, y);
                if (c.R > 0xD0 && c.G > 0xD0 && c.B > 0xC8) textPixels++;
            }
        Assert.True(textPixels > 200, $"the instruction's cloud text is not in the middle of the panel ({textPixels} pixels)");
    }

    // Of the 3 x 3 pixels around (x, y), how many are near the colour.
    private static int CountNear(Image image, int x, int y, int r, int g, int b)
    {
        int n = 0;
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                var c = image.GetPixel(Math.Clamp(x + dx, 0, image.Width - 1), Math.Clamp(y + dy, 0, image.Height - 1));
                if (Math.Abs(c.R - r) <= 20 && Math.Abs(c.G - g) <= 20 && Math.Abs(c.B - b) <= 20) n++;
            }
        return n;
    }
}

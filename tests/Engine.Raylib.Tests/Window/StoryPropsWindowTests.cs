/*
 * Checks the door's colours at two exact pixels, before and after the lever is pulled. The same
 * scene is loaded a second time in a headless host, whose camera turns the positions of a bar and
 * a post into screen points. The window session supplies the screenshots, and the headless copy
 * stays untouched by the keys.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Platform;
using Engine.Rendering;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.Demo;

namespace Engine.Raylib.Tests.Window;

/// <summary>The story-props scene in the real window: the player walks to the lever by key and pulls it, and the door opens.</summary>
[Collection(WindowCollection.Name)]
public class StoryPropsWindowTests(WindowHarness window)
{
    [SkippableFact]
    public void The_door_shows_its_orange_bars_until_the_lever_is_pulled_and_then_its_blue_posts()
    {
        using var session = window.Start(StoryPropsScene.Key, 1280, 720);
        session.Frames(60);

        // Where the window's camera puts the door: the same scene, headless, at the window's size.
        var host = new HeadlessHost();
        DefinitionRegistry.RegisterAssembly(typeof(Node).Assembly);
        StoryPropsScene.Register();
        // The size must match the window's before the scene loads, or the projected points would
        // miss the door in the screenshot.
        Screen.Width = session.Window.Width;
        Screen.Height = session.Window.Height;
        host.World.SceneManager.LoadScene(StoryPropsScene.Key);
        host.Step(40);
        var door = GameObject.Find("Door")!.Transform;
        (float X, float Y) Pixel(Vector3 world)
        {
            var p = Camera.Main!.WorldToScreenPoint(world);
            // Screen points count from the bottom and image rows from the top: in a window 720
            // high, y 0 becomes row 719.
            return (p.X, session.Window.Height - 1 - p.Y);
        }
        var barTop = door.Find("Closed Model")!.Find("Bar 2")!.Position + new Vector3(0, 0.9f, 0);
        var bar = Pixel(barTop);
        var post = Pixel(door.Find("Open Model")!.Find("Post A")!.Position + new Vector3(0, 0.6f, 0));

        var before = session.Shot();
        var closed = before.GetPixel((int)bar.X, (int)bar.Y);
        Assert.True(Near(closed, 0xE6, 0x9F, 0x00), $"the closed door's bar at ({bar.X:0}, {bar.Y:0}) shows {closed}");
        Assert.False(Near(before.GetPixel((int)post.X, (int)post.Y), 0x00, 0x72, 0xB2), "the open door's post shows before the lever");

        session.Key("d");      // one step east, onto the lever
        session.Frames(40);
        session.Key("space");  // pull it
        session.Frames(40);
        var after = session.Shot();
        var open = after.GetPixel((int)post.X, (int)post.Y);
        Assert.True(Near(open, 0x00, 0x72, 0xB2), $"the open door's post at ({post.X:0}, {post.Y:0}) shows {open}");
        var gone = after.GetPixel((int)bar.X, (int)bar.Y);
        Assert.False(Near(gone, 0xE6, 0x9F, 0x00), $"the bar still stands at ({bar.X:0}, {bar.Y:0}): {gone}");
    }

    /// <summary>
    /// The tolerance of 28 a channel leaves room for shading on the models.
    /// </summary>
    private static bool Near(Rgba32 p, int r, int g, int b) => Math.Abs(p.R - r) <= 28 && Math.Abs(p.G - g) <= 28 && Math.Abs(p.B - b) <= 28;
}

using System.Numerics;
using Engine.Assets;
using Engine.Platform;
using Engine.Rendering;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.LevelEditor;
using Nimbrel.LevelObjects;
using Protocol.Platform;

namespace Engine.Raylib.Tests.Window;

/// <summary>The switches level in the real window: a click on the lever opens the gate it is linked to.</summary>
[Collection(WindowCollection.Name)]
public class PlaceableWindowTests(WindowHarness window)
{
    [SkippableFact]
    public void A_click_on_the_lever_turns_the_gates_orange_bars_into_blue_posts()
    {
        string key = LevelScene.DocumentPrefix + Path.Combine(ContentDirectory.Root, "levels", "community", "demo_switches.json");
        using var session = window.Start(key, 1280, 720);
        session.Frames(40);

        // Where the window's camera puts the parts: the same scene, headless, at the window's size.
        var host = new HeadlessHost();
        DefinitionRegistry.RegisterAssembly(typeof(Node).Assembly);
        Assert.True(LevelScene.RegisterDocument(key));
        Screen.Width = session.Window.Width;
        Screen.Height = session.Window.Height;
        host.World.SceneManager.LoadScene(key);
        host.Step(40);
        var builder = GameObject.Find("Level Builder")!.GetComponent<LevelMaker>()!;
        var lever = (Switch)builder.LevelObjectInstances[1];
        var gate = (Gate)builder.LevelObjectInstances[2];
        var model = gate.Transform.Find("Model")!;
        (float X, float Y) Pixel(Vector3 world)
        {
            var p = Camera.Main!.WorldToScreenPoint(world);
            return (p.X, session.Window.Height - 1 - p.Y);
        }
        var bar = Pixel(model.Find("Bar 1")!.Position);
        var knob = Pixel(lever.Transform.Position + new Vector3(0, 0.8f, 0));

        var before = session.Shot();
        var barPixel = before.GetPixel((int)bar.X, (int)bar.Y);
        Assert.True(Near(barPixel, 0xE6, 0x9F, 0x00), $"the closed gate's bar at ({bar.X:0}, {bar.Y:0}) shows {barPixel}");

        session.Click(knob.X, knob.Y); // the player walks to the lever and uses it; the gate opens 0.5 s later
        session.Frames(150);
        var after = session.Shot();
        // The camera follows the player: the twin makes the same click and waits as long.
        host.StepUntil(() => LevelTurnManager.Instance!.HasPlayerInput(false) && !Player.Instance!.IsMoving, 600);
        var use = lever.GetComponentInChildren<LevelMakerPlayerClickToUseCollider>()!;
        GameObject.Find("Click Controller")!.GetComponent<PlayerClickController>()!.FakeClick(use.GameObject, 0);
        host.StepSeconds(2.5f);
        Assert.True(gate.IsEnabled);
        var post = Pixel(model.Find("Post West")!.Position);
        bar = Pixel(model.Find("Bar 1")!.Position + new Vector3(0, 1.95f, 0)); // where the bar stood
        var postPixel = after.GetPixel((int)post.X, (int)post.Y);
        Assert.True(Near(postPixel, 0x00, 0x72, 0xB2), $"the open gate's post at ({post.X:0}, {post.Y:0}) shows {postPixel}");
        var sunk = after.GetPixel((int)bar.X, (int)bar.Y);
        Assert.False(Near(sunk, 0xE6, 0x9F, 0x00), $"the bar is still up at ({bar.X:0}, {bar.Y:0}): {sunk}");
    }

    private static bool Near(Rgba32 p, int r, int g, int b) => Math.Abs(p.R - r) <= 28 && Math.Abs(p.G - g) <= 28 && Math.Abs(p.B - b) <= 28;
}

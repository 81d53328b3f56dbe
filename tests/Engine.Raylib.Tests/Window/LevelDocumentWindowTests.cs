using System.Numerics;
using Engine.Assets;
using Engine.Platform;
using Engine.Rendering;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.LevelEditor;
using Protocol.Platform;

namespace Engine.Raylib.Tests.Window;

/// <summary>A level document played in the real window: the theme's night background and its slate tiles.</summary>
[Collection(WindowCollection.Name)]
public class LevelDocumentWindowTests(WindowHarness window)
{
    [SkippableFact]
    public void The_first_steps_level_draws_night_around_slate_tiles()
    {
        string key = LevelScene.DocumentPrefix + Path.Combine(ContentDirectory.Root, "levels", "community", "demo_first_steps.json");
        var image = window.Shoot(key, frames: 30);

        // Where the window's camera puts a tile: the same scene, headless, at the same screen size.
        var host = new HeadlessHost();
        DefinitionRegistry.RegisterAssembly(typeof(Node).Assembly);
        Assert.True(LevelScene.RegisterDocument(key));
        host.World.SceneManager.LoadScene(key);
        host.Step(5);
        var builder = GameObject.Find("Level Builder")!.GetComponent<LevelMaker>()!;
        Assert.Equal(6, builder.NodeInstances.Count);
        Assert.Equal(image.Width, Screen.Width);
        Assert.Equal(image.Height, Screen.Height);
        foreach (int i in new[] { 1, 5 })
        {
            // A point of the slab's top beside the link strips that run from the centre.
            var p = Camera.Main!.WorldToScreenPoint(builder.NodeInstances[i].Transform.Position + new Vector3(1.2f, 0, 1.2f));
            var pixel = image.GetPixel((int)p.X, image.Height - 1 - (int)p.Y);
            Assert.True(Near(pixel, 0xB9, 0xC3, 0xD9), $"tile {i} at ({p.X:0}, {p.Y:0}) shows {pixel}");
        }
        var corner = image.GetPixel(image.Width - 4, image.Height - 4);
        Assert.True(Near(corner, 0x0D, 0x11, 0x54), $"the background shows {corner}");
    }

    private static bool Near(Rgba32 p, int r, int g, int b) => Math.Abs(p.R - r) <= 24 && Math.Abs(p.G - g) <= 24 && Math.Abs(p.B - b) <= 24;
}

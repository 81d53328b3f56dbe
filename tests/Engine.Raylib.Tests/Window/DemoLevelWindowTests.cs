using System.Numerics;
using Engine.Platform;
using Engine.Rendering;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.Demo;

namespace Engine.Raylib.Tests.Window;

/// <summary>Runs the demo level in the real window and checks that tiles show the strips of their own links.</summary>
[Collection(WindowCollection.Name)]
public class DemoLevelWindowTests(WindowHarness window)
{
    private static readonly Direction[] Sides = { Direction.North, Direction.East, Direction.South, Direction.West };

    [SkippableFact]
    public void The_one_link_exit_and_a_corner_tile_show_their_own_strips()
    {
        var image = window.Shoot(DemoLevel.Key, frames: 20);

        // Where the tiles' sides land on the screen: the same scene built headless, with the window's size.
        var host = new HeadlessHost();
        DemoLevel.Register();
        host.World.SceneManager.LoadScene(DemoLevel.Key);
        host.Step();
        var camera = Camera.Main!;
        var runner = GameObject.Find("Level")!.GetComponent<DemoLevelRunner>()!;

        foreach (var cell in new[] { DemoLevel.ExitCell, (2, 4) })
        {
            var node = runner.Nodes[cell];
            var links = Sides.Where(d => node.GetNeighbour(d) is not null).ToArray();
            Assert.Equal(cell == DemoLevel.ExitCell ? 1 : 2, links.Length);
            foreach (var side in Sides)
            {
                // Past the exit's pad, inside the slab: a strip runs here only towards a link.
                var p = camera.WorldToScreenPoint(node.GetPosition() + side.ToVector3() * 1.7f + new Vector3(0, 0.02f, 0));
                int x = (int)MathF.Round(p.X), y = image.Height - 1 - (int)MathF.Round(p.Y);
                bool strip = CountNear(image, x, y, 0xF6, 0xF4, 0xEE) >= 5;
                bool tile = CountNear(image, x, y, 0xB9, 0xC3, 0xD9) >= 5;
                if (links.Contains(side)) Assert.True(strip, $"no strip towards the {side} link of tile {cell}");
                else Assert.True(tile && !strip, $"tile {cell} shows a strip on its {side} side, which has no link");
            }
        }
    }

    [SkippableFact]
    public void Walking_over_the_money_block_changes_the_databits_counter()
    {
        using var session = window.Start(DemoLevel.Key, 1280, 720);
        session.Frames(60);
        Assert.Equal("0", session.Text("LA_ItemCounter"));
        Assert.Equal("databits", session.Text("LA_ItemName"));
        session.Key("d"); // one step east, onto the money block
        string? shown = "0";
        for (int i = 0; i < 20 && shown != "10"; i++)
        {
            session.Frames(10);
            shown = session.Text("LA_ItemCounter");
        }
        Assert.Equal("10", shown);
    }

    // Of the 3 x 3 pixels around (x, y), how many are near the colour.
    private static int CountNear(Image image, int x, int y, int r, int g, int b)
    {
        int n = 0;
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                var p = image.GetPixel(Math.Clamp(x + dx, 0, image.Width - 1), Math.Clamp(y + dy, 0, image.Height - 1));
                if (Math.Abs(p.R - r) <= 14 && Math.Abs(p.G - g) <= 14 && Math.Abs(p.B - b) <= 14) n++;
            }
        return n;
    }
}

/*
 * Shoots the graph-demo scene after 20 frames and sorts sampled pixels into three colours, then
 * compares the covered area with the whole picture.
 */
using Engine.Platform;

namespace Engine.Raylib.Tests.Window;

/// <summary>Runs the graph-demo scene in the real window and checks that tiles, link strips and the figure show.</summary>
[Collection(WindowCollection.Name)]
public class GraphDemoWindowTests(WindowHarness window)
{
    [SkippableFact]
    public void The_graph_demo_draws_tiles_link_strips_and_the_figure()
    {
        var image = window.Shoot("graph-demo", frames: 20);
        int slate = 0, cloud = 0, sky = 0, total = image.Width * image.Height;
        // Takes every second pixel both ways, a quarter of the picture, which is why the counts
        // are multiplied by 4 below.
        for (int y = 0; y < image.Height; y += 2)
        {
            for (int x = 0; x < image.Width; x += 2)
            {
                var p = image.GetPixel(x, y);
                if (Near(p, 0xB9, 0xC3, 0xD9)) slate++;
                else if (Near(p, 0xF6, 0xF4, 0xEE)) cloud++;
                else if (Near(p, 0x56, 0xB4, 0xE9)) sky++;
            }
        }
        // Tiles must cover over 5% and strips over 1%. At 1280 by 720 that is 46080 and 9216
        // pixels, so at least 11521 and 2305 samples.
        Assert.True(slate * 4 > total / 20, $"tiles cover {slate * 4} of {total} pixels");
        Assert.True(cloud * 4 > total / 100, $"link strips cover {cloud * 4} of {total} pixels");
        Assert.True(sky > 0, "the figure is not drawn");
    }

    private static bool Near(Rgba32 p, int r, int g, int b) => Math.Abs(p.R - r) <= 14 && Math.Abs(p.G - g) <= 14 && Math.Abs(p.B - b) <= 14;
}

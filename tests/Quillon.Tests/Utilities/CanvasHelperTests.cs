/*
 * Checks panel fades and slides, pointer hits on canvas elements and transparent screenshots.
 * Panel builds the canvas scene for the first three tests, and the headless host moves time only
 * when a test steps it, so states at the start, midway and at the end can be checked exactly.
 */
using System.Numerics;
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Quillon.General;
using Quillon.Utilities;
using Image = Engine.Platform.Image;

namespace Quillon.Tests.Utilities;

public class CanvasHelperTests
{
    private static (HeadlessHost Host, CanvasGroup Group, RectTransform Rect) Panel()
    {
        var host = new HeadlessHost();
        // The fixed size is what the slide distances and pointer positions in the tests are worked
        // out from.
        UIPanel.Instance.Size = new Vector2(1920, 1080);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var rt = new GameObject("Panel", canvas.Transform).AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(400, 300);
        rt.GameObject.AddComponent<CanvasImage>();
        return (host, rt.GameObject.AddComponent<CanvasGroup>(), rt);
    }

    [Fact]
    public void Show_sets_picking_at_once_and_fades_the_alpha_over_the_time()
    {
        var (host, group, _) = Panel();
        group.Show(false, 0.3f);
        // No frame has been stepped yet: input is cut off at once, while the panel stays visible
        // until the fade has run.
        Assert.False(group.Interactable);
        Assert.False(group.BlocksRaycasts);
        Assert.True(group.IsVisible());
        // A little more than the 0.3 seconds of the fade, so that frame rounding cannot leave it
        // unfinished.
        host.StepSeconds(0.35f);
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.IsVisible());
        group.Show(true);
        Assert.Equal(1f, group.Alpha);
        Assert.True(group.Interactable && group.BlocksRaycasts);
    }

    [Fact]
    public void LerpIn_slides_from_the_offset_to_rest_and_out_again_hidden()
    {
        var (host, group, rect) = Panel();
        group.Show(false);
        group.LerpIn(true, Vector2.Zero, new Vector2(1920, 1080), new Vector2(-1, 0), 0.4f);
        // The start is the rest position plus the size times the direction: 0 + 1920 * -1 = -1920
        // across and 0 + 1080 * 0 = 0 up.
        Assert.Equal(new Vector2(-1920, 0), rect.AnchoredPosition);
        Assert.Equal(1f, group.Alpha);
        host.StepSeconds(0.5f);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);

        group.LerpIn(false, Vector2.Zero, new Vector2(1920, 1080), new Vector2(-1, 0), 0.4f);
        // Halfway through the 0.4 seconds the panel has left its place but must still be visible.
        host.StepSeconds(0.2f);
        Assert.True(rect.AnchoredPosition.X < 0);
        Assert.True(group.IsVisible());
        host.StepSeconds(0.3f);
        Assert.False(group.IsVisible());
        // Once hidden, the panel is back at its rest position and not left at the offset.
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
    }

    [Fact]
    public void The_pointer_over_a_canvas_element_counts_unless_its_object_is_ignored()
    {
        var (host, _, rect) = Panel();
        // The centre moves from 540 to 240 pixels below the top, and half the height of 300 either
        // way gives 90 to 390. Counted from the bottom that is 1080 - 390 = 690 to 1080 - 90 =
        // 990, so the pointer at y 800 is inside.
        rect.AnchoredPosition = new Vector2(0, 300);   // panel pixels y 90..390, screen pixels y 690..990
        var pointer = new InputAction("Point", InputActionType.Value, "<Mouse>/position");
        pointer.Enable();
        try
        {
            InputSystem.Instance.Virtual.PointerMoved(new Vector2(960, 800));   // screen pixels, origin bottom left
            // The pointer move is only queued input until a frame is stepped; the query after it
            // depends on this.
            host.Step();
            Assert.True(UtilityMethods.IsPointerOverUIObject(pointer));
            Assert.False(UtilityMethods.IsPointerOverUIObject(pointer, new List<GameObject> { rect.GameObject }));
            InputSystem.Instance.Virtual.PointerMoved(new Vector2(10, 10));
            host.Step();
            Assert.False(UtilityMethods.IsPointerOverUIObject(pointer));
        }
        finally { pointer.Disable(); }
    }

    [Fact]
    public void A_transparent_screenshot_without_a_window_is_empty_and_alpha_comes_from_the_two_backgrounds()
    {
        _ = new HeadlessHost();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        var shot = UtilityMethods.CaptureTransparentScreenshot(cam, 8, 4);
        // Without a window there is nothing to capture, but the result still has the requested
        // size, with fully clear pixels.
        Assert.Equal((8, 4), (shot.Width, shot.Height));
        Assert.Equal(new Rgba32(0, 0, 0, 0), shot.Image.GetPixel(3, 2));

        // A pixel's alpha is 255 minus the difference between its white and black versions. The
        // second pixel differs by 127, so its alpha is 128, and its red of 128 over black divided
        // by that alpha comes back as 255. The ranges below leave room for rounding.
        var black = new Image(2, 1);
        var white = new Image(2, 1);
        black.SetPixel(0, 0, new Rgba32(255, 0, 0)); white.SetPixel(0, 0, new Rgba32(255, 0, 0));     // opaque red
        black.SetPixel(1, 0, new Rgba32(128, 0, 0)); white.SetPixel(1, 0, new Rgba32(255, 127, 127)); // half red
        var combined = UtilityMethods.CombineTransparent(black, white);
        Assert.Equal(new Rgba32(255, 0, 0, 255), combined.GetPixel(0, 0));
        var half = combined.GetPixel(1, 0);
        Assert.InRange(half.A, 127, 129);
        Assert.InRange(half.R, 253, 255);
    }
}

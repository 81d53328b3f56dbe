using System.Numerics;
using Engine.Input;
using Engine.Mathematics;
using Engine.Platform;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Image = Engine.Platform.Image;

namespace Quillon.Utilities;

public static partial class UtilityMethods
{
    /// <summary>
    /// True when a UI element (document or canvas, both on the UI layer) lies under the pointer position the action
    /// reads (screen pixels, origin bottom left) and its object is not in the ignore list.
    /// </summary>
    public static bool IsPointerOverUIObject(InputAction pointerAction, IReadOnlyCollection<GameObject>? ignoreList = null)
    {
        ArgumentNullException.ThrowIfNull(pointerAction);
        var screen = pointerAction.ReadValue<Vector2>();
        var panel = UIPanel.Instance;
        var point = UIScreen.ScreenToPanel(screen, panel);
        var hits = UIEventSystem.Current?.RaycastAll(point) ?? panel.RaycastAll(point);
        foreach (var hit in hits)
        {
            if (hit.Layer != GameObject.UILayer) continue;
            var owner = CanvasRaycast.OwnerOf(hit.Element);
            if (ignoreList != null && owner != null && ignoreList.Contains(owner)) continue;
            return true;
        }
        return false;
    }

    /// <summary>
    /// The camera's view as a new width × height texture with transparency: rendered over opaque black and over
    /// opaque white, each pixel's alpha is what the two differ by. Without a window the view is empty, so transparent.
    /// </summary>
    public static Texture2D CaptureTransparentScreenshot(Camera camera, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(camera);
        using var target = new RenderTexture(width, height) { ClearColor = new Color(0, 0, 0, 1) };
        target.Render(camera);
        var black = target.ReadPixels();
        target.ClearColor = new Color(1, 1, 1, 1);
        target.Render(camera);
        var white = target.ReadPixels();
        return new Texture2D(CombineTransparent(black, white));
    }

    /// <summary>alpha = black.r − white.r + 1; colour = black / alpha; no alpha gives (0, 0, 0, 0).</summary>
    internal static Image CombineTransparent(Image black, Image white)
    {
        var result = new Image(black.Width, black.Height);
        for (int y = 0; y < black.Height; y++)
        {
            for (int x = 0; x < black.Width; x++)
            {
                var b = black.GetPixel(x, y);
                var w = white.GetPixel(x, y);
                float alpha = (b.R - w.R) / 255f + 1f;
                if (alpha <= 0f) { result.SetPixel(x, y, new Rgba32(0, 0, 0, 0)); continue; }
                alpha = MathF.Min(alpha, 1f);
                static byte C(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);
                result.SetPixel(x, y, new Rgba32(C(b.R / alpha), C(b.G / alpha), C(b.B / alpha), C(alpha * 255f)));
            }
        }
        return result;
    }
}

using System.Numerics;

namespace Engine.UI;

/// <summary>
/// How panel units map to screen pixels. The window host lays the panel out at the reference height (our layouts
/// and canvases are made for 1920 × 1080) and draws it scaled by height; headless hosts keep one unit per pixel.
/// Screen pixels have their origin at the bottom left (as pointer positions do), panel units at the top left.
/// </summary>
public static class UIScreen
{
    public const float ReferenceHeight = 1080f;

    /// <summary>Screen pixels per panel unit.</summary>
    public static float Scale { get; set; } = 1f;

    public static Vector2 ScreenToPanel(Vector2 screen, UIPanel panel)
    {
        float k = Scale > 0 ? Scale : 1f;
        return new Vector2(screen.X / k, panel.Size.Y - screen.Y / k);
    }

    public static Vector2 PanelToScreen(Vector2 point, UIPanel panel)
    {
        float k = Scale > 0 ? Scale : 1f;
        return new Vector2(point.X * k, (panel.Size.Y - point.Y) * k);
    }
}

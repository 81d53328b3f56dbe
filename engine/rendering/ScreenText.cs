using System.Numerics;
using Engine.Mathematics;
using Engine.Runtime;

namespace Engine.Rendering;

/// <summary>A line of text drawn over the 3D scene at a pixel position (top left origin).</summary>
public sealed class ScreenText : Component
{
    public string Text { get; set; } = "";

    public Vector2 PixelPosition { get; set; } = new(24, 24);

    public int FontSize { get; set; } = 30;

    public Color Color { get; set; } = new(246 / 255f, 244 / 255f, 238 / 255f);
}

/*
 * Rectangle arithmetic for layout, hit testing and clipping, with results returned as new values.
 */
using System.Globalization;
using System.Numerics;

namespace Engine.UI;

/// <summary>An axis-aligned rectangle in panel units (origin top left, y down).</summary>
public readonly record struct UIRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>
    /// Left and top edges count, right and bottom do not, so a point on a shared edge belongs to
    /// one neighbour only.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < XMax && p.Y >= Y && p.Y < YMax;

    /// <summary>
    /// Rectangles that do not overlap give zero width or height instead of a negative one, and
    /// Contains is then false everywhere.
    /// </summary>
    public UIRect Intersect(UIRect o)
    {
        float x = MathF.Max(X, o.X), y = MathF.Max(Y, o.Y);
        float xm = MathF.Min(XMax, o.XMax), ym = MathF.Min(YMax, o.YMax);
        return new UIRect(x, y, MathF.Max(0, xm - x), MathF.Max(0, ym - y));
    }

    public static UIRect Infinite => new(-1e9f, -1e9f, 2e9f, 2e9f);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"({X}, {Y}, {Width}, {Height})");
}

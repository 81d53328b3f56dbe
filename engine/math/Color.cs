/*
 * Stores a colour as four floats and converts it to and from Color32, hex text and hue, saturation
 * and value. Hex parsing and formatting go through Color32, so they carry only 8 bits per channel
 * and clamp values outside 0..1. The HSV pair works on the floats directly and ignores alpha.
 */
using System.Globalization;

namespace Engine.Mathematics;

/// <summary>An RGBA colour with float channels, normally 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float R, G, B, A;

    public Color(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Color White => new(1, 1, 1);
    public static Color Black => new(0, 0, 0);
    public static Color Red => new(1, 0, 0);
    public static Color Green => new(0, 1, 0);
    public static Color Blue => new(0, 0, 1);
    public static Color Yellow => new(1, 1, 0);
    public static Color Cyan => new(0, 1, 1);
    public static Color Magenta => new(1, 0, 1);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);
    public static Color Clear => new(0, 0, 0, 0);

    /// <summary>
    /// t is clamped, so the result never goes past either end; alpha is blended like the other
    /// channels.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Maths.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public readonly Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>Each channel clamped to 0..1 and scaled to 0..255, rounded to the nearest (half to even).</summary>
    public static implicit operator Color32(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// A round trip through bytes is not exact: 0.5 becomes 128 and returns as about 0.502.
    /// </summary>
    public static implicit operator Color(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    /// <summary>
    /// Clamping comes first because a value such as 1.2 would scale to 306, which does not fit a
    /// byte.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Maths.Clamp01(v) * 255f, MidpointRounding.ToEven);

    /// <summary>Parses "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA" (hex digits in any case); alpha defaults to opaque.</summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        bool ok = Color32.TryParseHex(text, out var c32);
        // Assigned on failure too, so callers must check the result before using the colour.
        color = c32;
        return ok;
    }

    /// <summary>Eight upper-case hex digits RRGGBBAA.</summary>
    public readonly string ToHexRgba() => ((Color32)this).ToHexRgba();

    /// <summary>Six upper-case hex digits RRGGBB.</summary>
    public readonly string ToHexRgb() => ((Color32)this).ToHexRgb();

    /// <summary>A colour from hue, saturation and value, each 0..1 (hue wraps), opaque.</summary>
    public static Color HSVToRGB(float h, float s, float v)
    {
        // Without saturation the hue has no effect, so the result is a grey of brightness v.
        if (s <= 0f) return new Color(v, v, v);
        h = Maths.Repeat(h, 1f) * 6f;
        // The hue circle is cut into six sectors and f is the position within one. For h 0.5, s 1,
        // v 1 the scaled hue is 3, f is 0, p is 0 and q is 1, giving cyan (0, 1, 1).
        int sector = (int)MathF.Floor(h);
        float f = h - sector;
        float p = v * (1f - s), q = v * (1f - s * f), t = v * (1f - s * (1f - f));
        // The remainder folds a sector of 6, should rounding produce it, back to red at 0.
        return (sector % 6) switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    /// <summary>Hue, saturation and value (each 0..1) of a colour.</summary>
    public static void RGBToHSV(Color c, out float h, out float s, out float v)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        float min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        float delta = max - min;
        v = max;
        // Black has no maximum to divide by, so its saturation is 0.
        s = max > 0f ? delta / max : 0f;
        // Greys have no hue; returning 0 here also avoids dividing by a zero delta below.
        if (delta <= 0f)
        {
            h = 0f;
            return;
        }
        // The largest channel picks the base (0 red, 2 green, 4 blue) and the other two shift it
        // by at most 1. Magenta (1, 0, 1) gives -1, then -1/6, which the last step wraps to about
        // 0.833.
        if (max == c.R) h = (c.G - c.B) / delta;
        else if (max == c.G) h = 2f + (c.B - c.R) / delta;
        else h = 4f + (c.R - c.G) / delta;
        h /= 6f;
        if (h < 0f) h += 1f;
    }

    /// <summary>
    /// Channels are compared exactly, with no tolerance for rounding.
    /// </summary>
    public readonly bool Equals(Color other) => R == other.R && G == other.G && B == other.B && A == other.A;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}

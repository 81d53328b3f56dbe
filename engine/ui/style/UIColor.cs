/*
 * Stores a colour as four floats and converts it to and from bytes, hex text and the engine's
 * Color. Hex input and output both use the order red, green, blue, alpha, so ToString output can
 * be read back by TryParseHex, to 8-bit precision. Channels are not clamped on construction, only
 * when written as hex.
 */
using System.Globalization;

namespace Engine.UI;

/// <summary>A colour with float channels 0..1, as the style system stores it.</summary>
public readonly record struct UIColor(float R, float G, float B, float A = 1f)
{
    public static readonly UIColor Clear = new(0, 0, 0, 0);
    public static readonly UIColor White = new(1, 1, 1, 1);
    public static readonly UIColor Black = new(0, 0, 0, 1);

    public static UIColor FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses #RGB, #RGBA, #RRGGBB or #RRGGBBAA.</summary>
    public static bool TryParseHex(string text, out UIColor color)
    {
        // Set first, so each failing path leaves the colour at Clear.
        color = Clear;
        if (string.IsNullOrEmpty(text) || text[0] != '#') return false;
        var h = text.AsSpan(1);
        if (h.Length is 3 or 4)
        {
            Span<char> wide = stackalloc char[h.Length * 2];
            // Doubles each digit, so "#F80" becomes "#FF8800"; the recursive call then sees 6 or 8
            // digits and cannot recurse again.
            for (int i = 0; i < h.Length; i++) { wide[2 * i] = h[i]; wide[2 * i + 1] = h[i]; }
            return TryParseHex("#" + new string(wide), out color);
        }
        if (h.Length is not (6 or 8)) return false;
        if (!uint.TryParse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits carry no alpha, so an opaque one is appended: 0xFF8800 becomes 0xFF8800FF.
        if (h.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static UIColor Lerp(UIColor a, UIColor b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public string ToHex()
    {
        // Clamps so that out-of-range channels still give two digits; 0.5 becomes 127.5, rounds to
        // 128 and prints as 80.
        static int C(float f) => Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
        return $"{C(R):X2}{C(G):X2}{C(B):X2}{C(A):X2}";
    }

    public override string ToString() => "#" + ToHex();

    public static implicit operator UIColor(Engine.Mathematics.Color c) => new(c.R, c.G, c.B, c.A);
    public static implicit operator Engine.Mathematics.Color(UIColor c) => new(c.R, c.G, c.B, c.A);
}

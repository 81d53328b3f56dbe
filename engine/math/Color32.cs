/*
 * Stores a colour as four bytes and converts it to and from hex text. TryParseHex checks the
 * prefix, the digits and the length, then hands single digits to Short or digit pairs to Pair,
 * which rely on those checks. Equality and hashing both cover the four channels, so equal colours
 * hash alike.
 */
using System.Globalization;

namespace Engine.Mathematics;

/// <summary>An RGBA colour with 8-bit channels.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte R, G, B, A;

    public Color32(byte r, byte g, byte b, byte a = 255)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    /// <summary>Parses "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA" (hex digits in any case); alpha defaults to 255.</summary>
    public static bool TryParseHex(string? text, out Color32 color)
    {
        // Assigned before the checks, so a failed parse leaves opaque black and the forms without
        // alpha digits keep 255.
        color = new Color32(0, 0, 0, 255);
        if (text is null || text.Length < 2 || text[0] != '#') return false;
        var hex = text.AsSpan(1);
        foreach (char ch in hex)
        {
            // One bad character rejects the text before any channel is written; Pair would
            // otherwise throw from byte.Parse.
            if (!char.IsAsciiHexDigit(ch)) return false;
        }
        switch (hex.Length)
        {
            case 3:
            case 4:
                color.R = Short(hex[0]);
                color.G = Short(hex[1]);
                color.B = Short(hex[2]);
                if (hex.Length == 4) color.A = Short(hex[3]);
                return true;
            case 6:
            case 8:
                color.R = Pair(hex, 0);
                color.G = Pair(hex, 2);
                color.B = Pair(hex, 4);
                if (hex.Length == 8) color.A = Pair(hex, 6);
                return true;
            // Digit counts of 1, 2, 5, 7 and above 8 fail here.
            default:
                return false;
        }
    }

    private static byte Short(char c)
    {
        int v = char.IsAsciiDigit(c) ? c - '0' : char.ToUpperInvariant(c) - 'A' + 10;
        // Multiplying by 17 repeats the digit, so one digit spans the full range: 'A' is 10 and
        // gives 170, the same as AA, and 'F' gives 255.
        return (byte)(v * 17);
    }

    private static byte Pair(ReadOnlySpan<char> hex, int at) =>
        byte.Parse(hex.Slice(at, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);

    /// <summary>Eight upper-case hex digits RRGGBBAA.</summary>
    public readonly string ToHexRgba() => string.Create(CultureInfo.InvariantCulture, $"{R:X2}{G:X2}{B:X2}{A:X2}");

    /// <summary>Six upper-case hex digits RRGGBB.</summary>
    public readonly string ToHexRgb() => string.Create(CultureInfo.InvariantCulture, $"{R:X2}{G:X2}{B:X2}");

    public static Color32 Lerp(Color32 a, Color32 b, float t) => Color.Lerp(a, b, t);

    public readonly bool Equals(Color32 other) => R == other.R && G == other.G && B == other.B && A == other.A;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);
    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);
    public override readonly string ToString() => $"RGBA({R}, {G}, {B}, {A})";
}

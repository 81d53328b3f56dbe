using Engine.Platform;
using Engine.UI;

namespace Nimbrel.Progression;

/// <summary>The flat shield pictures: one silhouette, coloured by the challenge's theme.</summary>
public static class ShieldPicture
{
    public const int Size = 64;

    private static readonly Dictionary<Theme, Sprite> s_ByTheme = new();
    private static readonly object s_Lock = new();

    /// <summary>Theme colours of the palette (hex RRGGBB); never the earned blue or the not-earned orange behind them.</summary>
    public static string ColourOf(Theme theme) => theme switch
    {
        Theme.Hacking => "CC79A7",
        Theme.Safety => "F6F4EE",
        Theme.Encryption => "56B4E9",
        Theme.DigitalMoney => "F0E442",
        Theme.Technical => "B9C3D9",
        Theme.Logic => "7A8499",
        _ => "D55E00",
    };

    /// <summary>The shared picture of a theme; read-only once made.</summary>
    public static Sprite ForTheme(Theme theme)
    {
        lock (s_Lock)
        {
            if (!s_ByTheme.TryGetValue(theme, out var sprite))
            {
                sprite = Sprite.Create(Draw(ColourOf(theme)), "shield_" + theme.ToString().ToLowerInvariant());
                s_ByTheme[theme] = sprite;
            }
            return sprite;
        }
    }

    private static Engine.Platform.Image Draw(string hex)
    {
        var fill = Parse(hex);
        var edge = new Rgba32(0x22, 0x25, 0x2E, 255);
        var light = new Rgba32((byte)((fill.R + 255) / 2), (byte)((fill.G + 255) / 2), (byte)((fill.B + 255) / 2), 255);
        var image = new Engine.Platform.Image(Size, Size);
        image.Fill(new Rgba32(0, 0, 0, 0));
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float d = Inside(x + 0.5f, y + 0.5f);
                if (d < 0) continue;
                // A star-like emblem in the middle keeps the silhouette readable on any background.
                bool emblem = Math.Abs(x - 31.5f) + Math.Abs(y - 26f) < 10f;
                image.SetPixel(x, y, d < 3.5f ? edge : emblem ? light : fill);
            }
        }
        return image;
    }

    /// <summary>How far inside the silhouette a point lies (negative outside).</summary>
    private static float Inside(float x, float y)
    {
        const float left = 6, right = 58, top = 4, shoulder = 34, tip = 61, centre = 32;
        if (y < top || y > tip) return -1;
        float halfWidth = y <= shoulder ? (right - left) / 2 : (right - left) / 2 * (1 - (y - shoulder) / (tip - shoulder));
        float side = halfWidth - Math.Abs(x - centre);
        float vertical = y <= shoulder ? y - top : (tip - y) * 1.6f;
        return Math.Min(side, vertical);
    }

    private static Rgba32 Parse(string hex)
        => new(Convert.ToByte(hex[..2], 16), Convert.ToByte(hex[2..4], 16), Convert.ToByte(hex[4..6], 16), 255);
}

using Engine.Platform;

namespace Nimbrel.Avatar;

/// <summary>The pictures that texture attributes paint on a body part, made in code once (never changed after).</summary>
public static class AvatarTextures
{
    public const int Size = 64;

    private static readonly Lazy<Image> s_Stripes = new(() => Make((x, y) => (y / 8) % 2 == 0 ? new Rgba32(255, 255, 255, 255) : new Rgba32(0, 0, 0, 0)));
    private static readonly Lazy<Image> s_Dots = new(() => Make((x, y) =>
    {
        int dx = x % 16 - 8, dy = y % 16 - 8;
        return dx * dx + dy * dy < 16 ? new Rgba32(255, 255, 255, 255) : new Rgba32(0, 0, 0, 0);
    }));
    private static readonly Lazy<Image> s_Star = new(() => Make((x, y) => InStar(x - Size / 2f, Size / 2f - y, Size * 0.4f) ? new Rgba32(240, 228, 66, 255) : new Rgba32(0, 0, 0, 0)));

    /// <summary>White stripes across, on transparent: the slot's colour shows between them.</summary>
    public static Image Stripes => s_Stripes.Value;
    public static Image Dots => s_Dots.Value;
    /// <summary>A sun-coloured five-pointed star in the middle, the print a badge puts on the top.</summary>
    public static Image Star => s_Star.Value;

    /// <summary>The picture a texture name in the content stands for; none for an unknown name.</summary>
    public static Image? Named(string name) => name switch
    {
        "stripes" => Stripes,
        "dots" => Dots,
        "star" => Star,
        _ => null,
    };

    private static Image Make(Func<int, int, Rgba32> pixel)
    {
        var img = new Image(Size, Size);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++) img.SetPixel(x, y, pixel(x, y));
        return img;
    }

    // Inside the star when the point's radius is below the star's outline at its angle.
    private static bool InStar(float x, float y, float radius)
    {
        float r = MathF.Sqrt(x * x + y * y);
        float a = MathF.Atan2(x, y);
        float sector = MathF.PI * 2 / 5;
        float t = MathF.Abs(((a % sector) + sector) % sector - sector / 2) / (sector / 2);
        return r < radius * (0.45f + 0.55f * t);
    }
}

namespace Engine.Platform;

/// <summary>A picture whose pixels can be replaced by decoding new bytes into it (downloads fill it later).</summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height) { Image = new Image(Math.Max(1, width), Math.Max(1, height)); }

    public Texture2D(Image image) { Image = image; }

    public Image Image { get; private set; }

    public int Width => Image.Width;

    public int Height => Image.Height;

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>Raised when the pixels were replaced (renderers drop their uploaded copy).</summary>
    public event Action<Texture2D>? Changed;

    /// <summary>Decodes PNG bytes into the texture; false (texture unchanged) when they are not a picture.</summary>
    public bool LoadImage(ReadOnlySpan<byte> bytes)
    {
        if (!Png.TryDecode(bytes, out var image, out _) || image == null) return false;
        Image = image;
        Changed?.Invoke(this);
        return true;
    }

    /// <summary>A resized copy, sampled bilinearly (point sampling for <see cref="FilterMode.Point"/>).</summary>
    public Texture2D Resized(int width, int height, FilterMode filter)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var src = Image;
        var dst = new Image(width, height);
        for (int y = 0; y < height; y++)
        {
            float sy = height == 1 ? 0 : (y + 0.5f) * src.Height / height - 0.5f;
            for (int x = 0; x < width; x++)
            {
                float sx = width == 1 ? 0 : (x + 0.5f) * src.Width / width - 0.5f;
                dst.SetPixel(x, y, filter == FilterMode.Point ? src.GetPixel(Clamp((int)MathF.Round(sx), src.Width), Clamp((int)MathF.Round(sy), src.Height)) : Sample(src, sx, sy));
            }
        }
        return new Texture2D(dst) { FilterMode = filter };
    }

    private static int Clamp(int v, int size) => Math.Clamp(v, 0, size - 1);

    private static Rgba32 Sample(Image img, float x, float y)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        var a = img.GetPixel(Clamp(x0, img.Width), Clamp(y0, img.Height));
        var b = img.GetPixel(Clamp(x0 + 1, img.Width), Clamp(y0, img.Height));
        var c = img.GetPixel(Clamp(x0, img.Width), Clamp(y0 + 1, img.Height));
        var d = img.GetPixel(Clamp(x0 + 1, img.Width), Clamp(y0 + 1, img.Height));
        byte L(byte p, byte q, byte r, byte s) => (byte)Math.Clamp(MathF.Round((p * (1 - fx) + q * fx) * (1 - fy) + (r * (1 - fx) + s * fx) * fy), 0, 255);
        return new Rgba32(L(a.R, b.R, c.R, d.R), L(a.G, b.G, c.G, d.G), L(a.B, b.B, c.B, d.B), L(a.A, b.A, c.A, d.A));
    }
}

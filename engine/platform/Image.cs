/*
 * Holds a pixel buffer whose length always equals width * height * 4, which both constructors
 * enforce. GetPixel and SetPixel go through one bounds-checked offset calculation, while code that
 * uses the exposed array directly must compute offsets itself.
 */
namespace Engine.Platform;

/// <summary>A CPU image: RGBA bytes, 4 per pixel, rows from the top left.</summary>
public sealed class Image
{
    /// <summary>
    /// At the limit the buffer takes 16384 * 16384 * 4 = 1,073,741,824 bytes, so the int size
    /// arithmetic cannot overflow.
    /// </summary>
    public const int MaxDimension = 16384;

    /// <summary>
    /// The new array is zeroed, so every pixel starts with all four channels at 0.
    /// </summary>
    public Image(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > MaxDimension || height > MaxDimension)
            throw new ArgumentOutOfRangeException(nameof(width), $"Image size {width}x{height} is outside 1..{MaxDimension}");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>Wraps existing RGBA bytes (not copied).</summary>
    public Image(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || width > MaxDimension || height > MaxDimension)
            throw new ArgumentOutOfRangeException(nameof(width), $"Image size {width}x{height} is outside 1..{MaxDimension}");
        ArgumentNullException.ThrowIfNull(rgba);
        // Needs an exact match, since Fill and Index rely on whole pixels filling the array.
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"Expected {width * height * 4} bytes for {width}x{height}, got {rgba.Length}", nameof(rgba));
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the top.</summary>
    public byte[] Pixels { get; }

    public Rgba32 GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return new Rgba32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Rgba32 color)
    {
        int i = Index(x, y);
        Pixels[i] = color.R;
        Pixels[i + 1] = color.G;
        Pixels[i + 2] = color.B;
        Pixels[i + 3] = color.A;
    }

    public void Fill(Rgba32 color)
    {
        for (int i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = color.R;
            Pixels[i + 1] = color.G;
            Pixels[i + 2] = color.B;
            Pixels[i + 3] = color.A;
        }
    }

    /// <summary>
    /// Copies the bytes, so changes to either image leave the other alone.
    /// </summary>
    public Image Clone() => new(Width, Height, (byte[])Pixels.Clone());

    private int Index(int x, int y)
    {
        // The cast turns a negative coordinate into a huge unsigned value, so one comparison
        // covers both ends.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside {Width}x{Height}");
        // With width 10, pixel (3, 2) starts at (2 * 10 + 3) * 4 = 92.
        return (y * Width + x) * 4;
    }
}

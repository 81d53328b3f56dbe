using Engine.Mathematics;
using Engine.Platform;

namespace Quillon.Utilities;

/// <summary>Resizing of downloaded textures.</summary>
public static class TextureExtensionMethods
{
    /// <summary>A new texture of the new size; the source keeps its pixels and takes the filter mode.</summary>
    public static Texture2D Resize(this Texture2D texture, int newWidth, int newHeight, FilterMode filterMode)
    {
        texture.FilterMode = filterMode;
        return texture.Resized(newWidth, newHeight, filterMode);
    }

    public static Texture2D ResizeTextureToMultipleOf4(this Texture2D texture, FilterMode filterMode)
        => texture.Resize((texture.Width + 3) & ~3, (texture.Height + 3) & ~3, filterMode);

    public static Texture2D ResizeTextureToPOT(this Texture2D texture, FilterMode filterMode)
        => texture.Resize(NearestPowerOfTwo(texture.Width), NearestPowerOfTwo(texture.Height), filterMode);

    /// <summary>The nearer of the two powers of two around n; a tie goes to the larger.</summary>
    public static int NearestPowerOfTwo(int n)
    {
        int p = 1;
        while (p < n) p <<= 1;
        int half = p / 2;
        return half > 0 && n - half < p - n ? half : p;
    }

    public static Texture2D LimitSize(this Texture2D texture, int maxSize, FilterMode filterMode)
    {
        if (texture.Width <= maxSize && texture.Height <= maxSize) return texture;
        (int w, int h) = LimitedSize(texture.Width, texture.Height, maxSize);
        return texture.Resize(w, h, filterMode);
    }

    public static (int Width, int Height) LimitedSize(int width, int height, int maxSize)
    {
        if (height < width) return (maxSize, Maths.RoundToInt(maxSize * (float)height / width));
        return (Maths.RoundToInt(maxSize * (float)width / height), maxSize);
    }
}

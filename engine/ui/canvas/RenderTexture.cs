using Engine.Mathematics;
using Engine.Platform;

namespace Engine.Rendering;

/// <summary>
/// A width × height RGBA target a camera can be rendered into once, synchronously, and read back. Without a
/// window (headless, tests) a render leaves the target in its clear colour.
/// </summary>
public sealed class RenderTexture : IDisposable
{
    private Image? m_Headless;

    public RenderTexture(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > Image.MaxDimension || height > Image.MaxDimension)
            throw new ArgumentOutOfRangeException(nameof(width), $"Render target size {width}x{height} is outside 1..{Image.MaxDimension}");
        Width = width;
        Height = height;
    }

    /// <summary>The backend of the window host, when there is one.</summary>
    public static IRenderTargetBackend? Backend
    {
        get => PlatformServices.Current.RenderTargets;
        set => PlatformServices.Current.RenderTargets = value;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Transparent is allowed.</summary>
    public Color ClearColor { get; set; } = new(0, 0, 0, 0);

    /// <summary>Backend data (the GPU texture in the window host).</summary>
    public object? NativeHandle { get; set; }

    /// <summary>Bumped by every render, so drawers know to refresh cached copies.</summary>
    public int Version { get; private set; }

    public bool IsReleased { get; private set; }

    public void Render(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ObjectDisposedException.ThrowIf(IsReleased, this);
        Version++;
        if (Backend != null) { Backend.Render(this, camera); return; }
        m_Headless = Cleared();
    }

    /// <summary>Copies the target's pixels to a new image (origin top left).</summary>
    public Image ReadPixels()
    {
        ObjectDisposedException.ThrowIf(IsReleased, this);
        if (Backend != null && NativeHandle != null) return Backend.ReadPixels(this);
        return (m_Headless ?? Cleared()).Clone();
    }

    private Image Cleared()
    {
        var img = new Image(Width, Height);
        static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
        img.Fill(new Rgba32(B(ClearColor.R), B(ClearColor.G), B(ClearColor.B), B(ClearColor.A)));
        return img;
    }

    public void Dispose()
    {
        if (IsReleased) return;
        IsReleased = true;
        if (NativeHandle != null) Backend?.Release(this);
        NativeHandle = null;
    }
}

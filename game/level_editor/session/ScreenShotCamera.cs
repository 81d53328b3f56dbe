using System.Numerics;
using Engine.Mathematics;
using Engine.Platform;
using Engine.Rendering;
using Nimbrel.Core;

namespace Nimbrel.LevelEditor;

/// <summary>Takes a level's square thumbnail with its own camera, which stays off except while it renders.</summary>
public class ScreenShotCamera : Component
{
    public const int ThumbnailSize = 256;

    public Camera? m_Camera;
    /// <summary>The builder whose sector's tiles the picture frames.</summary>
    public LevelMaker? m_LevelMaker;

    public static readonly Vector3 ViewDirection = new(0f, -60f, 1f);

    /// <summary>A new 256 x 256 picture of the camera's view in the main camera's background, or none without a camera.</summary>
    public Texture2D? TakeScreenshot()
    {
        if (m_Camera == null)
        {
            Log.Warning("No Screenshot camera found!", this);
            return null;
        }
        m_Camera.Enabled = true;
        var main = Camera.Main;
        if (main != null && !ReferenceEquals(main, m_Camera)) m_Camera.ClearColor = main.ClearColor;
        int side = Math.Max(1, Math.Min(Screen.Width, Screen.Height));
        m_Camera.PixelWidth = side;
        m_Camera.PixelHeight = side;
        var transform = m_Camera.Transform;
        var (position, rotation) = (transform.LocalPosition, transform.LocalRotation);
        // Over the built tiles wherever they lie, not where the editor's view happens to be.
        if (TileBounds(m_LevelMaker) is { } tiles) m_Camera.Frame(tiles, ViewDirection);
        Image capture;
        using (var target = new RenderTexture(side, side) { ClearColor = m_Camera.ClearColor })
        {
            target.Render(m_Camera);
            capture = target.ReadPixels();
        }
        transform.LocalPosition = position;
        transform.LocalRotation = rotation;
        m_Camera.PixelWidth = 0;
        m_Camera.PixelHeight = 0;
        m_Camera.Enabled = false;
        return new Texture2D(Resample(capture, ThumbnailSize));
    }

    /// <summary>The box round the edited sector's tiles, or none without tiles.</summary>
    public static Bounds? TileBounds(LevelMaker? builder)
    {
        var sector = builder?.GetSector;
        if (sector == null) return null;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        bool any = false;
        foreach (var node in sector.GetComponentsInChildren<Node>())
        {
            var p = node.Transform.Position;
            min = Vector3.Min(min, p - new Vector3(2f, 0.5f, 2f));
            max = Vector3.Max(max, p + new Vector3(2f, 2f, 2f));
            any = true;
        }
        return any ? Bounds.FromMinMax(min, max) : null;
    }

    /// <summary>Pixel (column, row) is the bilinear sample of the capture at (column / size, row / size); opaque RGB.</summary>
    public static Image Resample(Image capture, int size)
    {
        var result = new Image(size, size);
        for (int i = 0; i < size * size; i++)
        {
            int column = i % size, row = i / size;
            var p = Sample(capture, (float)column / size, (float)row / size);
            result.SetPixel(column, row, p with { A = 255 });
        }
        return result;
    }

    /// <summary>Bilinear between the four texel centres round (u, v), edges clamped.</summary>
    public static Rgba32 Sample(Image image, float u, float v)
    {
        float x = u * image.Width - 0.5f, y = v * image.Height - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        int Cx(int c) => Math.Clamp(c, 0, image.Width - 1);
        int Cy(int c) => Math.Clamp(c, 0, image.Height - 1);
        var a = image.GetPixel(Cx(x0), Cy(y0));
        var b = image.GetPixel(Cx(x0 + 1), Cy(y0));
        var c = image.GetPixel(Cx(x0), Cy(y0 + 1));
        var d = image.GetPixel(Cx(x0 + 1), Cy(y0 + 1));
        byte L(byte p, byte q, byte r, byte s) => (byte)Math.Clamp(MathF.Round((p * (1 - fx) + q * fx) * (1 - fy) + (r * (1 - fx) + s * fx) * fy), 0, 255);
        return new Rgba32(L(a.R, b.R, c.R, d.R), L(a.G, b.G, c.G, d.G), L(a.B, b.B, c.B, d.B), L(a.A, b.A, c.A, d.A));
    }
}

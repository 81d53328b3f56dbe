/*
 * Each engine render target carries its own GPU texture in NativeHandle. Render creates that
 * texture on first use, ReadPixels copies it back to the CPU, and Release frees it and clears the
 * handle. m_Live lists the targets given a handle here, so Dispose can free those still held.
 */
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using PImage = Engine.Platform.Image;

namespace Engine.Raylib.UI;

/// <summary>Render targets as Raylib render textures: a camera rendered into one at once, read back top row first.</summary>
internal sealed unsafe class RaylibRenderTargets : IRenderTargetBackend, IDisposable
{
    private readonly List<RenderTexture> m_Live = new();

    public void Render(RenderTexture target, Camera camera)
    {
        if (target.NativeHandle is not RenderTexture2D rt)
        {
            rt = LoadRenderTexture(target.Width, target.Height);
            target.NativeHandle = rt;
            m_Live.Add(target);
        }
        BeginTextureMode(rt);
        ClearBackground(RaylibUIRenderer.ToColor(new UIColor(target.ClearColor.R, target.ClearColor.G, target.ClearColor.B, target.ClearColor.A)));
        SceneRenderer.DrawScene(camera);
        EndTextureMode();
    }

    public PImage ReadPixels(RenderTexture target)
    {
        // A target not rendered yet has no handle and yields a new image of its size.
        if (target.NativeHandle is not RenderTexture2D rt) return new PImage(target.Width, target.Height);
        var img = LoadImageFromTexture(rt.Texture);
        ImageFlipVertical(&img);
        // Forcing four bytes per pixel makes the array size below match the data.
        ImageFormat(&img, PixelFormat.UncompressedR8G8B8A8);
        var bytes = new byte[img.Width * img.Height * 4];
        new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
        var result = new PImage(img.Width, img.Height, bytes);
        UnloadImage(img);
        return result;
    }

    public void Release(RenderTexture target)
    {
        if (target.NativeHandle is RenderTexture2D rt) UnloadRenderTexture(rt);
        target.NativeHandle = null;
        m_Live.Remove(target);
    }

    public void Dispose()
    {
        // Release removes from m_Live, so the loop walks a copy; changing the list during
        // enumeration would throw.
        foreach (var t in m_Live.ToArray()) Release(t);
    }
}


using Engine.Runtime;

namespace Engine.Rendering;

/// <summary>The size of the drawing surface in pixels; the window host keeps it current, headless it stays as set.</summary>
public static class Screen
{
    private sealed class Size
    {
        public int Width = 1280;
        public int Height = 720;
    }

    private static readonly WorldLocal<Size> s_Size = new(() => new Size());

    public static int Width { get => s_Size.Value.Width; set => s_Size.Value.Width = value; }

    public static int Height { get => s_Size.Value.Height; set => s_Size.Value.Height = value; }
}

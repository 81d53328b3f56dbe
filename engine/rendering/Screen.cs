namespace Engine.Rendering;

/// <summary>The size of the drawing surface in pixels; the window host keeps it current, headless it stays as set.</summary>
public static class Screen
{
    public static int Width { get; set; } = 1280;

    public static int Height { get; set; } = 720;
}

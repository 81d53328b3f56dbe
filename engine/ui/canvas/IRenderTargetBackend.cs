using Engine.Platform;

namespace Engine.Rendering;

/// <summary>Draws a camera's view into an offscreen target; the window host supplies one, headless hosts have none.</summary>
public interface IRenderTargetBackend
{
    /// <summary>Renders the camera into the target now (the scene's meshes, cleared to the target's colour).</summary>
    void Render(RenderTexture target, Camera camera);

    /// <summary>The target's pixels, rows from the top left.</summary>
    Image ReadPixels(RenderTexture target);

    void Release(RenderTexture target);
}

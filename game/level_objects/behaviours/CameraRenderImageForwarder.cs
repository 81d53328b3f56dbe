using Engine.Rendering;

namespace Nimbrel.LevelObjects;

/// <summary>Hands the camera's rendered image on to listeners for post-processing; the game adds none.</summary>
public class CameraRenderImageForwarder : Component
{
    public event Action<RenderTexture?, RenderTexture?>? RenderImageEvent;

    /// <summary>Called with the camera's source and destination images after it rendered.</summary>
    public void OnRenderImage(RenderTexture? source, RenderTexture? destination) => RenderImageEvent?.Invoke(source, destination);
}

using Engine.UI;

namespace Quillon.General
{
    /// <summary>Copies its image's aspect ratio into an aspect-ratio fitter (called from scene wiring).</summary>
    public sealed class ImageAspectRatioFitter : Component
    {
        public CanvasImage? m_Image;
        public AspectRatioFitter? m_AspectRatioFitter;

        public void UpdateAspectRatio()
        {
            if (m_Image?.Sprite is not { } sprite || m_AspectRatioFitter == null) return;
            var size = Sprite.TextureSize(sprite.Texture);
            if (size.Y <= 0) return;
            m_AspectRatioFitter.AspectRatio = size.X / size.Y;
        }
    }
}

/*
 * Copies the definition's texture to the image on creation; a definition assigned later needs
 * another LoadBackgroundImage call.
 */
using Engine.UI;

namespace Nimbrel.Flow;

/// <summary>Shows a downloaded picture in a raw image.</summary>
public sealed class SetDownloadedImage : Component
{
    public CanvasImage? m_LoadedBackgroundImage;
    public DownloadedImageDefinition? m_BackgroundImage;

    protected override void OnCreated() => LoadBackgroundImage();

    public void LoadBackgroundImage()
    {
        // A null definition assigns a null texture, replacing any earlier picture.
        if (m_LoadedBackgroundImage != null) m_LoadedBackgroundImage.Texture = m_BackgroundImage?.ImageTexture2D;
    }
}

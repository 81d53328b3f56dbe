/*
 * Holds the settings, the progress text and the result of one image download. Download starts the
 * request and returns without a picture; ImageDownloaded is the callback that resizes the texture
 * and stores it, so ImageTexture2D is only filled after that.
 */
using Engine.Platform;

namespace Nimbrel.Flow;

/// <summary>A picture downloaded at run time, limited in size and made power-of-two or a multiple of 4.</summary>
public class DownloadedImageDefinition
{
    public bool m_PrefixNimbrelUrl = true;
    public string m_ImageUrl = "";
    public int m_MaxImageSize = 2048;
    public bool m_ForcePOT = true;
    public FilterMode m_FilterMode = FilterMode.Bilinear;
    public string m_ImageStatus = "";
    public Texture2D? m_ImageTexture2D;

    public string ImageUrl => m_PrefixNimbrelUrl ? Servers.GetAddressOf(ServerSelectionSettings.s_CurrentServer, "nl") + m_ImageUrl : m_ImageUrl;

    public Texture2D? ImageTexture2D => m_ImageTexture2D;

    public string ImageStatus => m_ImageStatus;

    public void Download()
    {
        m_ImageStatus = "Downloading..";
        Quillon.ImageLoader.ImageLoader.DownloadImage(ImageUrl, 0, ImageDownloaded, null);
    }

    /// <summary>
    /// The size limit comes first, and its result is what gets rounded to a power of two or a
    /// multiple of 4. The status turns to "Downloaded" only once the texture is stored.
    /// </summary>
    public void ImageDownloaded(Texture2D texture)
    {
        m_ImageStatus = "Resizing..";
        var limited = Quillon.Utilities.TextureExtensionMethods.LimitSize(texture, m_MaxImageSize, m_FilterMode);
        m_ImageTexture2D = m_ForcePOT
            ? Quillon.Utilities.TextureExtensionMethods.ResizeTextureToPOT(limited, m_FilterMode)
            : Quillon.Utilities.TextureExtensionMethods.ResizeTextureToMultipleOf4(limited, m_FilterMode);
        m_ImageStatus = "Downloaded";
    }
}

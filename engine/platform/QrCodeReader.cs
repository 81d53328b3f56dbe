using ZXing;
using ZXing.Common;

namespace Engine.Platform;

/// <summary>Finds QR codes in pictures.</summary>
public sealed class QrCodeReader
{
    private readonly BarcodeReaderGeneric m_Reader = new()
    {
        AutoRotate = true,
        Options = new DecodingOptions { PossibleFormats = new[] { BarcodeFormat.QR_CODE }, TryHarder = true },
    };

    /// <summary>The text of the QR code in the picture, or none when there is none.</summary>
    public string? Decode(Image image)
    {
        var source = new RGBLuminanceSource(image.Pixels, image.Width, image.Height, RGBLuminanceSource.BitmapFormat.RGBA32);
        return m_Reader.Decode(source)?.Text;
    }

    /// <summary>A picture of a QR code for a text (fixtures and the developer's QR option).</summary>
    public static Image Encode(string text, int size = 256)
    {
        var matrix = new ZXing.QrCode.QRCodeWriter().encode(text, BarcodeFormat.QR_CODE, size, size);
        var image = new Image(matrix.Width, matrix.Height);
        for (int y = 0; y < matrix.Height; y++)
        {
            for (int x = 0; x < matrix.Width; x++)
            {
                byte v = matrix[x, y] ? (byte)0 : (byte)255;
                image.SetPixel(x, y, new Rgba32(v, v, v));
            }
        }
        return image;
    }
}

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

/// <summary>A camera picture source (a device camera, or a picture standing in for one).</summary>
public interface ICameraFeed
{
    bool IsPlaying { get; }
    int Width { get; }
    int Height { get; }
    /// <summary>Clockwise rotation of the picture in degrees.</summary>
    int VideoRotationAngle { get; }
    bool VideoVerticallyMirrored { get; }
    void Play();
    void Stop();
    /// <summary>The current picture.</summary>
    Image GetPixels();
}

/// <summary>The device's cameras. The desktop has none, unless a picture is set to stand in for one.</summary>
public static class DeviceCameras
{
    /// <summary>A picture that a stand-in camera shows (the developer's QR option and tests).</summary>
    public static Image? StandInPicture { get => s_Picture.Value.Value; set => s_Picture.Value.Value = value; }

    private static readonly Engine.Runtime.WorldLocal<Engine.Runtime.Box<Image>> s_Picture = new(() => new Engine.Runtime.Box<Image>());

    public static int Count => StandInPicture != null ? 1 : 0;

    /// <summary>Opens the default camera, or none when the device has none.</summary>
    public static ICameraFeed? OpenDefault() => StandInPicture == null ? null : new PictureCamera(StandInPicture);

    private sealed class PictureCamera(Image picture) : ICameraFeed
    {
        public bool IsPlaying { get; private set; }
        public int Width => picture.Width;
        public int Height => picture.Height;
        public int VideoRotationAngle => 0;
        public bool VideoVerticallyMirrored => false;
        public void Play() => IsPlaying = true;
        public void Stop() => IsPlaying = false;
        public Image GetPixels() => picture;
    }
}

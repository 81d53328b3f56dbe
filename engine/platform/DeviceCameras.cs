namespace Engine.Platform;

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

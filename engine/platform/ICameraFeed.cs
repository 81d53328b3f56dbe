namespace Engine.Platform;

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

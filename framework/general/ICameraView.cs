using Engine.Platform;

namespace Quillon.General;

/// <summary>Where a camera picture is shown: a picture widget of the code screens.</summary>
public interface ICameraView
{
    void ShowFeed(ICameraFeed? feed);
    /// <summary>Rotation about the screen's normal, in degrees.</summary>
    void SetRotation(float degrees);
    void SetUvRect(float x, float y, float width, float height);
}

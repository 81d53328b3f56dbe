namespace Engine.Tweening;

/// <summary>How a rotation tween travels to Euler angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the end orientation.</summary>
    Shortest = 0,
    /// <summary>Interpolates the Euler angles themselves, so (0, 1080, 0) turns three times.</summary>
    Beyond360 = 1,
    /// <summary>Turns by the given angles on top of the current rotation, adding up with other tweens on it.</summary>
    Additive = 2,
}

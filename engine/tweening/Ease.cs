namespace Engine.Tweening;

/// <summary>Easing curves by their standard names. Authored data stores these names.</summary>
public enum Ease
{
    Linear = 0,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InExpo, OutExpo, InOutExpo,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
    InElastic, OutElastic, InOutElastic,
}

/// <summary>How a looping tween starts its next loop.</summary>
public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart = 0,
    /// <summary>Odd loops play backwards, so the tween goes back and forth.</summary>
    Yoyo = 1,
    /// <summary>Each loop continues from where the previous one ended, adding the change again.</summary>
    Incremental = 2,
}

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

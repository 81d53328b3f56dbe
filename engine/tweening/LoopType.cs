namespace Engine.Tweening;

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

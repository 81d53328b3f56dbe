namespace Engine.Runtime;

/// <summary>The fixed order of work inside one frame. Modules hook their per-frame step into one of these.</summary>
public enum FramePhase
{
    /// <summary>Device sampling and input callbacks.</summary>
    Input = 0,
    /// <summary>Pending OnStarted calls.</summary>
    Start = 1,
    /// <summary>Fixed steps (0.02 s, at most 5 a frame).</summary>
    Fixed = 2,
    /// <summary>Per-frame component updates, in creation order.</summary>
    Update = 3,
    /// <summary>Async completions, scene activation, then routines.</summary>
    Routines = 4,
    Timers = 5,
    Tweens = 6,
    /// <summary>Timeline directors, after tweens.</summary>
    Directors = 7,
    /// <summary>Animator stand-ins, after directors.</summary>
    Animators = 8,
    /// <summary>Late component callbacks.</summary>
    Late = 9,
    /// <summary>Camera brains and particles, after late callbacks.</summary>
    CameraBrains = 10,
    /// <summary>End-of-frame waits and deferred destruction.</summary>
    EndOfFrame = 11,
    /// <summary>UI schedulers, layout and events.</summary>
    UI = 12,
    /// <summary>Drawing (window host only).</summary>
    Draw = 13,
}

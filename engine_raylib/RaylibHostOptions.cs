namespace Engine.Raylib;

/// <summary>Options of a window run.</summary>
public sealed class RaylibHostOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Nimbrel";
    /// <summary>Stop after this many frames (0 = until the window closes).</summary>
    public int Frames { get; init; }
    /// <summary>Write the window's image to this PNG file after the last frame.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Runs once the window is open, before the first frame (work started in parallel is awaited here).</summary>
    public Action? BeforeFirstFrame { get; init; }
    /// <summary>
    /// Frames are not held to the target frame rate from the first frame on while this answers true (asked after
    /// every frame): a loading road whose steps each wait a frame finishes sooner. Once it answers false the target
    /// frame rate holds.
    /// </summary>
    public Func<bool>? UncappedWhile { get; init; }
    /// <summary>Commands from a driver (sync, window, shot, probe, quit), one a line; none by default.</summary>
    public TextReader? ControlInput { get; init; }
    /// <summary>Where the answers to <see cref="ControlInput"/> go.</summary>
    public TextWriter? ControlOutput { get; init; }
}

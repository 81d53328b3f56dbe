using Engine.Platform;
using Engine.Runtime;

namespace Engine.Hosting;

/// <summary>
/// Runs a world without a window: fixed frame delta, injected input, a fake real-time clock that moves only when told.
/// Every behaviour test uses it.
/// </summary>
public sealed class HeadlessHost
{
    /// <param name="delta">The fixed frame delta in seconds.</param>
    /// <param name="isolated">Preferences and clipboard in memory (tests); false uses the player's real files.</param>
    public HeadlessHost(float delta = 1f / 60f, bool isolated = true) : this(World.CreateNew(), delta, isolated)
    {
    }

    /// <summary>Runs a world made beforehand (the app registers its scenes first); it becomes current here.</summary>
    public HeadlessHost(World world, float delta = 1f / 60f, bool isolated = true)
    {
        Delta = delta;
        World = world;
        world.MakeCurrent();
        // The headless share of the platform record: memory clipboard, fixed-width fonts, null audio, no render
        // targets, a fake clock, and no window size (one screen pixel is one panel unit; tests size the panel).
        if (isolated)
        {
            var platform = PlatformServices.Of(world);
            platform.Preferences = new MemoryPreferences();
            platform.Clipboard = new MemoryClipboard();
        }
    }

    public World World { get; }

    public float Delta { get; set; }

    /// <summary>Steps frames; the host's world is current for them (and after).</summary>
    public void Step(int frames = 1)
    {
        World.MakeCurrent();
        for (int i = 0; i < frames; i++) World.Frame(Delta);
    }

    /// <summary>Steps frames of game time until at least <paramref name="seconds"/> (scaled by nothing) have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)Math.Ceiling(seconds / Delta - 1e-6);
        Step(Math.Max(frames, 1));
    }

    /// <summary>
    /// Steps until the condition holds, for work that completes off the main loop (a request to a loopback server).
    /// Sleeps a millisecond between frames; gives up after <paramref name="maxFrames"/> frames or the real-time limit.
    /// </summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 100000, double maxRealSeconds = 20)
    {
        World.MakeCurrent();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            World.Frame(Delta);
            if (sw.Elapsed.TotalSeconds > maxRealSeconds) break;
            // Waiting on outside work (a reply on another thread): the host, not game logic, yields the CPU.
#pragma warning disable RS0030
            if (i > 2) Thread.Sleep(1);
#pragma warning restore RS0030
        }
        return condition();
    }

    public void AdvanceRealTime(double seconds) => World.Clock.RealTime += seconds;
}

using System.Numerics;
using Engine.Audio;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Protocol.Platform;

namespace Engine.Platform;

/// <summary>
/// What a host gives its world, in one record: clipboard, fonts and text metrics, audio output, render targets,
/// window size, preferences, clock and data directory. The headless host fills it with the in-memory and
/// null stand-ins, the window host with the real devices; the engine's static faces (<see cref="Clipboard"/>,
/// <see cref="Preferences"/>, <see cref="Screen"/>, ...) read it.
/// </summary>
public sealed class PlatformServices
{
    private readonly World m_World;
    private IPreferences? m_Preferences;
    private IClipboard m_Clipboard = new MemoryClipboard();

    internal PlatformServices(World world) { m_World = world; }

    /// <summary>The clipboard (in memory unless the host has the system's).</summary>
    public IClipboard Clipboard
    {
        get => m_Clipboard;
        set => m_Clipboard = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Text metrics of the fonts the UI lays out with (fixed-width stand-ins headless).</summary>
    public IFontMetrics Fonts
    {
        get => m_World.Service<UIPanel>().FontMetrics;
        set => m_World.Service<UIPanel>().FontMetrics = value;
    }

    /// <summary>Where sound goes (the null backend records plays).</summary>
    public IAudioBackend Audio
    {
        get => m_World.Service<AudioSystem>().Backend;
        set => m_World.Service<AudioSystem>().Backend = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The GPU behind render textures; none headless (a render yields its clear colour).</summary>
    public IRenderTargetBackend? RenderTargets { get; set; }

    /// <summary>The preferences store; the JSON file in the data directory unless the host gives another.</summary>
    public IPreferences Preferences
    {
        get
        {
            if (m_Preferences is null) UsePreferences(Engine.Platform.Preferences.DefaultFactory());
            return m_Preferences!;
        }
        set => UsePreferences(value ?? throw new ArgumentNullException(nameof(value)));
    }

    private void UsePreferences(IPreferences store)
    {
        if (m_Preferences is null) m_World.ShuttingDown += SavePreferences;
        m_Preferences = store;
    }

    private void SavePreferences()
    {
        try { m_Preferences?.Save(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Warning($"Preferences could not be saved: {e.Message}");
        }
    }

    /// <summary>
    /// The real-time clock the world reads at the start of every frame; none keeps the fake clock that only moves
    /// when the host says so (<c>HeadlessHost.AdvanceRealTime</c>).
    /// </summary>
    public Func<double>? RealTime
    {
        get => m_World.Clock.RealTimeSource;
        set => m_World.Clock.RealTimeSource = value;
    }

    /// <summary>The data directory of this run (null: the player's own).</summary>
    public string? DataDirectory
    {
        get => Protocol.Platform.DataDirectory.Override;
        set => Protocol.Platform.DataDirectory.Override = value;
    }

    /// <summary>
    /// The window's size in pixels, written by the window host once per frame before input: the screen size, the
    /// UI's scale (pages laid out 1080 high when scaling by height) and the panel's size follow it.
    /// </summary>
    public void SetWindowSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        Screen.Width = width;
        Screen.Height = height;
        float scale = UIScreen.ScaleByHeight ? height / UIScreen.ReferenceHeight : 1f;
        UIScreen.Scale = scale;
        m_World.Service<UIPanel>().Size = new Vector2(width / scale, height / scale);
    }

    /// <summary>The current world's record.</summary>
    public static PlatformServices Current => World.Current.Service<PlatformServices>();

    /// <summary>A world's record.</summary>
    public static PlatformServices Of(World world) => world.Service<PlatformServices>();
}

using Engine.Runtime;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = Engine.Mathematics.Color;

namespace Engine.Raylib;

/// <summary>
/// Opens the window, steps the world once per displayed frame, draws the 3D scene and then the overlays.
/// The engine's world is left-handed (z North); Raylib's is right-handed, so z is mirrored when drawing.
/// </summary>
public sealed class RaylibHost
{
    private readonly World m_World;
    private readonly RaylibHostOptions m_Options;

    public RaylibHost(World world, RaylibHostOptions options)
    {
        m_World = world;
        m_Options = options;
    }

    /// <summary>Why a window cannot be opened here, or null when it can be tried.</summary>
    public static string? DisplayProblem()
    {
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return "No display found (DISPLAY is not set). Start an X server or Xvfb, or run with --headless.";
        }
        return null;
    }

    /// <summary>Runs until the window closes or the frame count is reached. Returns a process exit code.</summary>
    public int Run()
    {
        var problem = DisplayProblem();
        if (problem != null) { Console.Error.WriteLine(problem); return 3; }
        m_World.MakeCurrent();

        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | (QualitySettings.AntiAliasing > 0 ? ConfigFlags.Msaa4xHint : 0) | (Application.VSyncCount > 0 ? ConfigFlags.VSyncHint : 0));
        InitWindow(m_Options.Width, m_Options.Height, m_Options.Title);
        if (!IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened (no usable OpenGL display).");
            return 3;
        }
        var uncappedWhile = m_Options.UncappedWhile;
        bool uncapped = uncappedWhile != null;
        SetTargetFPS(uncapped ? 0 : Application.TargetFrameRate);
        Action<int> onRate = rate => { if (!uncapped) SetTargetFPS(rate); };
        Application.TargetFrameRateChanged += onRate;
        Action<int> onVSync = ApplyVSync;
        Application.VSyncCountChanged += onVSync;
        DescribeDevice();
        m_Options.BeforeFirstFrame?.Invoke();
        var realTime = System.Diagnostics.Stopwatch.StartNew();
        // The window's share of the platform record; the rest keeps the world's defaults.
        var platform = Engine.Platform.PlatformServices.Of(m_World);
        platform.RealTime = () => realTime.Elapsed.TotalSeconds;
        platform.Clipboard = new RaylibClipboard();
        SetExitKey(KeyboardKey.Null);
        RaylibAudioBackend? audio = null;
        // Without a device the sound library fills the console with its failed probes: look first.
        if (!HasSoundDevice()) Log.Warning("No sound device found: the game runs silent.");
        else
        {
            InitAudioDevice();
            if (IsAudioDeviceReady())
            {
                audio = new RaylibAudioBackend();
                platform.Audio = audio;
            }
            else Log.Warning("The sound device could not be opened: the game runs silent.");
        }
        var input = new RaylibInput();
        var renderer = new SceneRenderer();
        m_World.RegisterStep(FramePhase.Draw, renderer.Draw, order: -100);
        // The UI draws over the scene; the engine's input step hands the mouse and keys to it before the game.
        var fonts = new Engine.Raylib.UI.RaylibFonts();
        var ui = new Engine.Raylib.UI.RaylibUIRenderer(fonts);
        var targets = new Engine.Raylib.UI.RaylibRenderTargets();
        platform.Fonts = fonts;
        platform.RenderTargets = targets;
        m_World.RegisterStep(FramePhase.Draw, ui.Draw, order: 100);
        var feed = Engine.Input.InputSystem.Instance.Feed;
        int frame = 0;
        using var control = m_Options.ControlInput != null ? new HostControl(m_Options.ControlInput, m_Options.ControlOutput ?? Console.Out) : null;
        try
        {
            while (!WindowShouldClose() && !Application.QuitRequested)
            {
                control?.BeforeFrame();
                Application.RaiseFocusChanged(IsWindowFocused());
                Application.RaisePauseChanged(IsWindowMinimized());
                platform.SetWindowSize(GetScreenWidth(), GetScreenHeight());
                input.Sample(feed);
                BeginDrawing();
                m_World.Frame(frame == 0 ? 1f / 60f : GetFrameTime());
                frame++;
                bool last = (m_Options.Frames > 0 && frame >= m_Options.Frames) || control?.QuitRequested == true;
                if (last && m_Options.ScreenshotPath != null) Screenshot(m_Options.ScreenshotPath);
                if (control?.TakeShotRequest() is { } asked)
                {
                    Screenshot(asked);
                    control.Answer("shot " + asked);
                }
                EndDrawing();
                if (last) break;
                if (uncapped && uncappedWhile?.Invoke() != true)
                {
                    uncapped = false;
                    SetTargetFPS(Application.TargetFrameRate);
                }
            }
        }
        finally
        {
            Application.TargetFrameRateChanged -= onRate;
            Application.VSyncCountChanged -= onVSync;
            m_World.Quit();
            // GPU resources go before the window (and its context) does.
            platform.RenderTargets = null;
            targets.Dispose();
            ui.Dispose();
            fonts.Dispose();
            audio?.Dispose();
            if (IsAudioDeviceReady()) CloseAudioDevice();
            CloseWindow();
        }
        return 0;
    }

    /// <summary>A sound server's socket or an ALSA playback device; other systems are assumed to have one.</summary>
    internal static bool HasSoundDevice()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        try
        {
            return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcmC*p").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void ApplyVSync(int count)
    {
        if (count > 0) SetWindowState(ConfigFlags.VSyncHint);
        else ClearWindowState(ConfigFlags.VSyncHint);
    }

    private static void DescribeDevice()
    {
        int monitor = GetCurrentMonitor();
        Engine.Platform.DeviceInfo.ScreenWidth = GetMonitorWidth(monitor);
        Engine.Platform.DeviceInfo.ScreenHeight = GetMonitorHeight(monitor);
        int physicalMm = GetMonitorPhysicalWidth(monitor);
        Engine.Platform.DeviceInfo.ScreenDpi = physicalMm > 0 ? GetMonitorWidth(monitor) / (physicalMm / 25.4f) : 96f;
        Engine.Platform.DeviceInfo.GraphicsDeviceName = "OpenGL";
        Engine.Platform.DeviceInfo.GraphicsDeviceVersion = Rlgl.GetVersion().ToString();
    }

    private static void Screenshot(string path)
    {
        // The back buffer holds this frame until EndDrawing swaps it; flush what is still batched first.
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        bool ok = ExportImage(image, Path.GetFullPath(path));
        UnloadImage(image);
        if (!ok) Console.Error.WriteLine($"Could not write the screenshot to {path}.");
    }

    internal static Color ToRaylib(EColor c)
        => new((byte)Math.Clamp(MathF.Round(c.R * 255f), 0, 255), (byte)Math.Clamp(MathF.Round(c.G * 255f), 0, 255),
               (byte)Math.Clamp(MathF.Round(c.B * 255f), 0, 255), (byte)Math.Clamp(MathF.Round(c.A * 255f), 0, 255));
}

using System.Globalization;
using Engine.Raylib;
using Engine.Runtime;

namespace Nimbrel.App;

public static class Program
{
    public const string Usage = """
        Usage: dotnet run --project app -- [options]

          --scene KEY        start in the scene registered under KEY (default: SCN_GlobalScene, the game's own
                             start-up), or level:FILE to play a level document (for example
                             level:content/levels/community/demo_first_steps.json); every scene but the game's
                             own keeps its files in a "demo" folder of the data directory, apart from the player's
          --headless         run without a window (needs --frames)
          --frames N         run N frames, then exit
          --screenshot FILE  after the last frame (--frames N), write the window's image to FILE (PNG)
          --qr-image FILE    a PNG that stands in for a camera, for the QR code screens
          --size WxH         the window's size in pixels (default 1280x720)
          --control          read driver commands (sync, window, shot, probe, quit) from standard input
          --help             show this text
        """;

    public static int Main(string[] args) => Start(args, dataDirectory: null);

    /// <param name="dataDirectory">Where the run keeps its files instead of the player's data directory (tests).</param>
    internal static int Start(string[] args, string? dataDirectory)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.Error != null)
        {
            Console.Error.WriteLine(parsed.Error);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (parsed.Help)
        {
            Console.WriteLine(Usage);
            return 0;
        }
        return Run(parsed, dataDirectory);
    }

    internal static int Run(CommandLine options, string? dataDirectory = null)
    {
        var sink = new ConsoleLogSink { MinimumLevel = LogLevel.Warning };
        Log.AddSink(sink);
        UnhandledExceptionEventHandler? onUnhandled = null;
        try
        {
            // The world comes first: scene builders and the stand-in camera belong to it.
            var world = World.CreateNew();
            if (dataDirectory != null) Engine.Platform.DataDirectory.Override = dataDirectory;
            // Demo scenes never touch the player's save, account or preferences: they (and their server's
            // database) live in a folder of their own.
            if (options.Scene != Scenes.DefaultKey)
                Engine.Platform.DataDirectory.Override = Scenes.DemoDataDirectory(Engine.Platform.DataDirectory.Override ?? Engine.Platform.DataDirectory.DefaultPath());
            Scenes.RegisterAll();
            if (options.QrImage != null)
            {
                var picture = File.Exists(options.QrImage) ? Engine.Platform.Png.Decode(File.ReadAllBytes(options.QrImage)) : null;
                if (picture == null)
                {
                    Console.Error.WriteLine($"--qr-image: '{options.QrImage}' is not a readable PNG file.");
                    return 2;
                }
                Engine.Platform.DeviceCameras.StandInPicture = picture;
            }
            Nimbrel.LevelEditor.LevelScene.RegisterDocument(options.Scene);
            if (!SceneManager.HasBuilder(options.Scene))
            {
                Console.Error.WriteLine($"Unknown scene '{options.Scene}'. Known scenes: {string.Join(", ", Scenes.Keys)}.");
                return 2;
            }
            if (DataDirectoryCheck.Problem() is { } problem)
            {
                Console.Error.WriteLine(problem);
                return 2;
            }
            if (options.Scene == Scenes.DefaultKey && ContentCheck.Problem() is { } damaged)
            {
                Console.Error.WriteLine(damaged);
                if (options.Headless) return 2;
                ContentCheck.RegisterScene(damaged);
                world.SceneManager.LoadScene(ContentCheck.SceneKey);
                new RaylibHost(world, new RaylibHostOptions { Frames = options.Frames, ScreenshotPath = options.Screenshot, Width = options.Width, Height = options.Height }).Run();
                return 2;
            }
            // The window always has its server; headless runs start it only for the game's own start-up. It starts
            // while the window opens and is waited for before the first frame.
            var pending = !options.Headless || options.Scene == Scenes.DefaultKey ? LocalBackend.BeginIfLocal() : null;
            Nimbrel.Server.NimbrelServer? backend = null;
            void AwaitBackend() => backend = pending?.Wait();
            try
            {
                if (options.Headless)
                {
                    AwaitBackend();
                    var host = new HeadlessHost(world, isolated: false);
                    host.World.SceneManager.LoadScene(options.Scene);
                    host.Step(options.Frames);
                    host.World.Quit();
                    return 0;
                }
                if (StartupProbe.Enabled) StartupProbe.Attach(world);
                world.SceneManager.LoadScene(options.Scene);
                if (options.Control) sink.MinimumLevel = LogLevel.Info;
                return new RaylibHost(world, new RaylibHostOptions
                {
                    Frames = options.Frames, ScreenshotPath = options.Screenshot,
                    Width = options.Width, Height = options.Height,
                    ControlInput = options.Control ? Console.In : null, ControlOutput = options.Control ? Console.Out : null,
                    BeforeFirstFrame = AwaitBackend,
                }).Run();
            }
            finally
            {
                // A window that never opened still leaves a server to stop.
                if (backend == null && pending != null) AwaitBackend();
                LocalBackend.Stop(backend);
            }
        }
        finally
        {
            if (onUnhandled != null) AppDomain.CurrentDomain.UnhandledException -= onUnhandled;
            Log.RemoveSink(sink);
        }
    }
}

/// <summary>The parsed command line.</summary>
internal sealed class CommandLine
{
    public string Scene { get; private set; } = Scenes.DefaultKey;
    public bool Headless { get; private set; }
    public int Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public string? QrImage { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public bool Control { get; private set; }
    public bool Help { get; private set; }
    public string? Error { get; private set; }

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                c.Error = $"Option {a} needs a value.";
                return null;
            }
            switch (a)
            {
                case "--help" or "-h": c.Help = true; break;
                case "--headless": c.Headless = true; break;
                case "--scene":
                    if (Value() is { } s) c.Scene = s;
                    break;
                case "--qr-image":
                    if (Value() is { } q) c.QrImage = q;
                    break;
                case "--screenshot":
                    if (Value() is { } f) c.Screenshot = f;
                    break;
                case "--control": c.Control = true; break;
                case "--size":
                    if (Value() is { } size)
                    {
                        var wh = size.Split('x');
                        if (wh.Length != 2 || !int.TryParse(wh[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                            || !int.TryParse(wh[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) || w < 64 || h < 64 || w > 8192 || h > 8192)
                            c.Error = $"--size needs WIDTHxHEIGHT in pixels (64 to 8192), not '{size}'.";
                        else (c.Width, c.Height) = (w, h);
                    }
                    break;
                case "--frames":
                    if (Value() is { } n)
                    {
                        if (!int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames <= 0)
                            c.Error = $"--frames needs a positive whole number, not '{n}'.";
                        else c.Frames = frames;
                    }
                    break;
                default:
                    c.Error = $"Unknown option '{a}'.";
                    break;
            }
            if (c.Error != null) return c;
        }
        if (c.Headless && c.Frames == 0) c.Error = "--headless needs --frames N.";
        else if (c.Screenshot != null && c.Frames == 0) c.Error = "--screenshot needs --frames N.";
        else if (c.Screenshot != null && c.Headless) c.Error = "--screenshot needs the window; leave out --headless.";
        return c;
    }
}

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
            Nimbrel.LevelEditor.LevelEditorScene.RegisterDocument(options.Scene);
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

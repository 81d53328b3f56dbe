using Engine.Hosting;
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
          --open URL         the address the game was opened with: a level ("?training=c1_l2") or a community
                             level ("?code=...") to open from the main menu
          --size WxH         the window's size in pixels (default 1280x720)
          --control          read driver commands (sync, window, shot, probe, quit) from standard input
          --help             show this text
        """;

    public static int Main(string[] args)
    {
        StartupProbe.Mark("main");
        return Start(args, dataDirectory: null);
    }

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
        EventHandler<UnobservedTaskExceptionEventArgs>? onUnobserved = null;
        try
        {
            // The world comes first: scene builders and the stand-in camera belong to it.
            var world = World.CreateNew();
            StartupProbe.Mark("world");
            if (dataDirectory != null) Protocol.Platform.DataDirectory.Override = dataDirectory;
            // Demo scenes never touch the player's save, account or preferences: they (and their server's
            // database) live in a folder of their own.
            if (options.Scene != Scenes.DefaultKey)
                Protocol.Platform.DataDirectory.Override = Scenes.DemoDataDirectory(Protocol.Platform.DataDirectory.Override ?? Protocol.Platform.DataDirectory.DefaultPath());
            // An exception no one catches, on any thread, is reported into this run's data directory before the
            // process ends.
            string? data = Protocol.Platform.DataDirectory.Override;
            onUnhandled = (_, e) => { if (e.ExceptionObject is Exception x) Nimbrel.Flow.CrashReporting.ReportUnhandled(world, data, x); };
            onUnobserved = (_, e) => Nimbrel.Flow.CrashReporting.ReportUnhandled(world, data, e.Exception);
            AppDomain.CurrentDomain.UnhandledException += onUnhandled;
            TaskScheduler.UnobservedTaskException += onUnobserved;
            Scenes.RegisterAll();
            Engine.Platform.LaunchAddress.Value = options.OpenAddress;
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
            StartupProbe.Mark("scenes");
            if (DataDirectoryCheck.Problem() is { } problem)
            {
                Console.Error.WriteLine(problem);
                return 2;
            }
            if (Nimbrel.Flow.CrashReporting.TakeLastRunNotice() is { } notice) Console.Error.WriteLine(notice);
            return options.Headless ? RunHeadless(options, world) : RunWindow(options, world, sink);
        }
        finally
        {
            if (onUnhandled != null) AppDomain.CurrentDomain.UnhandledException -= onUnhandled;
            if (onUnobserved != null) TaskScheduler.UnobservedTaskException -= onUnobserved;
            Log.RemoveSink(sink);
        }
    }

    private static int RunHeadless(CommandLine options, World world)
    {
        if (options.Scene == Scenes.DefaultKey && ContentCheck.Problem() is { } damaged)
        {
            Console.Error.WriteLine(damaged);
            return 2;
        }
        // Headless runs start the server only for the game's own start-up.
        var pending = options.Scene == Scenes.DefaultKey ? LocalBackend.BeginIfLocal() : null;
        Nimbrel.Server.NimbrelServer? backend = null;
        try
        {
            backend = pending?.Wait();
            var host = new HeadlessHost(world, isolated: false);
            FirstScene.Load(host.World, options.Scene);
            host.Step(options.Frames);
            host.World.Quit();
            return 0;
        }
        finally
        {
            if (backend == null && pending != null) backend = pending.Wait();
            LocalBackend.Stop(backend);
        }
    }

    private static int RunWindow(CommandLine options, World world, ConsoleLogSink sink)
    {
        if (RaylibHost.DisplayProblem() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return 3;
        }
        // Opening the window with its GL context takes a few hundred milliseconds on this thread (Raylib's calls
        // stay on it); meanwhile another thread checks the content, starts the server and builds the first scene.
        // Nothing of the world runs on this thread until that work is joined, before the first frame.
        int exitCode = 0;
        LocalBackend.Pending? pending = null;
        var prepared = Task.Run(() =>
        {
            // Damaged content starts no server (nor reads its settings): the one line about it is all that is said.
            if (options.Scene == Scenes.DefaultKey && ContentCheck.Problem() is { } damaged)
            {
                Console.Error.WriteLine(damaged);
                ContentCheck.RegisterScene(damaged);
                world.SceneManager.LoadScene(ContentCheck.SceneKey);
                exitCode = 2;
                return;
            }
            StartupProbe.Mark("content checked");
            // The window always has its server. Its start need not hold up the first frames: requests wait for it.
            pending = LocalBackend.BeginIfLocal(warmUp: true);
            if (pending != null) Engine.Platform.Http.HttpService.HoldUntil(pending.Ready);
            if (StartupProbe.Enabled) StartupProbe.Attach(world);
            if (options.Scene == Scenes.DefaultKey) DatabaseResetNotice.Attach(world);
            FirstScene.Load(world, options.Scene);
            StartupProbe.Mark("scene built");
        });
        bool joined = false;
        void Join()
        {
            joined = true;
            StartupProbe.Mark("window open");
            prepared.GetAwaiter().GetResult();
            if (options.Control) sink.MinimumLevel = LogLevel.Info;
        }
        try
        {
            int code = new RaylibHost(world, new RaylibHostOptions
            {
                Frames = options.Frames, ScreenshotPath = options.Screenshot,
                Width = options.Width, Height = options.Height,
                ControlInput = options.Control ? Console.In : null, ControlOutput = options.Control ? Console.Out : null,
                BeforeFirstFrame = Join,
                // The start-up's steps each wait a frame or more: unheld frames bring the menu sooner. A fixed
                // frame count or a driver keeps the usual pace, so that what N frames show stays the same.
                UncappedWhile = options.Scene == Scenes.DefaultKey && options.Frames == 0 && !options.Control
                    ? StartupRoad.UncappedUntilMenu(world, () => exitCode == 0) : null,
            }).Run();
            // A window that never opened still waits for the work begun beside it.
            if (!joined) Join();
            return exitCode != 0 ? exitCode : code;
        }
        finally
        {
            if (!joined) prepared.ContinueWith(_ => { }, TaskScheduler.Default).Wait();
            Engine.Platform.Http.HttpService.HoldUntil(null);
            LocalBackend.Stop(pending?.Wait());
        }
    }
}

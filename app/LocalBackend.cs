using System.Net;
using System.Net.Sockets;
using Engine.Platform;
using Engine.Runtime;
using Nimbrel.Server;
using Protocol.Platform;
using Quillon.WebAPI;

namespace Nimbrel.App;

/// <summary>
/// The game does not run without its server: for the LOCAL environment (the default) the app starts the
/// local server in-process on 127.0.0.1, on a free port unless one is set, with its database in the
/// user's data directory, and points the request layer at it.
/// </summary>
internal static class LocalBackend
{
    public const string SettingsName = "server";

    /// <summary>A server starting in the background; <see cref="Wait"/> before the first request.</summary>
    public sealed class Pending
    {
        internal Pending(Task<NimbrelServer?> start, int port)
        {
            Start = start;
            // Someone may have taken the chosen port meanwhile: the request layer follows the server.
            Ready = start.ContinueWith(t =>
            {
                if (t.IsCompletedSuccessfully && t.Result is { } server && new Uri(server.Address).Port != port)
                    PointAt(new Uri(server.Address).Port);
            }, TaskScheduler.Default);
        }

        internal Task<NimbrelServer?> Start { get; }

        /// <summary>Done once the server answers, or could not start, and requests go to where it listens.</summary>
        public Task Ready { get; }

        /// <summary>The running server, or none when it could not start (the error is logged).</summary>
        public NimbrelServer? Wait()
        {
            Ready.GetAwaiter().GetResult();
            return Start.GetAwaiter().GetResult();
        }
    }

    /// <summary>The running server, or none when another environment is selected or the server cannot start.</summary>
    public static NimbrelServer? StartIfLocal() => BeginIfLocal()?.Wait();

    /// <summary>
    /// Starts the server on a background thread, so that the window opens meanwhile. The port is chosen at once,
    /// so the request layer knows the address before the server answers.
    /// </summary>
    /// <param name="warmUp">
    /// After the start, probe the server once from this process: its first answer (routes built, code compiled, the
    /// client's connection opened) costs a few hundred milliseconds, better spent while the window opens.
    /// </param>
    public static Pending? BeginIfLocal(bool warmUp = false)
    {
        var settings = Settings.Get(SettingsName);
        if (Nimbrel.Flow.Servers.ConfiguredEnvironment() != Nimbrel.Flow.Server.LOCAL) return null;
        string database;
        bool newDatabase;
        try
        {
            // The demo accounts come with a new data directory only, never into a database in use.
            newDatabase = !DataFiles.Exists(NimbrelServer.DatabaseFileName) || new FileInfo(DataDirectory.Combine(NimbrelServer.DatabaseFileName)).Length == 0;
            // The database holds accounts and saves: user-only, as the save file is.
            database = DataFiles.EnsureUserOnly(NimbrelServer.DatabaseFileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The local server could not start: " + e.Message);
            return null;
        }
        int port = Math.Clamp(settings.GetInt("local.port", 0), 0, 65535);
        if (port == 0) port = FreePort();
        PointAt(port);
        var start = Task.Run(async () =>
        {
            NimbrelServer server;
            try
            {
                server = await StartKeepingUnreadable(database, port, newDatabase);
            }
            catch (IOException) when (settings.GetInt("local.port", 0) == 0)
            {
                // Someone took the free port meanwhile: any other will do.
                server = await StartKeepingUnreadable(database, 0, newDatabase);
            }
            StartupProbe.Mark("server started");
            if (warmUp)
            {
                _ = WarmUp(server.Address);
            }
            return server;
        });
        var wrapped = start.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully) return (NimbrelServer?)t.Result;
            var e = t.Exception?.GetBaseException();
            if (e is IOException or InvalidOperationException or Microsoft.Data.Sqlite.SqliteException)
            {
                Log.Error("The local server could not start: " + e.Message);
                return null;
            }
            throw t.Exception!;
        }, TaskScheduler.Default);
        return new Pending(wrapped, port);
    }

    /// <summary>Where the database that could not be opened was kept, once the server started on a new one; else null.</summary>
    public static string? UnreadableDatabaseKeptAs { get; private set; }

    // A database file that is no database (damaged, or something else under its name) would stop the game for good:
    // it is kept aside and the server starts on a new one, so only the local accounts start again.
    private static async Task<NimbrelServer> StartKeepingUnreadable(string database, int port, bool newDatabase)
    {
        try
        {
            return await NimbrelServer.StartAsync(Options(database, port, newDatabase));
        }
        catch (Microsoft.Data.Sqlite.SqliteException e) when (e.SqliteErrorCode is SqliteNotADatabase or SqliteCorrupt)
        {
            string kept = Protocol.Platform.UnreadableCopies.KeepAside(database) ?? database;
            foreach (string suffix in new[] { "-wal", "-shm", "-journal" })
                if (File.Exists(database + suffix)) File.Move(database + suffix, kept + suffix, overwrite: true);
            DataFiles.EnsureUserOnly(NimbrelServer.DatabaseFileName);
            UnreadableDatabaseKeptAs = kept;
            Log.Warning($"The local server's database could not be opened ({e.Message}); the local accounts start again, the old file is kept as {kept}.");
            return await NimbrelServer.StartAsync(Options(database, port, seedDemo: true));
        }
    }

    private const int SqliteCorrupt = 11, SqliteNotADatabase = 26;

    private static async Task WarmUp(string address)
    {
        await Engine.Platform.Http.HttpService.SendAsync(new Engine.Platform.Http.HttpRequest(Engine.Platform.Http.HttpVerb.Head, address + "/api/ping") { FollowRedirects = false });
        StartupProbe.Mark("server warmed");
    }

    /// <summary>The seed file the server reads its connect replies and demo accounts from; empty: the content's own.</summary>
    public const string SeedSetting = "local.seed";

    private static ServerOptions Options(string database, int port, bool seedDemo) => new()
    {
        DatabasePath = database,
        Port = port,
        SeedDemo = seedDemo,
        SeedPath = Settings.Get(SettingsName).GetText(SeedSetting) is { Length: > 0 } seed ? seed : null,
        MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        ConsoleLog = false,
        LogProvider = new ServerLog(),
    };

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    // Until the start-up's server selection runs, requests go straight to the local server; tenants reach it as
    // subdomains of localhost.
    private static void PointAt(int port)
    {
        WebEnvironment.Initialize("http://127.0.0.1:" + port, "");
        Nimbrel.Flow.Servers.LocalHostOverride = "localhost:" + port;
    }

    public static void Stop(NimbrelServer? server) => server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
}

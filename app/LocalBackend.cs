using Engine.Platform;
using Engine.Runtime;
using Nimbrel.Server;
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
    public const string LocalEnvironment = "LOCAL";

    /// <summary>The running server, or none when another environment is selected or the server cannot start.</summary>
    public static NimbrelServer? StartIfLocal()
    {
        var settings = Settings.Get(SettingsName);
        if (!string.Equals(settings.GetText("environment", LocalEnvironment), LocalEnvironment, StringComparison.OrdinalIgnoreCase)) return null;
        try
        {
            // The demo accounts come with a new data directory only, never into a database in use.
            bool newDatabase = !File.Exists(DataDirectory.Combine(NimbrelServer.DatabaseFileName));
            // The database holds accounts and saves: user-only, as the save file is.
            string database = DataFiles.EnsureUserOnly(NimbrelServer.DatabaseFileName);
            var server = NimbrelServer.StartAsync(new ServerOptions
            {
                DatabasePath = database,
                Port = Math.Clamp(settings.GetInt("local.port", 0), 0, 65535),
                SeedDemo = newDatabase,
                MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
            }).GetAwaiter().GetResult();
            // Until the start-up's server selection runs, requests go straight to the local server; tenants
            // reach it as subdomains of localhost.
            WebEnvironment.Initialize(server.Address, "");
            Nimbrel.Flow.Servers.LocalHostOverride = "localhost:" + new Uri(server.Address).Port;
            return server;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or Microsoft.Data.Sqlite.SqliteException)
        {
            Log.Error("The local server could not start: " + e.Message);
            return null;
        }
    }

    public static void Stop(NimbrelServer? server) => server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
}

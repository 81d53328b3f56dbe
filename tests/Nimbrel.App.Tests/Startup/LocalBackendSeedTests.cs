/*
 * Starts and stops the game's local backend on different data directories and uses the demo
 * teacher's account as the sign that the seed ran. TeacherFoundOnStart does one full start, lookup
 * and stop, so calling it twice on a folder acts as two launches over the same database.
 */
using Engine.Runtime;
using Nimbrel.Server;
using Protocol.Platform;

namespace Nimbrel.App.Tests.Startup;

/// <summary>The game's own server seeds the demo accounts into a new database only.</summary>
public sealed class LocalBackendSeedTests : IDisposable
{
    public LocalBackendSeedTests() => World.CreateNew();

    private const string DemoTeacher = "Juf Demo";
    private readonly string m_Root = Directory.CreateTempSubdirectory("nimbrel-seed-").FullName;

    public void Dispose()
    {
        // The override is static and would otherwise carry this test's deleted folder into the
        // next one.
        DataDirectory.Override = null;
        try { Directory.Delete(m_Root, true); } catch (IOException) { }
    }

    private bool TeacherFoundOnStart(string directory)
    {
        DataDirectory.Override = directory;
        var server = LocalBackend.StartIfLocal();
        Assert.NotNull(server);
        // The server is stopped even when the lookup throws, so the next start finds the database
        // released.
        try { return server!.Repository.FindAccountByName(DemoTeacher) is not null; }
        finally { LocalBackend.Stop(server); }
    }

    [Fact]
    public async Task A_new_data_directory_gets_the_demo_accounts_and_a_database_in_use_never_does()
    {
        string fresh = Path.Combine(m_Root, "fresh");
        Assert.True(TeacherFoundOnStart(fresh));
        // The second start finds a database in use; the teacher is still there because the first
        // start stored it.
        Assert.True(TeacherFoundOnStart(fresh));

        // A database that a standalone server made without the seed stays without it.
        string used = Path.Combine(m_Root, "used");
        Directory.CreateDirectory(used);
        // Starting the server and disposing it at once leaves a database without demo accounts.
        await (await NimbrelServer.StartAsync(new ServerOptions { DatabasePath = Path.Combine(used, NimbrelServer.DatabaseFileName) })).DisposeAsync();
        Assert.False(TeacherFoundOnStart(used));
    }

    [Fact]
    public void A_database_that_is_no_database_is_kept_aside_and_the_server_starts_on_a_new_one()
    {
        string data = Path.Combine(m_Root, "damaged");
        Directory.CreateDirectory(data);
        string database = Path.Combine(data, NimbrelServer.DatabaseFileName);
        File.WriteAllText(database, "somebody's notes, not a database");
        using var log = Log.Capture();
        Assert.True(TeacherFoundOnStart(data));
        Assert.Equal("somebody's notes, not a database", File.ReadAllText(database + ".unreadable"));
        Assert.Equal(database + ".unreadable", LocalBackend.UnreadableDatabaseKeptAs);
        Assert.Single(log.Entries, e => e.Text.Contains("the local accounts start again", StringComparison.Ordinal));

        // The next start opens the new database and keeps the old copy as it is.
        Assert.True(TeacherFoundOnStart(data));
        // A second copy would mean that the replacement database had been taken for unreadable as
        // well.
        Assert.False(File.Exists(database + ".unreadable.1"));
    }
}

using Nimbrel.Server;
using Engine.Runtime;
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
        DataDirectory.Override = null;
        try { Directory.Delete(m_Root, true); } catch (IOException) { }
    }

    private bool TeacherFoundOnStart(string directory)
    {
        DataDirectory.Override = directory;
        var server = LocalBackend.StartIfLocal();
        Assert.NotNull(server);
        try { return server!.Repository.FindAccountByName(DemoTeacher) is not null; }
        finally { LocalBackend.Stop(server); }
    }

    [Fact]
    public async Task A_new_data_directory_gets_the_demo_accounts_and_a_database_in_use_never_does()
    {
        string fresh = Path.Combine(m_Root, "fresh");
        Assert.True(TeacherFoundOnStart(fresh));
        Assert.True(TeacherFoundOnStart(fresh));

        // A database that a standalone server made without the seed stays without it.
        string used = Path.Combine(m_Root, "used");
        Directory.CreateDirectory(used);
        await (await NimbrelServer.StartAsync(new ServerOptions { DatabasePath = Path.Combine(used, NimbrelServer.DatabaseFileName) })).DisposeAsync();
        Assert.False(TeacherFoundOnStart(used));
    }
}

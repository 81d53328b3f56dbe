/*
 * Starts a real server on a temporary folder, makes one call that writes to the database, and
 * reads the Unix modes of what lies on disk. ModesWhileRunningAsync does this for both tests: one
 * lets the server choose its data folder, the other hands it a database file whose mode was
 * widened beforehand. The data folder override is static, so Dispose resets it for the tests that
 * follow.
 */
using Nimbrel.Server.Tests.Accounts;
using Protocol.Cipher;
using Protocol.Envelope;
using Protocol.Platform;

namespace Nimbrel.Server.Tests.Storage;

/// <summary>The standalone server's own files: its data folders and its database with the "-wal" and "-shm" beside it.</summary>
[Collection(ProcessEnvironmentCollection.Name)]
public sealed class PrivateDatabaseTests : IDisposable
{
    /// <summary>
    /// Mode 644: the owner reads and writes, the group and others read.
    /// </summary>
    private const UnixFileMode Shared = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    private readonly string m_Root = Directory.CreateTempSubdirectory("nimbrel-private-db-").FullName;

    public void Dispose()
    {
        DataDirectory.Override = null;
        try { Directory.Delete(m_Root, recursive: true); } catch (IOException) { }
    }

    private async Task<Dictionary<string, UnixFileMode>> ModesWhileRunningAsync(string? databasePath)
    {
        // The server lives until this method returns. The modes have to be read before that,
        // because SQLite normally removes the "-wal" and "-shm" files when the last connection
        // closes.
        await using var server = await NimbrelServer.StartAsync(new ServerOptions { DatabasePath = databasePath, PasswordIterations = 1000 });
        using var http = new HttpClient();
        // A write, so that the write-ahead log has something in it.
        string data = WebEnvelope.Seal(ServerFixture.Envelope("registerdummy", ("username", "Eigenaar")), PayloadCipher.RequestKeySet);
        using var response = await http.PostAsync(server.Address + "/api/call",
            new FormUrlEncodedContent(new Dictionary<string, string> { [WebEnvelope.FormField] = data }));
        var reply = WebEnvelope.Open(await response.Content.ReadAsStringAsync(), PayloadCipher.ReplyKeySet);
        // A single 0 in the error list is the reply to a call that succeeded. A refused call might
        // have written nothing.
        Assert.Equal(new[] { 0 }, ServerFixture.Errors(reply!));
        return Directory.GetFileSystemEntries(m_Root, "*", SearchOption.AllDirectories)
            .ToDictionary(p => Path.GetRelativePath(m_Root, p), p => File.GetUnixFileMode(p));
    }

    [Fact]
    public async Task The_default_data_folder_and_the_database_files_are_user_only()
    {
        // Windows has no Unix file modes and .NET throws there when they are read, so the test
        // ends early and passes.
        if (OperatingSystem.IsWindows()) return;
        DataDirectory.Override = Path.Combine(m_Root, "share", "nimbrel");
        var modes = await ModesWhileRunningAsync(null);

        string db = Path.Combine("share", "nimbrel", NimbrelServer.DatabaseFileName);
        // The folders "share" and "share/nimbrel" do not start with the database path, so they are
        // left out here. The loop below holds them to the folder mode instead.
        Assert.Equal(new[] { db, db + "-shm", db + "-wal" }, modes.Keys.Where(k => k.StartsWith(db, StringComparison.Ordinal)).Order());
        foreach (var (entry, mode) in modes)
            Assert.True(mode == (entry.StartsWith(db, StringComparison.Ordinal) ? PrivateFiles.FileMode : PrivateFiles.FolderMode), $"{entry}: {mode}");
    }

    [Fact]
    public async Task A_database_another_program_made_readable_to_others_is_taken_back()
    {
        if (OperatingSystem.IsWindows()) return;
        string db = Path.Combine(m_Root, "server.db");
        // A first start and stop leaves an existing database behind, whose mode can then be
        // widened. The second start has to narrow it again.
        await using (var first = await NimbrelServer.StartAsync(new ServerOptions { DatabasePath = db, PasswordIterations = 1000 })) { }
        File.SetUnixFileMode(db, Shared);

        var modes = await ModesWhileRunningAsync(db);
        Assert.Equal(PrivateFiles.FileMode, modes["server.db"]);
        Assert.Equal(PrivateFiles.FileMode, modes["server.db-wal"]);
        Assert.Equal(PrivateFiles.FileMode, modes["server.db-shm"]);
    }
}

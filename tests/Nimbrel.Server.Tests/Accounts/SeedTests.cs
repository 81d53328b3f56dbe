/*
 * Starts servers from command-line arguments and counts which accounts of the seed file exist in
 * their databases, then checks the password hashes in that file. The seed file itself supplies the
 * expected names, so the tests follow it when accounts are added or removed. Databases live in a
 * temporary directory that is made and removed around each test.
 */
using Microsoft.Extensions.Logging;
using Nimbrel.Server.Security;
using Protocol.Json;
using Protocol.Platform;

namespace Nimbrel.Server.Tests.Accounts;

/// <summary>Accounts with known passwords exist only when the seed is asked for.</summary>
public sealed class SeedTests : IDisposable
{
    private readonly string m_Directory = Path.Combine(Path.GetTempPath(), "nimbrel-seed-tests-" + Guid.NewGuid().ToString("N"));

    public SeedTests() => Directory.CreateDirectory(m_Directory);

    public void Dispose()
    {
        // A file still in use may block the deletion; the leftover directory must not fail the
        // test.
        try { Directory.Delete(m_Directory, recursive: true); } catch (IOException) { }
    }

    private static JsonNode SeedFile() => JsonNode.Parse(File.ReadAllText(ContentDirectory.Resolve(Seed.DefaultPath)!))!;

    /// <summary>
    /// Parses the arguments with the program's own parser but passes on only the database path and
    /// the seed flag. The server is disposed on return, so a second call can open the same database
    /// as a restart would.
    /// </summary>
    private async Task<string[]> SeedAccountsFoundAsync(params string[] args)
    {
        var options = Program.OptionsFrom(args);
        await using var server = await NimbrelServer.StartAsync(new ServerOptions
        {
            DatabasePath = options.DatabasePath,
            SeedDemo = options.SeedDemo,
            MinimumLogLevel = LogLevel.Warning,
        });
        return SeedFile()["accounts"].Select(a => a["username"].AsString)
            .Where(n => server.Repository.FindAccountByName(n) is not null).ToArray();
    }

    [Fact]
    public async Task A_standalone_server_on_a_fresh_database_has_no_seeded_accounts_unless_asked()
    {
        string database = Path.Combine(m_Directory, "plain.db");
        Assert.Empty(await SeedAccountsFoundAsync("--database", database));
        // Nor does a later start of the same database.
        Assert.Empty(await SeedAccountsFoundAsync("--database", database));

        string seeded = Path.Combine(m_Directory, "seeded.db");
        // Equal counts mean that every account in the file was found.
        Assert.Equal(SeedFile()["accounts"].Count, (await SeedAccountsFoundAsync("--database", seeded, "--seed-demo")).Length);
    }

    [Fact]
    public void The_shipped_hashes_are_salted_hashes_of_the_seed_passwords()
    {
        var hashes = new HashSet<string>();
        foreach (JsonNode account in SeedFile()["accounts"])
        {
            string hash = account["password_hash"].AsString;
            Assert.True(PasswordHasher.IsWellFormed(hash), account["username"].AsString);
            Assert.True(PasswordHasher.Verify(account["password"].AsString, hash), account["username"].AsString);
            // The salt is the third field between dollar signs, as "a$b$c$d" gives "c". Add
            // returns false for a value already in the set, so two accounts with one salt fail
            // here.
            Assert.True(hashes.Add(hash.Split('$')[2]), "a salt is shared");
        }
    }
}

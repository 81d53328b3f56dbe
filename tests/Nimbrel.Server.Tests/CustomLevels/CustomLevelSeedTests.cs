/*
 * Starts real servers on database files in a temporary directory and checks what seeding leaves in
 * them. One test starts twice on the same database to show that the second start adds nothing. The
 * other gives a seed file that names a missing level document, and expects the server to start,
 * keep the account and log the failure.
 */
using Microsoft.Extensions.Logging;
using Nimbrel.Server.Api;
using Nimbrel.Server.Tests.Accounts;
using Protocol.Json;

namespace Nimbrel.Server.Tests.CustomLevels;

/// <summary>The seeded community levels: fixed codes, public, with pictures, made once.</summary>
public sealed class CustomLevelSeedTests : IDisposable
{
    private static readonly string[] s_Codes = { "DEM-000-001", "DEM-000-002", "DEM-000-003", "DEM-000-004" };
    /// <summary>
    /// A new directory for each test, as xUnit makes an instance for each, so no test meets
    /// another's database.
    /// </summary>
    private readonly string m_Directory = Path.Combine(Path.GetTempPath(), "nimbrel-level-seed-" + Guid.NewGuid().ToString("N"));

    public CustomLevelSeedTests() => Directory.CreateDirectory(m_Directory);

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one; the directory is
        // then left behind.
        try { Directory.Delete(m_Directory, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task The_four_community_levels_are_seeded_once_with_pictures_and_the_admin_is_an_admin()
    {
        string database = Path.Combine(m_Directory, "seeded.db");
        // The server is disposed at the end of each round, so the second start opens a finished
        // database. Seeding again would give eight levels, or clashing codes, where four are
        // expected.
        for (int start = 0; start < 2; start++)
        {
            await using var server = await NimbrelServer.StartAsync(new ServerOptions
            {
                DatabasePath = database, SeedDemo = true, MinimumLogLevel = LogLevel.Warning,
            });
            Assert.Equal("admin", server.Repository.FindAccountByName("Beheer Demo")!.Type);
            var admin = server.Repository.FindAccountByName("Beheer Demo")!;
            Assert.Equal(4, server.Repository.CountCustomLevelsOf(admin.Id));
            foreach (string code in s_Codes)
            {
                var level = server.Repository.FindCustomLevel(code)!;
                Assert.True(level.Public);
                var document = JsonNode.Parse(level.Sectors)!;
                Assert.True(document.IsArray && document.Count > 0, code);
                // Verify reads the stored picture and returns its size, so a missing or damaged
                // image fails here too.
                Assert.Equal((256, 256), PngImage.Verify(server.Repository.GetCustomLevelImage(level.ImageName!)!));
            }
        }
    }

    [Fact]
    public async Task A_seed_error_met_while_the_host_is_built_reaches_the_server_log()
    {
        string seedDirectory = Path.Combine(m_Directory, "server");
        Directory.CreateDirectory(seedDirectory);
        string seed = Path.Combine(seedDirectory, "seed.json");
        // The document path points at a file that is never written, so the account can be seeded
        // and the level cannot.
        File.WriteAllText(seed, """
            { "accounts": [ { "username": "Maker", "password": "geheim123" } ],
              "custom_levels": [ { "code": "DEM-000-009", "creator": "Maker", "document": "levels/missing.json", "name": "Weg" } ] }
            """);
        var log = new CapturingLoggerProvider();
        await using var server = await NimbrelServer.StartAsync(new ServerOptions
        {
            DatabasePath = Path.Combine(m_Directory, "logged.db"), SeedDemo = true, SeedPath = seed, PasswordIterations = 1000,
            MinimumLogLevel = LogLevel.Warning, LogProvider = log,
        });
        // The account is there although its level failed: one bad entry stops neither the start
        // nor the rest of the seed.
        Assert.NotNull(server.Repository.FindAccountByName("Maker"));
        // Both texts must stand in one line, so the log ties the cause to the level's code.
        Assert.Contains(log.Lines, l => l.Contains("DEM-000-009", StringComparison.Ordinal) && l.Contains("no readable document", StringComparison.Ordinal));
    }
}

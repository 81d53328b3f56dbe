/*
 * Builds a SQLite file at an older schema version, fills it through raw SQL, then runs the
 * remaining migrations and checks what they left. Execute and Rows open their own connections, so
 * the old rows go in and the new ones come out without help from the repository's queries. The
 * order matters: the old schema has to exist before the inserts, and the inserts have to be there
 * before the last migration reads them.
 */
using Microsoft.Data.Sqlite;
using Nimbrel.Server.Storage;

namespace Nimbrel.Server.Tests.Storage;

/// <summary>A database from before the best-run table: its logged plays become one best run per player and level.</summary>
public sealed class BestRunMigrationTests : IDisposable
{
    private readonly string m_Root = Directory.CreateTempSubdirectory("nimbrel-migration-").FullName;

    public void Dispose()
    {
        // Pooled connections can keep the database file open, and Windows refuses to delete an
        // open file. An IOException that still comes is swallowed, so a leftover folder does not
        // fail the test.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(m_Root, recursive: true); } catch (IOException) { }
    }

    private static void Execute(string database, string sql)
    {
        // Without pooling the file handle goes when the connection is disposed, so nothing lingers
        // between the steps of the test.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static List<string> Rows(string database, string sql)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        using var r = cmd.ExecuteReader();
        // A row becomes its values joined by spaces in the invariant culture, such as "2 4000 3
        // ada best". An SQL NULL becomes empty text.
        var rows = new List<string>();
        while (r.Read()) rows.Add(string.Join(" ", Enumerable.Range(0, r.FieldCount).Select(i => Convert.ToString(r.GetValue(i), System.Globalization.CultureInfo.InvariantCulture))));
        return rows;
    }

    // The schema's version before the best-run table came; later migrations follow it.
    private const long BeforeBestRuns = 3;

    [Fact]
    public void Each_players_best_victory_is_kept_with_its_demo_the_plays_stay_for_the_hot_list_without_theirs()
    {
        string database = Path.Combine(m_Root, "server.db");
        var older = new SqliteServerRepository(database, TimeProvider.System);
        older.MigrateTo(BeforeBestRuns);
        // The run 'ada died' has the fewest actions and the shortest time of account 2, so it
        // would win if the migration did not look at the result. Only rows with result 1 may
        // become best runs.
        Execute(database, """
            INSERT INTO accounts (id, username, created_at) VALUES (1, 'Maker', '2026-01-01T00:00:00Z'), (2, 'Ada', '2026-01-01T00:00:00Z'), (3, 'Bo', '2026-01-01T00:00:00Z');
            INSERT INTO custom_levels (id, code, name, creator_id, sectors, created_at) VALUES (10, 'AAA-AAA-AAA', 'Pad', 1, '[]', '2026-01-01T00:00:00Z');
            INSERT INTO custom_level_plays (level_id, account_id, result, time_ms, action_count, demo, played_at) VALUES
                (10, 2, 1, 9000, 5, 'ada slow', '2026-01-02T00:00:00Z'),
                (10, 2, 1, 4000, 3, 'ada best', '2026-01-03T00:00:00Z'),
                (10, 2, 2, 1000, 1, 'ada died', '2026-01-04T00:00:00Z'),
                (10, 3, 1, 3000, 4, 'bo', '2026-01-05T00:00:00Z'),
                (10, 3, 4, 500, 1, 'bo quit', '2026-01-06T00:00:00Z');
            """);

        new SqliteServerRepository(database, TimeProvider.System).Migrate();

        // Fewest actions first, then the shorter time; a death or a quit is no run to keep.
        Assert.Equal(new[] { "2 4000 3 ada best", "3 3000 4 bo" },
            Rows(database, "SELECT account_id, time_ms, action_count, demo FROM custom_level_best_runs ORDER BY account_id"));
        // The five plays remain, with demos of length 0. Demos set to NULL would make the sum NULL
        // and the row "5 ", so this also shows that they are empty text.
        Assert.Equal(new[] { "5 0" }, Rows(database, "SELECT COUNT(*), SUM(length(demo)) FROM custom_level_plays"));
        Assert.Equal("Ada", new SqliteServerRepository(database, TimeProvider.System).BestCustomLevelPlay(10)!.Username);
        Assert.Equal(new[] { SqliteServerRepository.MigrationCount.ToString(System.Globalization.CultureInfo.InvariantCulture) }, Rows(database, "PRAGMA user_version"));
    }
}

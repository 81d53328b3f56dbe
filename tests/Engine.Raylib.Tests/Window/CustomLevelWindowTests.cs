/*
 * Clicks through the details, rating and report panels of a seeded community level, then reads the
 * player's choices back from the server's database. The screen side is checked through labels,
 * probes and exact pixels, with WaitForElement pausing until a panel exists. StoredChoices opens
 * the SQLite file under the session's data directory, so it is called only after the save messages
 * have been awaited.
 */
using Microsoft.Data.Sqlite;

namespace Engine.Raylib.Tests.Window;

/// <summary>A seeded community level in the real window: its details panel over the level, used by pointer clicks.</summary>
[Collection(WindowCollection.Name)]
public class CustomLevelWindowTests(WindowHarness window)
{
    /// <summary>
    /// Returns as soon as the element can be probed, whatever its size. Each miss runs two frames,
    /// so the default of 600 tries can take 1200 frames before the test fails with the last 40
    /// output lines.
    /// </summary>
    private static void WaitForElement(WindowSession app, string name, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (app.Probe(name) != null) return;
            app.Frames(2);
        }
        Assert.Fail($"{name} was not shown.\n{string.Join("\n", app.Output.TakeLast(40))}");
    }

    private static (long Favorited, long Rating, long Report) StoredChoices(string database, string code)
    {
        // Read-only mode makes a missing database fail on opening instead of creating an empty
        // one, and without pooling the file is released when the connection is disposed.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT u.favorited, u.rating, u.report FROM custom_level_user_data u JOIN custom_levels l ON l.id = u.level_id
            WHERE l.code = $code
            """;
        command.Parameters.AddWithValue("$code", code);
        using var reader = command.ExecuteReader();
        Assert.True(reader.Read(), "the server holds no choices of the player for " + code);
        return (reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2));
    }

    [SkippableFact]
    public void A_guest_opens_the_details_over_the_level_favourites_rates_and_reports_it_and_the_server_keeps_it()
    {
        using var app = window.Start(Nimbrel.Demo.CommunityLevelDemo.Key, 1280, 720);
        app.WaitFor("Run started", TimeSpan.FromSeconds(60));
        WaitForElement(app, "BU_OpenDetails");

        app.ClickOn("BU_OpenDetails");
        app.Frames(30);
        Assert.Equal("Eerste stappen", app.Text("LA_LevelName"));
        Assert.Equal("DEM-000-001", app.Text("LA_LevelCode"));
        Assert.Equal("Gemaakt door Beheer Demo", app.Text("LA_CreatorName"));
        Assert.Equal("Nog niet gespeeld", app.Text("LA_ClearRate"));

        // The panel is drawn over the level: ink in its padding, the level's night beside it.
        var shot = app.Shot();
        var panel = app.Probe("VE_CustomLevelPanel")!.Value;
        // Samples 12 units in from the bottom left corner, to land in the padding and not on a
        // control. The colour has to match exactly here, without a tolerance.
        var inPanel = shot.GetPixel((int)((panel.X + 12) * app.Scale), (int)((panel.Y + panel.Height - 12) * app.Scale));
        Assert.True(inPanel is { R: 0x24, G: 0x30, B: 0x7A }, $"the panel's ink is not drawn: ({inPanel.R}, {inPanel.G}, {inPanel.B})");
        var beside = shot.GetPixel((int)((panel.X + panel.Width + 24) * app.Scale), (int)((panel.Y + panel.Height - 12) * app.Scale));
        Assert.False(beside is { R: 0x24, G: 0x30, B: 0x7A }, "the panel reaches past its edge");

        app.ClickOn("TO_Favorite");
        app.ClickOn("BU_Rating");
        WaitForElement(app, "VE_RatingPanel");
        app.ClickOn("TO_RatingFun");
        app.ClickOn("TO_RatingSmart");
        app.ClickOn("BU_RatingDone");
        app.WaitFor("Saving custom level save data succeeded");
        Assert.Null(app.Probe("VE_RatingPanel"));

        app.ClickOn("BU_Report");
        WaitForElement(app, "VE_ReportPanel");
        app.ClickOn("TO_ReportReason2");
        app.ClickOn("BU_ReportDone");
        app.WaitFor("Saving custom level save data succeeded");

        // The app's own server wrote it to its database as it answered.
        string database = Path.Combine(app.DataDirectory, "demo", Nimbrel.Server.NimbrelServer.DatabaseFileName);
        // The values follow the order of the SELECT: favorited, rating, report. Rating is 2 after
        // both the fun and the smart toggle were clicked.
        Assert.Equal((1L, 2L, 2L), StoredChoices(database, "DEM-000-001"));
    }
}

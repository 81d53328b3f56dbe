using Engine.Platform;
using Engine.Runtime;
using Nimbrel.App.Tests.Flow;

namespace Engine.Raylib.Tests.Window;

/// <summary>
/// The main menu in the real window after the new player's road: the data directory is the one the road leaves,
/// made by playing it headless here (title page, guest, quick play for each level won by its tester bot), and the
/// app then starts on it, as a player's next start of the game does.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CampaignDoneWindowTests(WindowHarness window) : IDisposable
{
    private readonly string m_Root = Directory.CreateTempSubdirectory("nimbrel-campaign-window-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(m_Root, true); } catch (IOException) { }
    }

    private static void Save(Image image, string name)
    {
        string? folder = Environment.GetEnvironmentVariable("NIMBREL_SHOTS");
        if (!string.IsNullOrEmpty(folder)) File.WriteAllBytes(Path.Combine(folder, name), Png.Encode(image));
    }

    private static bool Near(Rgba32 p, Rgba32 q, int by = 24) => Math.Abs(p.R - q.R) <= by && Math.Abs(p.G - q.G) <= by && Math.Abs(p.B - q.B) <= by;

    /// <summary>The sampled pixels of an element's rectangle, inset a little.</summary>
    private static List<Rgba32> Pixels(WindowSession app, Image shot, string element)
    {
        var rect = app.Probe(element) ?? throw new Xunit.Sdk.XunitException(element + " is not shown");
        var pixels = new List<Rgba32>();
        for (float y = rect.Y + 3; y < rect.Y + rect.Height - 3; y += 3)
            for (float x = rect.X + 3; x < rect.X + rect.Width - 3; x += 3)
            {
                int px = (int)(x * app.Scale), py = (int)(y * app.Scale);
                if (px >= 0 && py >= 0 && px < shot.Width && py < shot.Height) pixels.Add(shot.GetPixel(px, py));
            }
        return pixels;
    }

    /// <summary>The campaign played headless to its end on a data directory the app reads as its own.</summary>
    private string PlayTheRoad()
    {
        string data = Path.Combine(m_Root, "nimbrel");
        Directory.CreateDirectory(data);
        var server = GameRoad.StartServer(data);
        try
        {
            using var log = Log.Capture();
            var host = GameRoad.Start(data, server);
            var campaign = Engine.Assets.Definitions.Get<Nimbrel.Flow.ChapterDataDefinition>(Nimbrel.Flow.SceneFlowScenes.CampaignChapter)!;
            GameRoad.NewGuestPlaysTheCampaign(host, log, campaign.Levels.Select(l => l!.SaveGameVariableName).ToList());
            host.World.Quit();
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            Protocol.Platform.DataDirectory.Override = null;
        }
        return data;
    }

    [SkippableFact]
    public void After_the_road_the_main_menu_shows_five_shields_and_the_level_select_its_cleared_cards()
    {
        // Skipped without a display or a built app before the long road.
        Skip.If(window.Problem != null, window.Problem);
        Skip.IfNot(File.Exists(WindowHarness.AppPath()), "The app is not built: run 'dotnet build Nimbrel.slnx' first.");
        PlayTheRoad();
        using var app = window.Start("SCN_GlobalScene", 1920, 1080, new Dictionary<string, string> { ["XDG_DATA_HOME"] = m_Root });
        app.WaitUntil(() => app.Probe("BU_Story") is { Height: > 0 } && app.Text("LA_Story") == "Levels", "the main menu did not come", 1800);
        // A guest with the first two levels won is asked to keep the account: Later.
        for (int i = 0; i < 200 && app.Probe("BU_Cancel") is not { Height: > 0 }; i++) app.Frames(2);
        Assert.NotNull(app.Probe("BU_Cancel"));
        app.Frames(20);
        app.ClickOn("BU_Cancel");
        app.Frames(60);
        app.PressOkOnPopups();
        Assert.Null(app.Probe("BU_Cancel"));
        var shot = app.Shot();
        Save(shot, "campaign-done-menu.png");
        Assert.Null(app.Probe("BU_Play")); // no campaign level left to quick play
        var row = app.Probe("ShieldListParent") ?? throw new Xunit.Sdk.XunitException("the shield row is not shown");
        foreach (string button in new[] { "BU_Options", "BU_RedeemCode", "BU_ReportBug" })
        {
            var b = app.Probe(button)!.Value;
            Assert.False(b.X < row.X + row.Width && row.X < b.X + b.Width && b.Y < row.Y + row.Height && row.Y < b.Y + b.Height, $"the shield row {row} covers {button} {b}");
        }
        // Five slots, each drawn with its shield's picture: more than one colour inside.
        for (int i = 1; i <= 5; i++)
        {
            var slot = Pixels(app, shot, "VE_Shield" + i);
            int colours = slot.Select(p => (p.R / 32, p.G / 32, p.B / 32)).Distinct().Count();
            Assert.True(colours >= 2, $"shield slot {i} is empty or flat ({colours} colour)");
        }

        app.ClickOn("BU_Story");
        app.WaitUntil(() => app.Probe("UILevelSelectCard-SCN_C1L1") is { Height: > 0 }, "the level select did not open");
        app.Frames(40);
        shot = app.Shot();
        Save(shot, "campaign-done-levelselect.png");
        var cleared = new Rgba32(0x00, 0x72, 0xB2, 255);
        int shownCards = 0;
        foreach (string scene in new[] { "C1L1", "C1L2", "C1L3", "C1L4", "C1L5", "C2L1", "C2L2", "C2L3", "C2L4", "C2L5" })
        {
            // The row does not scroll to the later cards yet: those whose mark lies past its edge are left out here
            // (the headless road checks all ten).
            string card = "UILevelSelectCard-SCN_" + scene;
            if (app.Probe(card + ">VE_Cleared") is not { Width: > 0 } mark || mark.X + mark.Width > 1920) continue;
            shownCards++;
            Assert.True(Pixels(app, shot, card + ">VE_Cleared").Count(p => Near(p, cleared)) > 10, scene + " is not marked cleared");
            Assert.Equal("Gehaald", app.Text(card + ">LA_Cleared"));
            Assert.Null(app.Probe(card + ">VE_Lock"));
        }
        Assert.True(shownCards >= 3, "only " + shownCards + " cards in view");
    }
}

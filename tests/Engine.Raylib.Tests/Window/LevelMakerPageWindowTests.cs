using Engine.Platform;
using Engine.UI;

namespace Engine.Raylib.Tests.Window;

/// <summary>The level maker page opened from the main menu in the real window, by pointer clicks.</summary>
[Collection(WindowCollection.Name)]
public class LevelMakerPageWindowTests(WindowHarness window)
{
    private static void WaitFor(WindowSession app, Func<bool> condition, string what, int maxFrames = 900)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            app.Frames(2);
        }
        Assert.Fail($"{what}\n{string.Join("\n", app.Output.TakeLast(40))}");
    }

    [SkippableFact]
    public void A_guest_opens_the_level_maker_from_the_main_menu_sees_its_quota_and_goes_back()
    {
        using var app = window.Start("SCN_GlobalScene", 1280, 720);
        WaitFor(app, () => app.Probe("BU_Guest") is { Height: > 0 }, "the account menu's guest button was not shown");
        app.Frames(40); // the splash lets go of the pointer
        app.ClickOn("BU_Guest");
        WaitFor(app, () => app.Probe("BU_LevelMaker") is { Height: > 0 }, "the main menu's level maker button was not shown");
        Assert.Equal("Levelmaker", app.Text("LA_LevelMaker"));
        app.Frames(60); // the menu's fade-in ends

        app.ClickOn("BU_LevelMaker");
        WaitFor(app, () => (app.Text("LA_AmountMyLevels") ?? "").Contains(" / ", StringComparison.Ordinal), "the own levels' quota was not shown");
        Assert.Equal("0 / " + app.Text("LA_AmountMyLevels")!.Split(" / ")[1], app.Text("LA_AmountMyLevels"));

        Assert.Equal("Terug", app.Text("LA_CloseLevelMaker"));
        app.ClickOn("BU_CloseLevelMaker");
        WaitFor(app, () => app.Probe("LA_AmountMyLevels") is not { Height: > 0 }, "the page did not close");
        Assert.True(app.Probe("BU_LevelMaker") is { Height: > 0 });
    }

    /// <summary>The content's seed with forty more public levels of the first steps document, in a folder of its own.</summary>
    private static string SeedWithFortyLevels(string root)
    {
        string content = Protocol.Platform.ContentDirectory.Root;
        var seed = Protocol.Json.JsonNode.Parse(File.ReadAllText(Path.Combine(content, "server", "seed.json")))!;
        // No event greets the guest: its popups would cover the menu.
        seed["promo_events"] = Protocol.Json.JsonNode.NewArray();
        seed.Remove("scheduled_rewards");
        var levels = seed["custom_levels"];
        for (int i = 0; i < 40; i++)
        {
            var level = Protocol.Json.JsonNode.Parse($$"""
                {"code":"TEA-000-{{i:D3}}","name":"Rooster {{i}}","description":"","theme":0,"creator":"Beheer Demo","document":"levels/community/demo_first_steps.json","color":[86,168,222]}
                """)!;
            levels.Add(level);
        }
        Directory.CreateDirectory(Path.Combine(root, "server"));
        Directory.CreateDirectory(Path.Combine(root, "levels", "community"));
        File.Copy(Path.Combine(content, "levels", "community", "demo_first_steps.json"), Path.Combine(root, "levels", "community", "demo_first_steps.json"));
        string path = Path.Combine(root, "server", "seed.json");
        File.WriteAllText(path, Protocol.Json.JsonWriter.Write(seed));
        return path;
    }

    [SkippableFact]
    public void The_endless_list_of_forty_public_levels_wraps_its_cards_at_full_size()
    {
        string root = Directory.CreateTempSubdirectory("nimbrel-forty-").FullName;
        try
        {
            var environment = new Dictionary<string, string>
            {
                [Protocol.Platform.Settings.EnvironmentVariableName("server", "local.seed")] = SeedWithFortyLevels(root),
            };
            using var app = window.Start("SCN_GlobalScene", 1280, 720, environment);
            WaitFor(app, () => app.Probe("BU_Guest") is { Height: > 0 }, "the account menu's guest button was not shown");
            app.Frames(40);
            app.ClickOn("BU_Guest");
            WaitFor(app, () => app.Probe("BU_LevelMaker") is { Height: > 0 }, "the main menu's level maker button was not shown");
            app.Frames(60);
            app.ClickOn("BU_LevelMaker");
            WaitFor(app, () => app.Probe("UILevelMakerPlayCard@2") is { Height: > 0 }, "no level cards were shown");

            // Down the page with the wheel until the endless list has taken them all; a card is its front side (its
            // bounds without the margins between cards).
            List<UIRect> Cards()
            {
                var cards = new List<UIRect>();
                for (int k = 1; k <= 120; k++)
                    if (app.Probe("BUCheckLevel@" + k) is { Height: > 0 } r) cards.Add(r);
                return cards;
            }
            app.MoveTo(1100, 500);
            var seen = Cards();
            for (int i = 0, still = 0; i < 16 && still < 2; i++)
            {
                app.Wheel(-10);
                app.Frames(20);
                int before = seen.Count;
                seen = Cards();
                still = seen.Count == before ? still + 1 : 0;
            }
            File.WriteAllBytes(Path.Combine(AppContext.BaseDirectory, "endless-list.png"), Png.Encode(app.Shot()));
            // The seed's four levels and the forty more, all in the endless list at its end.
            Assert.True(seen.Count >= 44, $"only {seen.Count} cards were shown");
            // Every card keeps the size of a card in the other rows.
            Assert.Single(seen.Select(r => (MathF.Round(r.Width), MathF.Round(r.Height))).Distinct());
            // The endless list wraps: rows of several cards, none past the page's right edge.
            var rows = seen.GroupBy(r => MathF.Round(r.Y)).Where(g => g.Count() >= 3).ToList();
            Assert.True(rows.Count >= 8, $"the cards lie in {rows.Count} rows of three or more");
            Assert.All(seen, r => Assert.True(r.X + r.Width <= 1920.5f, $"a card reaches past the page: {r}"));
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

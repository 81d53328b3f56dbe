using Nimbrel.LevelEditor;
using Protocol.Json;
using Protocol.Validation;

namespace Nimbrel.Tests.LevelEditor;

/// <summary>
/// The community seed levels the server hands out under their codes, and the event level's and the class quest's documents: each must stay
/// within the budget of untrusted documents, pass the check and write back to the text it came from.
/// </summary>
public class SeedLevelFixtureTests
{
    // The server refuses a "sectors" text over 1 MiB.
    private const int c_MaxSectorsBytes = 1024 * 1024;

    public static TheoryData<string, string?> Fixtures => new()
    {
        { "community/demo_first_steps.json", "DEM-000-001" },
        { "community/demo_switches.json", "DEM-000-002" },
        { "community/demo_teleports.json", "DEM-000-003" },
        { "community/demo_everything.json", "DEM-000-004" },
        { "events/ev_pwweek.json", null },
        { "classquests/cq_pwguards.json", null },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Each_fixture_passes_the_check_within_the_budget_and_round_trips(string file, string? code)
    {
        using var f = new LevelDocumentFixture();
        string text = File.ReadAllText(LevelDocumentFixture.ContentPath("levels", file));
        var document = JsonNode.Parse(text)!;
        Assert.Null(LevelDocumentBounds.Exceeded(document));
        Assert.InRange(System.Text.Encoding.UTF8.GetByteCount(document.ToString()), 1, c_MaxSectorsBytes);
        var errors = new System.Text.StringBuilder();
        Assert.True(f.Builder.CheckSectors(document, errors), errors.ToString());

        Assert.True(f.Import(text), string.Join("\n", f.Errors));
        string exported = f.Export() ?? string.Join("\n", f.Errors);
        Assert.Equal(LevelDocumentFixture.Canonical(text), exported);
        Assert.True(f.Import(exported));
        Assert.Equal(exported, f.Export());
        Assert.Empty(f.Errors);

        if (code == null) return;
        // The server seeds the document under its code, and the tester bot has a list that names the code.
        var seeded = JsonNode.Parse(File.ReadAllText(LevelDocumentFixture.ContentPath("server", "seed.json")))!["custom_levels"];
        Assert.Contains(seeded, l => l["code"].AsString == code && l["document"].AsString == "levels/" + file);
        var list = AcceptanceTest.Find("no_such_level", code);
        Assert.NotNull(list);
        Assert.NotEmpty(list!.GetAcceptanceActions());
    }

    [Fact]
    public void The_first_steps_hold_their_six_tiles_and_everything_holds_every_level_object_of_the_catalogue()
    {
        using var f = new LevelDocumentFixture();
        var first = JsonNode.Parse(File.ReadAllText(LevelDocumentFixture.ContentPath("levels", "community", "demo_first_steps.json")))!;
        Assert.Equal(6, first.Sum(s => s["nodes"].Count));
        Assert.Equal(new[] { "0000", "0001" }, first.SelectMany(s => s["levelobjects"]).Select(o => o["type_id"].AsString).Order(StringComparer.Ordinal));
        Assert.Equal(new[] { "0000" }, first.SelectMany(s => s["enemies"]).Select(e => e["type_id"].AsString));

        var everything = JsonNode.Parse(File.ReadAllText(LevelDocumentFixture.ContentPath("levels", "community", "demo_everything.json")))!;
        var placed = everything.SelectMany(s => s["levelobjects"]).Select(o => o["type_id"].AsString).ToHashSet();
        var catalogue = new List<string>();
        for (int tab = 0; tab <= 4; tab++)
            for (int item = 0; f.Settings.HasLevelObjectTemplate(tab.ToString("D2") + item.ToString("D2")); item++)
                catalogue.Add(tab.ToString("D2") + item.ToString("D2"));
        Assert.Equal(24, catalogue.Count); // tabs 00 to 04: 2, 8, 1, 10 and 3 items
        Assert.All(catalogue, id => Assert.Contains(id, placed));
    }
}

/*
 * Plays the demo scene by keys and checks its dialogue through label texts and its infected tiles
 * through screenshot pixels. Key presses are repeated in bounded loops that stop once the awaited
 * text or button appears, so the tests do not depend on the exact frame at which input is taken.
 * Tiles projects the infected tiles to screen points, and Orange and Blue classify the pixels
 * found there.
 */
using Engine.Platform;
using Nimbrel.Demo;

namespace Engine.Raylib.Tests.Window;

/// <summary>The update cut-scene in the real window: two steps east start it, and mid-way the infected tiles show blue.</summary>
[Collection(WindowCollection.Name)]
public class CutsceneWindowTests(WindowHarness window)
{
    [SkippableFact]
    public void Two_steps_east_start_the_cutscene_whose_banner_shows_and_whose_update_turns_the_orange_tiles_blue()
    {
        using var session = window.Start(CutsceneDemo.Key, 1280, 720);
        session.Frames(60);
        var before = session.Shot();
        Save(before, "cutscene-before.png");
        // Points outside the shot are dropped before GetPixel reads them. The check for at least
        // one point matters because Assert.All passes on an empty list.
        var seen = Tiles(session).Where(p => p.X >= 0 && p.X < before.Width && p.Y >= 0 && p.Y < before.Height).ToList();
        Assert.NotEmpty(seen);
        Assert.All(seen, p => Assert.True(Orange(before.GetPixel(p.X, p.Y)), $"tile at {p} shows {before.GetPixel(p.X, p.Y)}, not orange"));

        // Two steps east, each once the level takes input; the second lands on the cut-scene's trigger.
        const string Line = "Kijk! Er komt een update voor het dorp binnen.";
        bool Speaking() => session.Labels().Any(l => l.Text == Line);
        // At most 20 presses, 30 frames apart. The line is looked for before each press, so no
        // further step is sent once the dialogue is up.
        for (int i = 0; i < 20 && !Speaking(); i++)
        {
            session.Key("d");
            session.Frames(30);
        }
        Assert.True(Speaking(), "Raziz did not start the cut-scene's dialogue");

        Image? blue = null;
        for (int i = 0; i < 40 && blue == null; i++)
        {
            session.Frames(10);
            var shot = session.Shot();
            // The tiles are projected again for each shot, so the points follow the view if it has
            // moved. One shot must show them all blue at once.
            if (Tiles(session).All(p => Blue(shot.GetPixel(p.X, p.Y)))) blue = shot;
        }
        Assert.True(blue != null, "the infected tiles never showed blue together");
        Save(blue!, "cutscene-tiles-blue.png");
        Assert.Equal("Update wordt geïnstalleerd...", session.Text("LA_UpdateBanner"));
    }

    [SkippableFact]
    public void Rud_north_of_the_start_hears_the_window_apps_server_answer_his_ping_and_offers_the_key_choice()
    {
        using var session = window.Start(CutsceneDemo.Key, 1280, 720);
        session.Frames(60);
        bool Shows(string text) => session.Labels().Any(l => l.Text == text);
        for (int i = 0; i < 20 && !Shows("Hoi! Welkom in het datadorp. Ik ben Rud."); i++)
        {
            session.Key("w");
            session.Frames(30);
        }
        Assert.True(Shows("Hoi! Welkom in het datadorp. Ik ben Rud."), "Rud did not start his welcome");
        for (int i = 0; i < 12 && !Shows("Onze server antwoordt, dus je voortgang wordt bewaard."); i++)
        {
            session.Key("Return");
            session.Frames(20);
        }
        Assert.True(Shows("Onze server antwoordt, dus je voortgang wordt bewaard."), "the ping did not go on at its answered output");
        Save(session.Shot(), "cutscene-rud-ping.png");
        // Stops as soon as the fourth choice exists, so no further Return is sent while the
        // choices are open.
        for (int i = 0; i < 16 && session.Probe("BU_Choice4") == null; i++)
        {
            session.Key("Return");
            session.Frames(20);
        }
        Assert.NotNull(session.Probe("BU_Choice4"));
        Save(session.Shot(), "cutscene-rud-choices.png");
    }

    private static List<(int X, int Y)> Tiles(WindowSession session)
    {
        var points = new List<(int X, int Y)>();
        for (int i = 0; i < CutsceneDemo.InfectedTiles.Length; i++)
        {
            // A tile that cannot be projected fails the test by name of its index instead of being
            // left out of the colour checks.
            var p = session.Project(CutsceneDemo.InfectedTileName(i)) ?? throw new Xunit.Sdk.XunitException("infected tile " + i + " is not on screen");
            points.Add(((int)p.X, (int)p.Y));
        }
        return points;
    }

    /// <summary>
    /// Compares channels with each other, which leaves room for shading. For example (213, 94, 0)
    /// passes: 213 is above 140 and 124, and 94 is above 30. A grey pixel fails here and in Blue.
    /// </summary>
    private static bool Orange(Rgba32 p) => p.R > 140 && p.R > p.G + 30 && p.G > p.B + 30;

    private static bool Blue(Rgba32 p) => p.B > 90 && p.B > p.R + 50 && p.B > p.G + 10;

    private static void Save(Image image, string name)
    {
        string? folder = Environment.GetEnvironmentVariable("NIMBREL_SHOTS");
        if (!string.IsNullOrEmpty(folder)) File.WriteAllBytes(Path.Combine(folder, name), Png.Encode(image));
    }
}

/*
 * Plays the dialogue demo by key presses and checks both what the panels contain and where their
 * parts are drawn. Both tests first walk onto the tip post and then press Enter in bounded loops,
 * because the number of lines before the next state is not fixed in the code. Texts and boxes come
 * from probing elements by name, with "panel>child" picking the child of one panel, while colours
 * are read from screenshots after scaling the boxes to pixels.
 */
using Engine.Platform;
using Nimbrel.Demo;

namespace Engine.Raylib.Tests.Window;

/// <summary>The dialogue demo in the real window: a step onto the tip post starts Rud's lines, Enter leads to the choice.</summary>
[Collection(WindowCollection.Name)]
public class DialogueWindowTests(WindowHarness window)
{
    /// <summary>
    /// One step east, onto the post, once the level takes input (its texts are read first); the dialogue then blocks
    /// further steps.
    /// </summary>
    private static void StepOntoTipPost(WindowSession session)
    {
        session.Frames(60);
        // The speaker's name is the stop signal, so no step is sent once Rud speaks. After 20
        // tries the loop just ends, and the caller's own assert on the name fails.
        for (int i = 0; i < 20 && session.Text("LA_SpeakerName") != "Rud"; i++)
        {
            session.Key("d");
            session.Frames(30);
        }
        session.Frames(60);
    }

    [SkippableFact]
    public void The_tip_post_shows_Rud_on_the_left_panel_with_his_model_and_Enter_leads_to_three_choice_buttons()
    {
        using var session = window.Start(DialogueDemo.Key, 1280, 720);
        StepOntoTipPost(session);
        Assert.Equal("Rud", session.Text("LA_SpeakerName"));
        var panel = session.Probe("VE_SpeechLeft") ?? throw new Xunit.Sdk.XunitException("No left speech panel is shown.");
        var image = session.Probe("IM_Model") ?? throw new Xunit.Sdk.XunitException("No model picture is shown.");
        var shot = session.Shot();
        Save(shot, "dialogue-left-panel.png");
        // Probed boxes times this scale give screenshot pixels; with a scale of 1.5, a box at X
        // 100 starts at pixel 150.
        float s = session.Scale;
        // The panel's ink between its model picture and its text.
        var ink = shot.GetPixel((int)((image.X + image.Width + 16) * s), (int)((panel.Y + panel.Height - 12) * s));
        Assert.True(Near(ink, 0x24, 0x30, 0x7A), $"the left panel shows {ink}, not ink");
        // Rud's cloud coat in the middle of the model picture.
        int cloud = 0;
        // Samples every fourth pixel both ways, so one sample stands for about 16 pixels and the
        // 21 needed stand for roughly 336.
        for (int y = (int)(image.Y * s); y < (int)((image.Y + image.Height) * s); y += 4)
            for (int x = (int)(image.X * s); x < (int)((image.X + image.Width) * s); x += 4)
                if (Near(shot.GetPixel(x, y), 0xF6, 0xF4, 0xEE)) cloud++;
        Assert.True(cloud > 20, $"the model picture shows {cloud} cloud samples of Rud's coat");

        var seen = new List<string?>();
        // Stops as soon as the first choice button exists, since a further Enter could act on the
        // choice itself. The texts gathered on the way only serve the failure message.
        for (int i = 0; i < 12 && session.Probe("BU_Choice1") == null; i++)
        {
            session.Key("Return");
            session.Frames(20);
            seen.Add(session.Text("LA_SpeechText"));
        }
        Assert.True(session.Probe("BU_Choice1") != null, string.Join(" | ", seen) + " " + session.Pointer());
        Save(session.Shot(), "dialogue-choices.png");
        Assert.NotNull(session.Probe("BU_Choice1"));
        Assert.NotNull(session.Probe("BU_Choice3"));
        // Together with the third button being present, this pins the number of choices to three.
        Assert.Null(session.Probe("BU_Choice4"));
    }

    /// <summary>On either panel the back button keeps clear of the speaker's name and of the spoken text.</summary>
    [SkippableFact]
    public void The_back_button_leaves_the_speakers_name_readable_on_both_panels()
    {
        using var session = window.Start(DialogueDemo.Key, 1280, 720);
        StepOntoTipPost(session);
        // Names are looked up under the given panel because both panels hold elements with the
        // same names. The panel must already show the speaker, so it is called once per panel at
        // that point of the dialogue.
        void Check(string panel, string speaker)
        {
            Assert.Equal(speaker, session.Text(panel + ">LA_SpeakerName"));
            var name = session.Probe(panel + ">LA_SpeakerName")!.Value;
            var text = session.Probe(panel + ">LA_SpeechText")!.Value;
            var back = session.Probe(panel + ">BU_PreviousLine") ?? throw new Xunit.Sdk.XunitException($"No back button on {panel}.");
            var box = session.Probe(panel)!.Value;
            foreach (var (what, r) in new[] { ("name", name), ("text", text) })
            {
                // Two boxes are apart when one starts at or past the other's end on at least one
                // axis. A name from X 20 with width 80 ends at 100, so a back button at X 100
                // touches it but still counts as apart.
                bool apart = back.X >= r.X + r.Width || r.X >= back.X + back.Width || back.Y >= r.Y + r.Height || r.Y >= back.Y + back.Height;
                Assert.True(apart, $"{panel}'s back button {back} covers the {what} {r}");
            }
            Assert.True(back.X >= box.X && back.X + back.Width <= box.X + box.Width, $"{panel}'s back button sticks out of it");
        }
        Check("VE_SpeechLeft", "Rud");
        Save(session.Shot(), "dialogue-back-left.png");
        for (int i = 0; i < 12 && session.Text("VE_SpeechRight>LA_SpeakerName") != "Raziz"; i++)
        {
            session.Key("Return");
            session.Frames(20);
        }
        session.Frames(40); // the text is typed out
        Check("VE_SpeechRight", "Raziz");
        Save(session.Shot(), "dialogue-back-right.png");
    }

    private static void Save(Image image, string name)
    {
        // Pictures are written only when this variable names a folder, which must already exist
        // because writing a file does not create it.
        string? folder = Environment.GetEnvironmentVariable("NIMBREL_SHOTS");
        if (!string.IsNullOrEmpty(folder)) File.WriteAllBytes(Path.Combine(folder, name), Png.Encode(image));
    }

    /// <summary>
    /// The tolerance of 28 holds per channel, so red 0x24 (36) accepts 8 to 64.
    /// </summary>
    private static bool Near(Rgba32 p, int r, int g, int b) => Math.Abs(p.R - r) <= 28 && Math.Abs(p.G - g) <= 28 && Math.Abs(p.B - b) <= 28;
}

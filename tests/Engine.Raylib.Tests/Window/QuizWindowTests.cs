/*
 * Plays the quiz demo in a real window and checks texts and screenshot pixels. The expected
 * answers are read from the same JSON content files into a map keyed by the Dutch question text,
 * so the test can answer whichever question appears. The character is walked by key presses until
 * the panel's colour shows, then the button carrying the right answer is clicked. Probed
 * rectangles are in panel units and must be multiplied by the session's scale before a screenshot
 * pixel is read.
 */
using Engine.Platform;
using Nimbrel.Demo;
using Protocol.Json;
using Protocol.Platform;

namespace Engine.Raylib.Tests.Window;

/// <summary>The quiz demo in the real window, answered by pointer clicks on the buttons as a player does.</summary>
[Collection(WindowCollection.Name)]
public class QuizWindowTests(WindowHarness window)
{
    /// <summary>Question text to (right answer text, its explanation), in Dutch, from the content files.</summary>
    private static Dictionary<string, (string Answer, string Explanation)> RightAnswers()
    {
        // Question files hold text keys, not texts; this table turns them into the Dutch strings
        // the labels show.
        var texts = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentDirectory.Root, "localization", "nl.json")))!["LANGUAGES"]["nl"];
        var map = new Dictionary<string, (string, string)>();
        foreach (var file in Directory.GetFiles(Path.Combine(ContentDirectory.Root, "definitions", "questions"), "*.json"))
        {
            var q = JsonNode.Parse(File.ReadAllText(file))!;
            // If several answers are marked correct, or two questions share a text, the last one
            // read wins.
            foreach (var a in q["answers"])
                if (a["is_correct"].AsBool) map[texts[q["question"].AsString].AsString] = (texts[a["text"].AsString].AsString, texts[a["explanation"].AsString].AsString);
        }
        return map;
    }

    /// <summary>
    /// Label and button share a number, so a match on LA_Answer3 gives BU_Answer3. A question text
    /// absent from the map throws at the lookup.
    /// </summary>
    private static string RightButton(WindowSession session, Dictionary<string, (string Answer, string Explanation)> answers)
    {
        string question = session.Text("LA_Question") ?? throw new Xunit.Sdk.XunitException("No question is shown.");
        var right = answers[question].Answer;
        for (int i = 1; i <= 4; i++) if (session.Text("LA_Answer" + i) == right) return "BU_Answer" + i;
        throw new Xunit.Sdk.XunitException($"No button shows \"{right}\".");
    }

    /// <summary>The quiz panel's ink shows at its left edge.</summary>
    private static bool QuizShown(WindowSession session)
    {
        // A missing element is an error, not "hidden": the panel must be probeable even while no
        // quiz is open, so only the pixel's colour decides.
        var panel = session.Probe("VE_QuizPanel") ?? throw new Xunit.Sdk.XunitException("The level has no quiz panel.");
        float s = session.Scale;
        return Near(session.Shot().GetPixel((int)((panel.X + 24) * s), (int)((panel.Y + panel.Height / 2) * s)), 0x24, 0x30, 0x7A);
    }

    /// <summary>
    /// Presses at most 20 times, 30 frames apart, and not at all if the quiz is already up. It
    /// returns quietly when no quiz came, leaving the caller's next check to fail.
    /// </summary>
    private static void WalkUntilQuiz(WindowSession session)
    {
        for (int i = 0; i < 20 && !QuizShown(session); i++)
        {
            session.Key("d");
            session.Frames(30);
        }
        session.Frames(10);
    }

    [SkippableFact]
    public void The_quiz_panel_opens_over_the_level_a_right_answer_brings_its_explanation_and_the_first_pip_turns_blue()
    {
        var answers = RightAnswers();
        using var session = window.Start(QuizDemo.Key, 1280, 720);
        session.Frames(60);
        WalkUntilQuiz(session);
        var panel = session.Probe("VE_QuizPanel") ?? throw new Xunit.Sdk.XunitException("No quiz panel is shown.");
        var question = session.Probe("LA_Question") ?? throw new Xunit.Sdk.XunitException("No question label is shown.");
        float s = session.Scale;
        var shot = session.Shot();
        Save(shot, "quiz-panel.png");
        var ink = shot.GetPixel((int)((panel.X + 24) * s), (int)((panel.Y + panel.Height / 2) * s));
        Assert.True(Near(ink, 0x24, 0x30, 0x7A), $"the quiz panel shows {ink}, not ink");
        // Beside the panel the level still shows, dimmed.
        var beside = shot.GetPixel((int)((panel.X - 60) * s), (int)((panel.Y + panel.Height / 2) * s));
        Assert.False(Near(beside, 0x24, 0x30, 0x7A), $"beside the panel: {beside}");
        Assert.True(question.Width > 0);

        // Read before the click, because the explanation is looked up by the question that was
        // answered.
        string text = session.Text("LA_Question")!;
        session.ClickOn(RightButton(session, answers));
        session.Frames(90);
        Assert.Equal(answers[text].Explanation, session.Text("LA_Explanation"));
        Save(session.Shot(), "quiz-explanation.png");
        Assert.Equal("Verder", session.Text("LA_ExplanationContinue"));
        session.ClickOn("BU_Explanation");
        session.Frames(10);
        // The second question is looked up afresh from its label; answering it should close this
        // quiz.
        session.ClickOn(RightButton(session, answers));
        session.Frames(90);
        session.ClickOn("BU_Explanation");
        session.Frames(30);
        Assert.False(QuizShown(session), "the first quiz did not close after two right answers");

        WalkUntilQuiz(session);
        session.ClickOn(RightButton(session, answers));
        session.Frames(10);
        var pip = session.Probe("IM_Pip1") ?? throw new Xunit.Sdk.XunitException("No first pip is shown.");
        var pips = session.Shot();
        Save(pips, "quiz-pips.png");
        // The width serves for both directions, so the pip is taken to be square.
        int blue = 0, cloud = 0, x0 = (int)(pip.X * s), y0 = (int)(pip.Y * s), w = (int)(pip.Width * s);
        for (int y = y0; y < y0 + w; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var p = pips.GetPixel(x, y);
                if (Near(p, 0x00, 0x72, 0xB2)) blue++;
                else if (Near(p, 0xF6, 0xF4, 0xEE)) cloud++;
            }
        // With a width of 30 that is more than 300 of 900 pixels, which leaves room for the
        // corners and the check mark.
        Assert.True(blue > w * w / 3, $"the first pip has {blue} blue pixels of {w * w}");
        Assert.True(cloud > 4, $"the first pip shows no check mark ({cloud} cloud pixels)");
        // A disc: its corners show the panel, not blue.
        Assert.False(Near(pips.GetPixel(x0 + 1, y0 + 1), 0x00, 0x72, 0xB2), "the first pip is square, not round");
    }

    private static void Save(Image image, string name)
    {
        // Screenshots are written only when this variable names a folder, which must already
        // exist.
        string? folder = Environment.GetEnvironmentVariable("NIMBREL_SHOTS");
        if (!string.IsNullOrEmpty(folder)) File.WriteAllBytes(Path.Combine(folder, name), Png.Encode(image));
    }

    /// <summary>
    /// Each channel may differ by 28. Ink and blue stay distinct because their greens, 0x30 and
    /// 0x72, are 66 apart.
    /// </summary>
    private static bool Near(Rgba32 p, int r, int g, int b) => Math.Abs(p.R - r) <= 28 && Math.Abs(p.G - g) <= 28 && Math.Abs(p.B - b) <= 28;
}

using Protocol.Json;

namespace Engine.Raylib.Tests.Window;

/// <summary>
/// c1_l1 won by keys as a child plays it: right, right (Rud's welcome at the corner, read with Enter and the first
/// choice), up (the walk arrow carries on to Raziz's quiz, answered right) and right to the exit.
/// </summary>
internal static class FirstLevelRoad
{
    private static bool Shown(WindowSession app, string name) => app.Probe(name) is { Height: > 0 };

    private static bool Won(WindowSession app) => Shown(app, "BU_Ok") || Shown(app, "BU_NextLevel") || Shown(app, "VE_CompletePanel>BU_MainMenu");

    public static void Win(WindowSession app, int framesPerKey = 120)
    {
        var texts = JsonNode.Parse(File.ReadAllText(Path.Combine(Protocol.Platform.ContentDirectory.Root, "localization", "nl.json")))!["LANGUAGES"]["nl"]
            .Properties.ToDictionary(p => p.Key, p => p.Value.AsString);
        Key(app, "d", framesPerKey);
        Key(app, "d", framesPerKey);
        app.WaitUntil(() => Shown(app, "VE_SpeechLeft"), "Rud's welcome did not start at the first corner");
        Read(app);
        Key(app, "w", framesPerKey);
        app.WaitUntil(() => Shown(app, "LA_Question") && Shown(app, "BU_Answer1"), "Raziz's quiz was not asked");
        // At most the pool's questions, each a new one: a closed quiz keeps its buttons' boxes, and a click there would
        // walk the player.
        int questions = JsonNode.Parse(File.ReadAllText(Path.Combine(Protocol.Platform.ContentDirectory.Root, "definitions", "question_pools", "quiz_c1l1.json")))!["questions"].Count;
        string asked = "";
        for (int q = 0; q < questions; q++)
        {
            bool NewQuestion() => Shown(app, "BU_Answer1") && app.Text("LA_Question") is { Length: > 0 } t && t != asked;
            for (int f = 0; f < 150 && !NewQuestion(); f++) app.Frames(2);
            if (!NewQuestion()) break; // the quiz ended
            asked = app.Text("LA_Question")!;
            app.Frames(30);
            app.ClickOn(RightAnswer(app, texts));
            app.WaitUntil(() => Shown(app, "BU_Explanation"), "the explanation did not show");
            app.Frames(30);
            app.ClickOn("BU_Explanation");
            app.Frames(60);
        }
        // The quiz's closing animation may still hold the first key: a child presses again, but only once the first
        // has had time to carry the player to the exit (a second step there would cost the steps shield).
        app.Frames(framesPerKey / 2);
        for (int i = 0; i < 3 && !Won(app); i++)
        {
            app.Key("d");
            for (int f = 0; f < 300 && !Won(app); f++) app.Frames(2);
        }
    }

    private static void Key(WindowSession app, string key, int frames)
    {
        app.Key(key);
        app.Frames(frames);
    }

    /// <summary>
    /// Reads a dialogue to its end as a child does: Enter for the next line, the first choice when asked. A hidden
    /// dialogue's panel keeps its last line (it fades out), so the end is three presses that change nothing (a line
    /// waiting for the server changes nothing either, for a while). Answers the presses that changed nothing at the end.
    /// </summary>
    public static int Read(WindowSession app)
    {
        app.MoveTo(app.Window.Width * 0.9f, app.Window.Height * 0.3f);
        string last = "";
        int still = 0;
        for (int i = 0; i < 60 && still < 3; i++)
        {
            if (Shown(app, "VE_Choices")) app.ClickOn("BU_Choice1");
            else app.Key("Return");
            app.Frames(60);
            string now = string.Join(" | ", app.Labels().Where(l => l.Name == "LA_SpeechText").Select(l => l.Text));
            still = now == last && !Shown(app, "VE_Choices") ? still + 1 : 0;
            last = now;
        }
        return still;
    }

    /// <summary>The button of the shown question's right answer, from c1_l1's question files.</summary>
    private static string RightAnswer(WindowSession app, Dictionary<string, string> texts)
    {
        string question = app.Text("LA_Question") ?? throw new Xunit.Sdk.XunitException("No question is shown.");
        foreach (var file in Directory.GetFiles(Path.Combine(Protocol.Platform.ContentDirectory.Root, "definitions", "questions"), "quiz_c1l1_*.json"))
        {
            var q = JsonNode.Parse(File.ReadAllText(file))!;
            if (texts[q["question"].AsString] != question) continue;
            string right = texts[q["answers"].First(a => a["is_correct"].AsBool)["text"].AsString];
            for (int i = 1; i <= 4; i++) if (app.Text("LA_Answer" + i) == right) return "BU_Answer" + i;
        }
        throw new Xunit.Sdk.XunitException("No right answer is shown for: " + question);
    }
}

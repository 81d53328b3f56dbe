/*
 * Drives the dialogue-history page of a loaded c1_l2 through the virtual keyboard, once with
 * nothing recorded and once with three subtitles and a quiz answer. The subtitles enter through a
 * DialogueTree, while the answer is handed straight to the controller. Entries then reads the
 * built rows back from the scroll view, which works before the page has been opened. Both tests
 * also follow the player's input, since opening the page takes it and closing must give back no
 * more than that.
 */
using Engine.Assets;
using Engine.Dialogue;
using Engine.Input;
using Engine.UI;
using Quillon.DialogueGraph;
using Nimbrel.Quiz;
using Nimbrel.UI;

namespace Nimbrel.Tests.Screens;

/// <summary>The dialogue-history page of a loaded level, opened with H.</summary>
public sealed class DialogueHistoryTests
{
    private sealed class Line(string text) : IStatement
    {
        public string text { get; } = text;
        public object? audio => null;
        public string meta => "";
    }

    /// <summary>
    /// Keeps the order of the container's children, so index 0 is the top row. A row counts as even
    /// when an element with the even class is found in it; a missing label throws instead of giving
    /// an empty text.
    /// </summary>
    private static (string Name, string Text, bool Even)[] Entries(DialogueHistoryUIController history) =>
        history.ScrollView!.ContentContainer.Children()
            .Select(e => (e.Q<Label>("LA_Name")!.Text, e.Q<Label>("LA_Dialogue")!.Text, e.Q(className: "history-entry-even") != null)).ToArray();

    [Fact]
    public void Opened_empty_it_says_so_and_goes_back_to_the_hud_with_the_input_as_it_was()
    {
        using var f = new LevelScreenFixture("c1_l2");
        Assert.True(f.Host.StepUntil(f.CanAct, 600), "the level's intro did not end");
        // Another holder's block stays whole: the page that never opened releases nothing.
        f.Turns.PlayerInputBlocker.Add("someone else", null);
        f.Tap(Key.H);
        var popup = Assert.Single(f.Popups);
        Assert.Equal(LevelScreenFixture.Text("UI_POPUP_EMPTYDIALOGUEHISTORY_TITLE"), popup.Title);
        Assert.Equal(LevelScreenFixture.Text("UI_POPUP_EMPTYDIALOGUEHISTORY_BODY"), popup.Body);
        Assert.False(f.History.IsActivated);
        Assert.Same(f.HUD, f.Menu.CurrentOpenUIController);
        // Half a second lets a delayed release happen before the blocker is read, so a late
        // removal would show too.
        f.Host.StepSeconds(0.5f);
        Assert.Equal(new[] { "someone else" }, f.Turns.PlayerInputBlocker.ActiveKeys);
        Assert.Equal(1, f.Turns.PlayerInputBlocker.Count);
        Assert.False(f.Director.IsLevelPaused);
    }

    [Fact]
    public void Lines_and_an_answered_question_list_newest_first_in_alternating_layouts()
    {
        using var f = new LevelScreenFixture("c1_l2");
        var rud = Definitions.Get<CharacterTypeDefinition>("chr_rud")!;
        var tree = new DialogueTree("talk");
        foreach (var text in new[] { "Hallo daar!", "Dit is <b>heel</b> belangrijk.", "Vraag het een volwassene." })
            tree.RequestSubtitles(new SubtitlesRequestInfo(rud, new Line(text), () => { }));
        var question = new QuestionDefinition { m_Question = "QUIZ_C1L1_Q1" };
        for (int a = 1; a <= 4; a++) question.m_Answers.Add(new QuestionDefinition.Answer { m_Text = "QUIZ_C1L1_Q1_A" + a, m_IsCorrect = a == 1 });
        // The list counts from zero, so index 1 is the answer ending in A2, which the loop above
        // left incorrect. That agrees with the false passed here and with the marked, bold row
        // expected below.
        f.History.OnQuestionAnswered(question, question.m_Answers[1], false, 1, 0);

        var entries = Entries(f.History);
        Assert.Equal(4, entries.Length);
        Assert.Equal(LevelScreenFixture.Text("UI_QUESTIONS_QUESTION") + " #0", entries[0].Name);
        Assert.False(entries[0].Even); // the fourth entry
        // The second subtitle went in with bold tags and comes out without them.
        Assert.Equal(new[] { "Vraag het een volwassene.", "Dit is heel belangrijk.", "Hallo daar!" }, entries.Skip(1).Select(e => e.Text));
        // Counted from the oldest entry as 0, entries 0 and 2 are even and 1 and 3 are not; read
        // newest first, that gives false for the question, then true, false, true.
        Assert.Equal(new[] { true, false, true }, entries.Skip(1).Select(e => e.Even));
        Assert.All(entries.Skip(1), e => Assert.Equal(rud.name, e.Name));
        string T(string id) => LevelScreenFixture.Text(id);
        Assert.Equal(T("QUIZ_C1L1_Q1") + "\n\n\t" + T("QUIZ_C1L1_Q1_A1") + "\n\uF00D\t<b>" + T("QUIZ_C1L1_Q1_A2") + "</b>\n\t"
                     + T("QUIZ_C1L1_Q1_A3") + "\n\t" + T("QUIZ_C1L1_Q1_A4") + "\n", entries[0].Text);

        // With entries, H opens the page and holds the player's input; H again goes back.
        f.Tap(Key.H);
        Assert.True(f.History.IsActivated);
        Assert.False(f.Turns.HasPlayerInput(false));
        f.Tap(Key.H);
        Assert.False(f.History.IsActivated);
        Assert.True(f.Host.StepUntil(f.CanAct, 60));
    }
}

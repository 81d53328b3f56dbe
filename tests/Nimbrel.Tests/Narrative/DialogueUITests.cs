/*
 * Plays dialogue trees through a DialogueFixture and checks what the speech panels, choice
 * buttons, log and input blocker do. StartGraph shows the first node, Complete finishes a running
 * reveal, Continue goes on to the next node, and pressing a choice button leaves by one of the
 * node's outputs. Trees come from the fixture's Lines or from JSON put together with Say and
 * Choice. Each test has its own fixture, which also supplies the host, the captured log and the
 * analytics, and is disposed afterwards.
 */
using Engine.Dialogue;
using Engine.Input;
using Engine.Runtime;
using Nimbrel.Quiz;
using Quillon.DialogueGraph;

namespace Nimbrel.Tests.Narrative;

/// <summary>The presenter, the speech and choice panels and the log, headless on the level's dialogue canvases.</summary>
public sealed class DialogueUITests : IDisposable
{
    private readonly DialogueFixture m_F = new();

    public void Dispose() => m_F.Dispose();

    private const string Actors = "\"actors\":{\"R\":\"rud\",\"Z\":\"raziz\"}";

    /// <summary>
    /// Builds a choice node with count options. The texts run out at A3, so a count of 4 gives A1,
    /// A2, A3, A3. A failing condition is put on the second option only, which is output 1 because
    /// outputs count from 0.
    /// </summary>
    private static string Choice(string id, int count, bool saySelection = false, string? failingCondition = null) =>
        "{\"id\":\"" + id + "\",\"kind\":\"QuillonMultipleChoiceNode\",\"actor\":\"R\",\"say_selection\":" + (saySelection ? "true" : "false") + ",\"choices\":[" +
        string.Join(",", Enumerable.Range(1, count).Select(i => "{\"statement\":{\"id\":\"DLG_C1L1_WELCOME_A" + Math.Min(i, 3) + "\"}" +
            (failingCondition != null && i == 2 ? ",\"condition\":" + failingCondition : "") + "}")) + "]}";

    private static string Say(string id, string textID, string actor = "R") =>
        "{\"id\":\"" + id + "\",\"kind\":\"QuillonStatementNode\",\"actor\":\"" + actor + "\",\"statement\":{\"id\":\"" + textID + "\"}}";

    [Fact]
    public void A_line_types_out_on_its_speakers_side_and_continue_first_completes_the_reveal_then_goes_on()
    {
        var tree = m_F.Lines(("a", "DLG_LM_TIP_PASSWORD_1"), ("zb", "DLG_LM_TIP_PASSWORD_2"));
        tree.StartGraph(null);
        Assert.True(m_F.Left.IsScrolling);
        // The full text is already set and only its visible count starts at 0, so the reveal needs
        // steps of the host before anything can be read.
        Assert.Equal(0, m_F.Left.m_SpeechText!.MaxVisibleCharacters);
        Assert.Equal("Rud", m_F.Left.m_NameText!.Text);
        Assert.Equal(m_F.Rud.TextColor, m_F.Left.m_NameText.Color);
        Assert.Equal(1f, m_F.Left.m_CanvasGroup!.Alpha);
        // The glossary word is a link, whatever its case.
        Assert.Contains("<link=\"GLOSSARY\">wachtwoord</link>", m_F.Left.m_SpeechText.Text, StringComparison.Ordinal);

        m_F.Complete();
        Assert.False(m_F.Left.IsScrolling);
        Assert.Equal("Een sterk wachtwoord is lang: neem drie woorden of meer.", m_F.Shown);

        m_F.Continue();
        // The panels swap inside Continue itself: the old speaker's side is at 0 and the new one
        // at 1 before any host step.
        Assert.Equal(0f, m_F.Left.m_CanvasGroup.Alpha);
        Assert.Equal(1f, m_F.Right.m_CanvasGroup!.Alpha);
        Assert.Equal("Raziz", m_F.Right.m_NameText!.Text);
    }

    [Fact]
    public void A_30_character_line_shows_its_last_character_at_3_seconds_and_scrolls_one_interval_more()
    {
        var tree = m_F.Lines(("a", "DLG_LM_TIP_PRIVACY_1"));
        var text = m_F.Left.m_SpeechText!;
        tree.StartGraph(null);
        int n = text.TextInfo.CharacterCount;
        // A step of 0.01 s is fine enough for the 0.02 s tolerance; steps as long as one character
        // interval could not separate the two moments.
        m_F.Host.Delta = 0.01f;
        float t = 0;
        float last = -1, ended = -1;
        // The limit ends the loop 0.5 s after the last character is due, even if scrolling never
        // stops. The times then stay at -1 and the checks below fail.
        while (t < n * 0.1f + 0.5f && ended < 0)
        {
            m_F.Host.Step();
            t += 0.01f;
            if (last < 0 && text.MaxVisibleCharacters >= n) last = t;
            if (!m_F.Left.IsScrolling) ended = t;
        }
        // With 30 characters at 0.1 s each, the last one shows at 3.0 s and scrolling ends at 3.1
        // s.
        Assert.Equal(n * 0.1f, last, 0.02f);
        Assert.Equal(n * 0.1f + 0.1f, ended, 0.02f);
    }

    [Fact]
    public void A_link_under_the_pointer_opens_the_glossary_and_neither_completes_nor_advances()
    {
        var tree = m_F.Lines(("a", "DLG_LM_TIP_PASSWORD_1"), ("b", "DLG_LM_TIP_PASSWORD_3"));
        tree.StartGraph(null);
        m_F.PointAtLink(m_F.Left);
        m_F.Press(Key.Enter);

        // The link takes the key press: one popup opens, while the reveal keeps running and the
        // first line stays.
        Assert.Equal(new[] { "WACHTWOORD" }, m_F.Popups);
        Assert.True(m_F.Left.IsScrolling);
        Assert.Equal("Een sterk wachtwoord is lang: neem drie woorden of meer.", m_F.Shown);
    }

    [Fact]
    public void An_open_choice_panel_stops_the_continue_and_the_second_shown_option_of_a_filtered_list_leaves_by_output_2()
    {
        string never = "{\"kind\":\"ConditionAlways\",\"invert\":true}";
        // Must run before the tree is parsed, since the JSON names the condition by its kind.
        DialogueKinds.RegisterTask<ConditionAlways>();
        var tree = m_F.Tree("{" + Actors + ",\"nodes\":[" + Say("q", "DLG_C1L1_WELCOME_5") + "," + Choice("c", 3, failingCondition: never) + "," +
                            Say("o0", "DLG_C1L1_WELCOME_6") + "," + Say("o1", "DLG_C1L1_WELCOME_7") + "," + Say("o2", "DLG_C1L1_WELCOME_8") + "]," +
                            "\"connections\":[{\"from\":\"q\",\"to\":\"c\"},{\"from\":\"c\",\"output\":0,\"to\":\"o0\"},{\"from\":\"c\",\"output\":1,\"to\":\"o1\"},{\"from\":\"c\",\"output\":2,\"to\":\"o2\"}]}");
        tree.StartGraph(null);
        m_F.Complete();
        m_F.Continue();
        Assert.True(m_F.Choices.IsActive);
        // Option 1 fails its condition, so options 0 and 2 fill the first two buttons and the
        // remaining two are switched off.
        Assert.Equal(new[] { true, true, false, false }, m_F.Choices.m_ChoiceButtons.Select(b => b.GameObject.ActiveSelf));
        Assert.Equal(1f, m_F.UI.m_SpeechCanvasGroup!.Alpha); // the question stays readable

        m_F.Continue(); // the panel is open: nothing
        Assert.True(m_F.Choices.IsActive);
        Assert.Equal("Aan wie vraag je het dan?", m_F.Shown);

        // Button 1 now stands for option 2. The press must leave by output 2 to o2; using the
        // button's own index would lead to o1.
        m_F.Choices.m_ChoiceButtons[1].Press();
        Assert.Equal("Dat is dapper! Maar samen is veiliger. Vraag het een volwassene.", m_F.Shown);
        Assert.False(m_F.Choices.IsActive);
        // The choice is reported after the tree went on, so its question id is the line shown by then.
        Assert.Equal("CONVERSATIONQUESTIONANSWERED level_id=NULL;question_id=DLG_C1L1_WELCOME_8;answer_id=DLG_C1L1_WELCOME_A3;is_correct=True;time=100", m_F.Analytics.Single(a => a.StartsWith("CONVERSATION", StringComparison.Ordinal)));
    }

    /// <summary>Always holds; inverted, never.</summary>
    public sealed class ConditionAlways : ConditionTask
    {
        protected override bool OnCheck() => true;
    }

    [Fact]
    public void Say_selection_shows_the_chosen_line_and_goes_on_only_after_it()
    {
        var tree = m_F.Tree("{" + Actors + ",\"nodes\":[" + Choice("c", 2, saySelection: true) + "," + Say("o0", "DLG_C1L1_WELCOME_6") + "," + Say("o1", "DLG_C1L1_WELCOME_7") + "]," +
                            "\"connections\":[{\"from\":\"c\",\"output\":0,\"to\":\"o0\"},{\"from\":\"c\",\"output\":1,\"to\":\"o1\"}]}");
        tree.StartGraph(null);
        m_F.Choices.m_ChoiceButtons[1].Press();
        // The chosen answer is first spoken as a line of its own, and the tree waits on it like on
        // any other statement.
        Assert.Equal("Aan een vreemde in een chat.", m_F.Shown);
        // A chosen line has no animation of its own; -1 is an index that the model manager
        // ignores.
        Assert.Equal(-1, ((QuillonStatement)m_F.UI.CurrentSubtitle!.statement).animationID);
        m_F.Complete();
        m_F.Continue();
        Assert.Equal("Liever niet. Online weet je niet wie iemand echt is. Vraag een volwassene.", m_F.Shown);
    }

    [Fact]
    public void Previous_line_then_continue_shows_the_current_line_again_without_advancing()
    {
        var tree = m_F.Lines(("a", "DLG_C1L1_WELCOME_1"), ("b", "DLG_C1L1_WELCOME_3"), ("c", "DLG_C1L1_WELCOME_4"));
        tree.StartGraph(null);
        m_F.Complete();
        m_F.Continue(); // on b, its reveal running
        // Shows line a again while b stays the tree's current node, so the display and the tree
        // differ until Continue.
        m_F.UI.OnPreviousLine();
        Assert.Contains("Welkom in het datadorp", m_F.Left.m_SpeechText!.Text, StringComparison.Ordinal);
        // Gives the look back's reveal time to move, so that any progress it left behind would
        // show in the zero check below.
        m_F.Host.Step(3);
        m_F.Continue();
        Assert.Contains("hacker", m_F.Left.m_SpeechText.Text, StringComparison.Ordinal);
        Assert.Equal(tree.allNodes[1], tree.CurrentNode);
        // The look back's reveal was stopped: only the current line's reveal runs, from its start.
        Assert.Equal(0, m_F.Left.m_SpeechText.MaxVisibleCharacters);
        m_F.Host.StepSeconds(0.5f);
        // Half a second at 0.1 s per character gives about 5 characters; the range allows one more
        // or less.
        Assert.InRange(m_F.Left.m_SpeechText.MaxVisibleCharacters, 4, 6);
    }

    /// <summary>Notes in its late step whether the player's input is blocked.</summary>
    private sealed class BlockProbe : Component
    {
        /// <summary>
        /// Must be set before the first late step, which reads it without a null check.
        /// </summary>
        public DialogueFixture? Fixture;
        public readonly List<(long Frame, bool Blocked)> Seen = new();
        /// <summary>
        /// The late step comes after the frame's normal updates, so an entry for the finishing
        /// frame tells whether the block outlasted the end of the dialogue.
        /// </summary>
        protected override void OnLateUpdate() => Seen.Add((World.Current.Clock.FrameCount, Fixture!.Blocked));
    }

    [Fact]
    public void The_blocker_is_added_once_for_two_starts_and_held_until_the_end_of_the_finishing_frame()
    {
        var first = m_F.Lines(("a", "DLG_C1L1_WELCOME_1"));
        var second = m_F.Lines(("b", "DLG_C1L1_WELCOME_2"));
        first.StartGraph(null);
        second.StartGraph(null);
        // Two running trees share one blocker, so the count is 1 and not 2.
        Assert.Equal(1, m_F.Turns.PlayerInputBlocker.Count);
        second.Stop();
        first.Stop();
        // Stopping both trees does not release the input at once; the blocker goes during the next
        // step.
        Assert.True(m_F.Blocked);
        m_F.Host.Step();
        Assert.Equal(0, m_F.Turns.PlayerInputBlocker.Count);

        var probe = new GameObject("Probe").AddComponent<BlockProbe>();
        probe.Fixture = m_F;
        var tree = m_F.Lines(("c", "DLG_C1L1_WELCOME_9"));
        long finished = -1, removed = -1;
        tree.StartGraph(null, _ => finished = m_F.Host.World.Clock.FrameCount);
        // A named function, so that the same handler can be removed from the event again below.
        void Remove(int count) => removed = m_F.Host.World.Clock.FrameCount;
        m_F.Turns.PlayerInputBlocker.RemoveInputblockerEvent += Remove;
        m_F.Press(Key.Enter); // completes the reveal
        m_F.Press(Key.Enter); // ends the dialogue
        m_F.Turns.PlayerInputBlocker.RemoveInputblockerEvent -= Remove;

        Assert.False(tree.isRunning);
        // Finish and removal fall in the same frame, and the probe still saw the block in that
        // frame's late step, so the release comes after it. The probe check also rules out that
        // both values are still -1.
        Assert.Equal(finished, removed);
        Assert.Contains((finished, true), probe.Seen);
        Assert.False(m_F.Blocked);
        Assert.Equal(0f, m_F.UI.m_GeneralCanvasGroup!.Alpha);
    }

    [Fact]
    public void A_choice_node_without_connections_ends_the_dialogue_with_failure_and_releases_the_input()
    {
        var tree = m_F.Tree("{" + Actors + ",\"nodes\":[" + Choice("c", 2) + "]}");
        bool? result = null;
        tree.StartGraph(null, ok => result = ok);
        Assert.False(result);
        Assert.False(tree.isRunning);
        // The node fails as soon as it is entered, so the tree ends and the error is logged before
        // StartGraph returns.
        Assert.Contains(m_F.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("There are no connections to the Multiple Choice Node!", StringComparison.Ordinal));
        m_F.Host.Step();
        Assert.False(m_F.Blocked);
        Assert.Equal(0f, m_F.UI.m_GeneralCanvasGroup!.Alpha);
    }

    [Fact]
    public void Four_options_on_three_shown_buttons_warn_once_and_the_fourth_is_not_offered()
    {
        // Buttons and labels are parallel lists, so the same index has to leave both.
        m_F.Choices.m_ChoiceButtons.RemoveAt(3);
        m_F.Choices.m_ChoiceLabels.RemoveAt(3);
        // Output 3 is wired so that the node has a connection and does not fail at once. It
        // belongs to the fourth option, for which no button is left.
        var tree = m_F.Tree("{" + Actors + ",\"nodes\":[" + Choice("c", 4) + "," + Say("x", "DLG_C1L1_WELCOME_6") + "],\"connections\":[{\"from\":\"c\",\"output\":3,\"to\":\"x\"}]}");
        tree.StartGraph(null);
        Assert.Single(m_F.Log.Entries, e => e.Level == LogLevel.Warning && e.Text == "Dialogue contains more options than there are buttons!");
        Assert.All(m_F.Choices.m_ChoiceButtons, b => Assert.True(b.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_log_lists_every_line_without_tags_and_quiz_answers_with_their_mark_and_numbered_titles()
    {
        // Two answers to one question, given through a real quiz of two questions.
        var question = new QuestionDefinition { m_Question = "DLG_C1L1_WELCOME_5" };
        foreach (var id in new[] { "DLG_C1L1_WELCOME_A1", "DLG_C1L1_WELCOME_A2", "DLG_C1L1_WELCOME_A3" }) question.m_Answers.Add(new QuestionDefinition.Answer { m_Text = id });
        // Makes the second answer the right one, so answering 1 gives the correct mark and
        // answering 0 the wrong one.
        question.m_Answers[1].m_IsCorrect = true;
        // Asks the questions in list order. The pool holds the same question twice, so the two log
        // entries differ only in number, chosen answer and mark.
        var pool = new QuestionPoolDefinition { m_QuestionsFollowOrder = true, m_MaxNumberOfQuestions = 2, m_MinNumberOfCorrectAnswers = 2 };
        pool.m_Questions!.Add(question);
        pool.m_Questions.Add(question);
        var trigger = new GameObject("Quiz Trigger").AddComponent<Nimbrel.LevelObjects.LevelObjectQuizTrigger>();
        trigger.m_QuestionPool = pool;
        new GameObject("Quiz Listener").AddComponent<QuizTriggerListener>();
        var quiz = new GameObject("Quiz").AddComponent<QuizUI>();
        m_F.Host.Step();
        var log = new GameObject("Log Probe");
        // Stays inactive until its fields are set, so the history wakes with its template, holder
        // and question title in place.
        log.SetActive(false);
        var history = log.AddComponent<DialogueHistory>();
        history.m_TextLineTemplate = m_F.History.m_TextLineTemplate;
        history.m_TextLineHolder = log.Transform;
        history.m_QuestionLocalizationID = "DLG_UI_QUESTION";
        log.SetActive(true);

        var tree = m_F.Tree("{" + Actors + ",\"nodes\":[{\"id\":\"a\",\"kind\":\"QuillonStatementNode\",\"actor\":\"R\",\"statement\":{\"id\":\"\",\"debug_text\":\"<b>Stop</b> <ta=happy>and tell</ta>\"}}]}");
        tree.StartGraph(null);
        trigger.OnEventStartQuiz();
        quiz.AnswerQuestion(1);
        quiz.CompleteQuestion();
        // The second question is answered but not completed, and still appears in the log: the
        // entry is made by the answer.
        quiz.AnswerQuestion(0);

        var entries = history.m_TextHistory.Select(e => (e.m_Title!.Text, e.m_Text!.Text)).ToList();
        // Bold tags turn into double asterisks, and the mood tag is dropped while its text stays.
        Assert.Equal(("Rud", "**Stop and tell**"), entries[0]);
        Assert.Equal(("Vraag #0", "Aan wie vraag je het dan?\n\n\tAan Rud, of een volwassene die ik ken.\n\uF00C\t<b>Aan een vreemde in een chat.</b>\n\tAan niemand, ik los het zelf op.\n"), entries[1]);
        Assert.Equal("Vraag #1", entries[2].Item1);
        Assert.StartsWith("Aan wie vraag je het dan?\n\n\uF00D\t<b>", entries[2].Item2, StringComparison.Ordinal);
    }
}

/*
 * Drives the puzzle controller through its public event methods and compares the events it raises,
 * as one ordered list of words, with what is expected. Puzzle builds a started controller from
 * letter codes, Enter types a code and evaluates it, and Solved reads the marks back as a string
 * of 0 and 1. The controller keeps two views of its answers: the full list, which stays the same
 * size, and the unsolved ones, which shrink with each exact match until Reset. The later tests
 * cover how an assignment is chosen and which texts it shows.
 */
using Engine.Runtime;
using Nimbrel.LevelEditor;
using Nimbrel.Narrative;
using static Nimbrel.Tests.Narrative.InputSequenceAnswerTests;

namespace Nimbrel.Tests.Narrative;

/// <summary>The puzzle controller: collecting, evaluating against the unsolved answers, clearing, choosing assignments.</summary>
public class InputSequenceControllerTests
{
    private readonly HeadlessHost m_Host = new();
    private readonly List<string> m_Events = new();

    /// <summary>A started controller over the answers, recording its events in order.</summary>
    private InputSequenceController Puzzle(params string[] answers)
    {
        var c = new GameObject("puzzle").AddComponent<InputSequenceController>();
        for (int i = 0; i < answers.Length; i++)
        {
            // The listeners run later, when the loop variable has already reached its end value; a
            // copy per turn keeps each entry's own number.
            int n = i;
            var entry = new InputSequenceData { m_InputSequence = new LevelObjectInputSequenceContent { m_inputSequences = Colours(answers[i]) } };
            entry.m_SuccessEvent.AddListener(() => m_Events.Add("success " + n));
            entry.m_InitializeEvent.AddListener(() => m_Events.Add("init " + n));
            c.m_AllInputSequences.Add(entry);
        }
        c.OnInputReceivedEvent += () => m_Events.Add("received");
        c.OnInputEvaluatedEvent += () => m_Events.Add("evaluated");
        c.OnInputResetEvent += () => m_Events.Add("reset");
        c.m_SuccessfulInputEvent.AddListener(() => m_Events.Add("successful"));
        c.m_FailEvent.AddListener(() => m_Events.Add("fail"));
        c.m_AllInputEnteredEvent.AddListener(() => m_Events.Add("all entered"));
        // The answers and listeners are in place before this frame, in which the controller starts
        // and takes them over. Starting raises no init event, which the tests that expect an empty
        // event list rely on.
        m_Host.Step();
        return c;
    }

    private void Enter(InputSequenceController c, string code)
    {
        // Input left from an earlier round would block or lengthen the new code, so it is deleted
        // first. The events are cleared just before the evaluation, which leaves only those that
        // the evaluation raises.
        c.OnEventDeleteAllInput();
        foreach (var colour in Colours(code)) c.OnEventReceiveInput(colour);
        m_Events.Clear();
        c.OnEventEvaluateInput();
    }

    private static string Solved(InputSequenceController c) => string.Concat(c.AllInputSequences.Select(e => e.InputSequence!.EnteredCorrectly ? '1' : '0'));

    [Theory]
    // answers, input: verdicts, events, solved marks afterwards
    [InlineData("RBG,RGG", "RBY", "CPI", "fail evaluated", "00")]
    [InlineData("RBG,RGG", "RGG", "CCC", "evaluated successful success 1", "01")]
    [InlineData("RBG,RGG", "RBG", "CCC", "evaluated successful success 0", "10")]
    [InlineData("RBGY,RBG", "RBG", "CCCC", "evaluated successful success 1", "01")]
    [InlineData("RBGY,RB", "RBG", "CCPP", "fail evaluated", "00")]
    [InlineData("RB,RBGY", "RBGY", "CCCC", "evaluated successful success 1", "01")]
    public void An_evaluation_merges_the_unsolved_answers_verdicts_and_solves_an_exact_match(string answers, string input, string verdicts, string events, string solved)
    {
        var c = Puzzle(answers.Split(','));
        Enter(c, input);
        Assert.Equal(verdicts, Verdicts(c.CurrentEvaluation));
        Assert.Equal(events, string.Join(" ", m_Events));
        Assert.Equal(solved, Solved(c));
        // Each solved answer leaves the unsolved list, so its size equals the zeros in the marks,
        // while the full list keeps both entries.
        Assert.Equal(solved.Count(s => s == '0'), c.NonEvaluatatedInputSequences.Count);
        Assert.Equal(2, c.AllInputSequences.Count);
    }

    [Fact]
    public void A_solved_code_fails_again_the_other_stays_solvable_and_Reset_makes_all_solvable()
    {
        var c = Puzzle("RBG", "RGG");
        Enter(c, "RGG");
        // RGG left the unsolved list after the first round, so this time it is compared with RBG
        // alone and fails.
        Enter(c, "RGG");
        Assert.Equal("fail evaluated", string.Join(" ", m_Events));
        Enter(c, "RBG");
        Assert.Equal("11", Solved(c));
        Assert.Empty(c.NonEvaluatatedInputSequences);
        Enter(c, "RBG");
        Assert.Equal("III", Verdicts(c.CurrentEvaluation)); // nothing left to compare with
        c.Reset();
        Assert.Equal("00", Solved(c));
        Assert.Equal(2, c.NonEvaluatatedInputSequences.Count);
        Enter(c, "RBG");
        Assert.Contains("success 0", m_Events);
    }

    [Fact]
    public void The_input_stops_at_the_longest_answer_and_the_all_entered_event_repeats_for_every_further_colour()
    {
        var c = Puzzle("RBGY", "RBG");
        // Six colours meet a longest answer of four. The fourth raises both "received" and "all
        // entered"; the fifth and sixth are dropped and raise only "all entered", which makes four
        // of the one and three of the other.
        foreach (var colour in Colours("RBGYRB")) c.OnEventReceiveInput(colour);
        Assert.Equal(Colours("RBGY"), c.CurrentInputs);
        Assert.Equal("received received received received all entered all entered all entered", string.Join(" ", m_Events));
        c.OnEventEvaluateInput();
        // Evaluating does not empty the input, so the row is still full and this colour is refused
        // too.
        c.OnEventReceiveInput(ColoredInputType.Red);
        Assert.Equal(4, c.CurrentInputs.Count);
        c.OnEventDeleteEvaluatedInput();
        Assert.Empty(c.CurrentInputs);
        Assert.Equal("CCCC", Verdicts(c.CurrentEvaluation)); // the last evaluation stays
        m_Events.Clear();
        // With the evaluated input already gone, a second delete does nothing and raises no reset
        // event.
        c.OnEventDeleteEvaluatedInput();
        Assert.Empty(m_Events);
    }

    [Fact]
    public void Choosing_by_index_or_asset_refuses_what_is_not_there_with_the_log_texts()
    {
        using var log = Log.Capture();
        var c = Puzzle("RB", "GY");
        // With two entries, index 2 is the first invalid one. The new asset after it is not in the
        // list either, so both calls log and raise no init event.
        c.OnEventSetLevelObjectInputSequenceContent(2);
        c.OnEventSetLevelObjectInputSequenceContent(new LevelObjectInputSequenceContent());
        Assert.Empty(m_Events);
        Assert.Contains(log.Entries, e => e.Text == "Index not valid");
        Assert.Contains(log.Entries, e => e.Text == "Could not find  levelObjectInputSequenceContent in m_AssignmentInputSequences! Can not set new LevelObjectInput SequenceContent!");
        c.OnEventSetLevelObjectInputSequenceContent((LevelObjectInputSequenceContent)c.AllInputSequences[1].InputSequence!);
        Assert.Equal(new[] { "init 1" }, m_Events);
        Assert.Equal(1, c.m_AssignmentDataIndex);
    }

    [Fact]
    public void The_random_choice_always_switches_and_with_no_entry_left_only_warns()
    {
        var c = Puzzle("RB", "GY");
        // With two entries the pick has to be the other one, whatever the seed; twenty seeds make
        // it unlikely that a draw which could repeat the current entry passes by luck.
        for (int seed = 0; seed < 20; seed++)
        {
            c.UseRandom(new RandomSource(seed));
            int before = c.m_AssignmentDataIndex;
            c.OnEventSetRandomLevelObjectInputSequenceContent();
            Assert.NotEqual(before, c.m_AssignmentDataIndex);
        }
        // Excluding each entry leaves no candidate, so the choice raises no init event and only
        // the warning remains.
        c.m_ExcludeFromRandomPickInputSequences.AddRange(c.AllInputSequences.Select(e => e.InputSequence!));
        using var log = Log.Capture();
        m_Events.Clear();
        c.OnEventSetRandomLevelObjectInputSequenceContent();
        Assert.Empty(m_Events);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text == "We have no more InputSequences to select!");
    }

    [Fact]
    public void The_prioritized_choice_draws_a_prioritized_entry_unless_a_test_runs_when_it_steps_by_one()
    {
        var c = Puzzle("RB", "GY", "PO");
        c.m_PrioritizeInRandomPickInputSequences.Add(c.AllInputSequences[2].InputSequence!);
        for (int seed = 0; seed < 5; seed++)
        {
            // Only entry 2 is prioritized, so each seed lands on it; unlike the plain random
            // choice, this one may stay on the current entry.
            c.UseRandom(new RandomSource(seed));
            c.OnEventSetRandomLevelObjectInputSequenceContentWithPriority();
            Assert.Equal(2, c.m_AssignmentDataIndex);
        }
        c.OnEventSetLevelObjectInputSequenceContent(0);
        // With a test set to run, the choice drops chance and steps from 0 to 1 to 2. The third
        // call stays at 2, so it does not wrap round.
        LevelTesterManager.s_TestToRun = LevelTesterManager.Test.TEST1;
        c.OnEventSetRandomLevelObjectInputSequenceContentWithPriority();
        c.OnEventSetRandomLevelObjectInputSequenceContentWithPriority();
        c.OnEventSetRandomLevelObjectInputSequenceContentWithPriority();
        Assert.Equal(2, c.m_AssignmentDataIndex);
        // The flag is static and would outlast this part; it is put back so that the recorder
        // alone causes the step from 0 to 1 below.
        LevelTesterManager.s_TestToRun = LevelTesterManager.Test.NONE;
        var recorder = new GameObject("recorder").AddComponent<LevelTesterRecorder>();
        recorder.m_IsRecording = true;
        c.OnEventSetLevelObjectInputSequenceContent(0);
        c.OnEventSetRandomLevelObjectInputSequenceContentWithPriority();
        Assert.Equal(1, c.m_AssignmentDataIndex);
    }

    [Fact]
    public void Responses_show_the_evaluated_entry_and_texts_stay_unchanged_without_an_assignment()
    {
        using var log = Log.Capture();
        // This controller has no answers, so there is neither an assignment nor an evaluated
        // entry: the label keeps its text and the hint is an empty string.
        var empty = new GameObject("empty").AddComponent<InputSequenceController>();
        var label = new GameObject("label").AddComponent<Engine.UI.CanvasText>();
        label.Text = "before";
        empty.OnEventSetPuzzleAssignmentName(label);
        empty.OnEventGetResponseWrong(label);
        Assert.Equal("", empty.OnEventGetNextHint(true));
        Assert.Equal("before", label.Text);
        Assert.Contains(log.Entries, e => e.Text == "There is no evaluated InputSequence in the LevelObjectInputManager!");

        var c = Puzzle("RB");
        var a = (LevelObjectInputSequenceContent)c.AllInputSequences[0].InputSequence!;
        a.m_WrongResponse = "WRONG_ID";
        a.m_CorrectResponse = "RIGHT_ID";
        a.m_Hints.AddRange(new[] { "H0", "H1" });
        Enter(c, "BB");
        c.OnEventGetResponseWrong(label);
        // Comparing with the looked-up text, not a fixed sentence, keeps the test independent of
        // the language and wording.
        Assert.Equal(Quillon.Localization.LocalizationManager.GetText("WRONG_ID"), label.Text);
        Enter(c, "RB");
        c.OnEventGetResponseCorrect(label);
        Assert.Equal(Quillon.Localization.LocalizationManager.GetText("RIGHT_ID"), label.Text);
        // The Hint property and OnEventGetNextHint move the same cursor. The array is filled from
        // left to right, so with two hints the third read wraps to H0.
        Assert.Equal(new[] { "H0", "H1", "H0" }, new[] { c.Hint, c.Hint, c.OnEventGetNextHint(true) });
    }

    [Fact]
    public void The_debug_shortcut_solves_its_answer_and_disabling_clears_the_marks()
    {
        var c = Puzzle("RB", "GY");
        c.m_DebugSequence = c.AllInputSequences[1].InputSequence;
        m_Events.Clear();
        c.OnEventDebugSuccessfulInputCurrentAssigmentData();
        // The shortcut raises "received" once, not once per colour, and no "evaluated". It sets
        // the mark but leaves the entry in the unsolved list, so that still counts two.
        Assert.Equal("received successful success 1", string.Join(" ", m_Events));
        Assert.Equal("01", Solved(c));
        Assert.True(c.IsInputEvaluated);
        Assert.Equal(2, c.NonEvaluatatedInputSequences.Count);
        // Deactivating the object is enough to clear the marks; no call to Reset is needed.
        c.GameObject.SetActive(false);
        Assert.Equal("00", Solved(c));
    }
}

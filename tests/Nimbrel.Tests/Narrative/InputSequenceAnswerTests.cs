using Engine.Runtime;
using Nimbrel.Narrative;

namespace Nimbrel.Tests.Narrative;

/// <summary>Answers and assignments of the colour puzzle: per-position verdicts, exact matches, hints and resets.</summary>
public class InputSequenceAnswerTests
{
    private readonly HeadlessHost m_Host = new();

    /// <summary>
    /// An unknown letter throws with the whole code as its message; ToList runs the conversion at
    /// once, so a typo fails here and not later inside an assertion.
    /// </summary>
    internal static List<ColoredInputType> Colours(string code) => code.Select(c => c switch
    {
        'R' => ColoredInputType.Red, 'B' => ColoredInputType.Blue, 'G' => ColoredInputType.Green,
        'Y' => ColoredInputType.Yellow, 'P' => ColoredInputType.Purple, 'O' => ColoredInputType.Orange,
        _ => throw new ArgumentException(code),
    }).ToList();

    internal static string Verdicts(IEnumerable<LevelObjectInputEvaluation> verdicts)
        => string.Concat(verdicts.Select(v => v switch { LevelObjectInputEvaluation.Correct => 'C', LevelObjectInputEvaluation.Possible => 'P', _ => 'I' }));

    internal static LevelObjectInputSequence Answer(string code) => new() { m_inputSequences = Colours(code) };

    /// <summary>
    /// "GBR" against "RBG" matches only in the middle, giving ICI: a colour that sits elsewhere in
    /// the answer earns no Possible. "RG" against "RBG" still gets three verdicts, the missing
    /// third counting as incorrect.
    /// </summary>
    [Theory]
    [InlineData("RBG", "RG", "CII", false)]
    [InlineData("RB", "RBG", "CCI", false)]
    [InlineData("RBG", "", "III", false)]
    [InlineData("RBG", "RBG", "CCC", true)]
    [InlineData("RBG", "GBR", "ICI", false)]
    [InlineData("", "", "", true)]
    public void An_input_is_judged_per_position_over_the_longer_length_and_matches_only_exactly(string answer, string input, string verdicts, bool matches)
    {
        using var log = Log.Capture();
        var a = Answer(answer);
        Assert.Equal(verdicts, Verdicts(a.GetInputEvaluation(Colours(input))));
        Assert.Equal(matches, a.InputMatches(Colours(input)));
        // The log text is expected exactly when the two lengths differ, and is compared word for
        // word.
        Assert.Equal(answer.Length != input.Length, log.Entries.Any(e => e.Text == "Input Count does match!"));
    }

    [Fact]
    public void Hints_cycle_through_one_cursor_shared_with_the_hint_images()
    {
        var a = new LevelObjectInputSequenceContent { m_Hints = { "H0", "H1", "H2" } };
        Assert.Equal(new[] { "H0", "H1", "H2", "H0" }, Enumerable.Range(0, 4).Select(_ => a.GetNextHint()));
        Assert.Null(a.GetNextHintImage()); // no image at cursor 1, but the cursor moves on
        // Four hints over three entries leave the cursor at 1; the image call moves it to 2, hence
        // H2.
        Assert.Equal("H2", a.GetNextHint());
        var none = new LevelObjectInputSequenceContent();
        Assert.Equal("", none.GetNextHint());
        Assert.Null(none.GetNextHintImage());
        Assert.Equal(0, none.CurrentHint);
    }

    [Fact]
    public void Reset_clears_the_solved_mark_and_on_an_assignment_also_the_hint_cursor()
    {
        var assignment = new LevelObjectInputSequenceContent { m_inputSequences = Colours("RB"), m_Hints = { "H0", "H1" } };
        var plain = Answer("RB");
        assignment.InputEnteredCorrectly(true);
        plain.InputEnteredCorrectly(true);
        assignment.GetNextHint();
        assignment.Reset();
        plain.Reset();
        Assert.False(assignment.EnteredCorrectly);
        Assert.False(plain.EnteredCorrectly);
        Assert.Equal(0, assignment.CurrentHint);
    }

    [Fact]
    public void Marks_belong_to_the_world_so_a_shared_definition_starts_unsolved_in_a_new_one()
    {
        var a = Answer("RB");
        a.InputEnteredCorrectly(true);
        // Creating another host replaces the current world, so the mark set in the first one is no
        // longer found.
        _ = new HeadlessHost();
        Assert.False(a.EnteredCorrectly);
    }
}

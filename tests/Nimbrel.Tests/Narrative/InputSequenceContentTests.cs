/*
 * Checks the authored puzzle definitions themselves, loaded through
 * InputSequencePuzzleCanvas.Assignments from the key lists of each level. The constructor
 * registers the game's assembly first, because the definitions are looked up by type and key.
 */
using Engine.Assets;
using Nimbrel.Core;
using Nimbrel.Narrative;

namespace Nimbrel.Tests.Narrative;

/// <summary>The story puzzles as authored: their sizes, hints with pictures, and a prioritized first assignment.</summary>
public class InputSequenceContentTests
{
    private readonly HeadlessHost m_Host = new();

    public InputSequenceContentTests() => DefinitionRegistry.RegisterAssembly(typeof(Node).Assembly);

    [Theory]
    [InlineData("c1_l5", 3, 4)]
    [InlineData("c2_l4", 1, 5)]
    public void Each_puzzle_has_its_assignments_of_its_length_with_two_or_three_hints_each_and_their_texts(string level, int count, int colours)
    {
        var keys = level == "c1_l5" ? InputSequencePuzzles.C1L5 : InputSequencePuzzles.C2L4;
        var assignments = InputSequencePuzzleCanvas.Assignments(keys);
        Assert.Equal(count, assignments.Count);
        foreach (var a in assignments)
        {
            Assert.Equal(colours, a.InputSequences.Count);
            Assert.InRange(a.m_Hints.Count, 2, 3);
            // Null pictures are not counted, so a hint whose picture failed to resolve makes the
            // numbers differ.
            Assert.Equal(a.m_Hints.Count, a.m_HintImages.Count(i => i != null));
            Assert.NotNull(a.AssingmentImage);
            // For "c1_l5" each text id has to start with LEVEL_C1L5_PUZZLE, which catches a text
            // borrowed from the other level.
            Assert.All(new[] { a.AssignmentName, a.AssingmentText, a.AssignmentDifficulty, a.CorrectResponse, a.WrongResponse }.Concat(a.m_Hints),
                id => Assert.StartsWith("LEVEL_" + level.Replace("_", "").ToUpperInvariant() + "_PUZZLE", id));
        }
        Assert.Contains(InputSequencePuzzles.C1L5Prioritized, InputSequencePuzzles.C1L5);
    }
}

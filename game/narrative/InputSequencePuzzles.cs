namespace Nimbrel.Narrative;

/// <summary>The story puzzles' assignments by catalog key, for the levels that place them.</summary>
public static class InputSequencePuzzles
{
    /// <summary>Ruzo's tower: three assignments of four colours.</summary>
    public static readonly IReadOnlyList<string> C1L5 =
    [
        "definitions/input_sequence/c1_l5_puzzle_1", "definitions/input_sequence/c1_l5_puzzle_2", "definitions/input_sequence/c1_l5_puzzle_3",
    ];

    /// <summary>The c1_l5 assignment the puzzle offers first.</summary>
    public const string C1L5Prioritized = "definitions/input_sequence/c1_l5_puzzle_1";

    /// <summary>The stranger in the chat: one harder assignment of five colours.</summary>
    public static readonly IReadOnlyList<string> C2L4 = ["definitions/input_sequence/c2_l4_puzzle_1"];
}

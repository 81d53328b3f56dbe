namespace Quillon.DialogueGraph;

/// <summary>The speech panel on which a speaker's lines are shown.</summary>
public enum DialogueSide
{
    Left = 0,
    Right = 1,
}

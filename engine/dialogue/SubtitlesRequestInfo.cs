namespace Engine.Dialogue;

/// <summary>A line to show: who says it, what, and the callback that moves the tree on once the player continues.</summary>
public sealed class SubtitlesRequestInfo
{
    public SubtitlesRequestInfo(IDialogueActor? actor, IStatement statement, Action callback)
    {
        this.actor = actor;
        this.statement = statement;
        Continue = callback;
    }

    public readonly IDialogueActor? actor;
    public readonly IStatement statement;

    public Action Continue { get; }
}

/// <summary>Options to choose from: each statement with the output it leaves by, and the callback taking that output.</summary>
public sealed class MultipleChoiceRequestInfo
{
    public MultipleChoiceRequestInfo(IDialogueActor? actor, IReadOnlyList<KeyValuePair<IStatement, int>> options, float availableTime, bool showLastStatement, Action<int> callback)
    {
        this.actor = actor;
        this.options = options;
        this.availableTime = availableTime;
        this.showLastStatement = showLastStatement;
        SelectOption = callback;
    }

    public readonly IDialogueActor? actor;
    /// <summary>In the order of the node's choices.</summary>
    public readonly IReadOnlyList<KeyValuePair<IStatement, int>> options;
    public readonly float availableTime;
    public readonly bool showLastStatement;

    public Action<int> SelectOption { get; }
}

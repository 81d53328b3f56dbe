namespace Engine.Input;

/// <summary>One binding as the asset stores it. Composite parts follow their composite.</summary>
public sealed class InputBinding
{
    public string Name { get; init; } = "";
    public Guid Id { get; init; }
    public string Path { get; init; } = "";
    public string Interactions { get; init; } = "";
    public string Processors { get; init; } = "";
    /// <summary>Binding groups (control scheme names, ';'-separated); kept, not used for routing.</summary>
    public string Groups { get; init; } = "";
    /// <summary>Name of the action the binding belongs to.</summary>
    public string Action { get; init; } = "";
    public bool IsComposite { get; init; }
    public bool IsPartOfComposite { get; init; }

    public override string ToString() => IsComposite ? $"{Name} ({Path})" : Path;
}

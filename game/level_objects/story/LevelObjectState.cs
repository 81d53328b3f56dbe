namespace Nimbrel.LevelObjects;

/// <summary>One named state of a level object's state machine; its identity is the asset itself.</summary>
public sealed class LevelObjectState
{
    public LevelObjectState(string name) { Name = name; }

    public string Name { get; }

    public override string ToString() => Name;
}

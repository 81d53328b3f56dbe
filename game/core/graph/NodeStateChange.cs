namespace Nimbrel.Core;

/// <summary>A change of a tile's look, from the previous state to the new one.</summary>
public readonly struct NodeStateChange
{
    public readonly NodeStateDefinition? newState;
    public readonly NodeStateDefinition? previousState;

    public NodeStateChange(NodeStateDefinition? previousState, NodeStateDefinition? newState)
    {
        this.newState = newState;
        this.previousState = previousState;
    }
}

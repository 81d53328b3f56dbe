namespace Nimbrel.Core;

/// <summary>Authoring marker: the designers' tools snap this tile to the grid.</summary>
public class NodeSnap : Component { }

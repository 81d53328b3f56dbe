namespace Nimbrel.Core;

/// <summary>The layout of a tile's links; index into the direction meshes.</summary>
public enum DirectionConnection { None = -1, One = 0, TwoStraight = 1, TwoCorner = 2, Three = 3, Four = 4, Max = 5 }

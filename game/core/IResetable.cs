namespace Nimbrel.Core;

/// <summary>Marks objects that take part in level resets (nodes, characters, level-maker objects).</summary>
public interface IResetable { }

namespace Engine.Assets;

/// <summary>Rejects a definition file with a reason.</summary>
public sealed class DefinitionException(string message) : Exception(message);

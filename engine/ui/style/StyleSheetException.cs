namespace Engine.UI;

/// <summary>Thrown for a style sheet that cannot be read; the message names the file and line.</summary>
public sealed class StyleSheetException(string message) : Exception(message);

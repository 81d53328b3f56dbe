namespace Engine.UI;

/// <summary>Thrown for a layout file that cannot be read; the message names the file and line.</summary>
public sealed class LayoutException(string message) : Exception(message);

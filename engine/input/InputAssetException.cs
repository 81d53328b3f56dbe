/*
 * Derives from FormatException, so handlers for that type catch it too.
 */
namespace Engine.Input;

/// <summary>A malformed input asset.</summary>
public sealed class InputAssetException : FormatException
{
    public InputAssetException(string message, Exception? inner = null) : base(message, inner) { }
}

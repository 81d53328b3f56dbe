namespace Engine.Platform;

/// <summary>Text on a clipboard; the window host supplies the system one.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, the empty text when it holds none.</summary>
    string GetText();
    void SetText(string text);
}

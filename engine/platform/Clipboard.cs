using Engine.Runtime;

namespace Engine.Platform;

/// <summary>Text on a clipboard; the window host supplies the system one.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, the empty text when it holds none.</summary>
    string GetText();
    void SetText(string text);
}

/// <summary>A clipboard that lives in the process; used headless and in tests.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string m_Text = "";
    public string GetText() => m_Text;
    public void SetText(string text) => m_Text = text ?? "";
}

/// <summary>The clipboard of the running world (in memory unless the host has the system one).</summary>
public static class Clipboard
{
    /// <summary>The current world's clipboard (its host's record).</summary>
    public static IClipboard Current
    {
        get => World.Current.Platform.Clipboard;
        set => World.Current.Platform.Clipboard = value;
    }

    public static string GetText() => Current.GetText();
    public static void SetText(string text) => Current.SetText(text);
}

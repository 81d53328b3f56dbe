namespace Engine.Platform;

/// <summary>A clipboard that lives in the process; used headless and in tests.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string m_Text = "";
    public string GetText() => m_Text;
    public void SetText(string text) => m_Text = text ?? "";
}

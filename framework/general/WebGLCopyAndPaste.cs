using Engine.Platform;
using Engine.Runtime;

namespace Quillon.General;

/// <summary>The browser page's clipboard bridge; outside a browser only the clipboard itself remains.</summary>
public sealed class WebGLCopyAndPaste : Component
{
    public void GetClipboard(string key) => _ = Clipboard.GetText();

    public void ReceivePaste(string text) => Clipboard.SetText(text ?? "");
}

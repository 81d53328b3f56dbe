using Engine.Runtime;

namespace Engine.Platform;

/// <summary>The clipboard of the running world (in memory unless the host sets another).</summary>
public static class Clipboard
{
    private sealed class Holder
    {
        public IClipboard Current = new MemoryClipboard();
    }

    public static IClipboard Current
    {
        get => World.Current.GetService(() => new Holder()).Current;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            World.Current.GetService(() => new Holder()).Current = value;
        }
    }

    public static string GetText() => Current.GetText();
    public static void SetText(string text) => Current.SetText(text);
}

namespace Engine.Platform;

/// <summary>The clipboard of the running world (in memory unless the host has the system one).</summary>
public static class Clipboard
{
    /// <summary>The current world's clipboard (its host's record).</summary>
    public static IClipboard Current
    {
        get => PlatformServices.Current.Clipboard;
        set => PlatformServices.Current.Clipboard = value;
    }

    public static string GetText() => Current.GetText();
    public static void SetText(string text) => Current.SetText(text);
}

using Engine.Runtime;
using Engine.UI;
using Nimbrel.UI;
using Protocol.Json;
using Protocol.Platform;

namespace Nimbrel.App;

/// <summary>
/// The start-up's own screens need their layouts, style sheets and the asset catalog. When one of them is damaged
/// the app says so on the console and in the window instead of showing a black window.
/// </summary>
internal static class ContentCheck
{
    public const string SceneKey = "content-damaged";

    private static readonly string[] s_StarterLayouts = { "UISplashScreen", "UIPopup", "UIAccountMenu", "UIServerWarning" };

    /// <summary>Null when the starter content reads; otherwise the line to show.</summary>
    public static string? Problem()
    {
        string root = ContentDirectory.Root;
        if (root.Length == 0) return Line("its content folder was not found beside the program");
        string catalog = Path.Combine(root, ContentDirectory.MarkerFile);
        try
        {
            if (JsonNode.Parse(File.ReadAllText(catalog), out var error) is not { IsObject: true })
                return Line($"{Relative(root, catalog)} is not a JSON object ({error?.Message ?? "not an object"})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Line($"{Relative(root, catalog)} cannot be read ({e.Message})");
        }
        // Without its cipher settings the game cannot read a single reply: that is damaged content, not being offline.
        var cipher = Settings.Get(Protocol.Cipher.PayloadCipher.SettingsName);
        if (Protocol.Cipher.PayloadCipher.UnusableSetting(cipher) is { } unusable)
            return Line(cipher.FileLoaded
                ? $"settings/cipher.json: \"{unusable}\" is missing or not valid Base64"
                : "settings/cipher.json is missing or is no JSON object");
        foreach (string name in s_StarterLayouts)
        {
            try
            {
                UILayouts.Get(name).CloneTree(new VisualElement());
            }
            catch (Exception e) when (e is LayoutException or StyleSheetException)
            {
                return Line(e.Message.Replace(root + Path.DirectorySeparatorChar, "", StringComparison.Ordinal));
            }
        }
        return null;
    }

    private const string LinePrefix = "Nimbrel cannot start: its content is damaged: ";
    private const string LineEnd = ". Reinstall the game.";

    private static string Line(string what) => LinePrefix + what + LineEnd;

    /// <summary>
    /// The line as the window shows it, in the player's language: the device's, Dutch unless it is English (the
    /// texts may be what is damaged, so both are built in here).
    /// </summary>
    public static string WindowText(string line)
    {
        if (IsEnglish() || !line.StartsWith(LinePrefix, StringComparison.Ordinal) || !line.EndsWith(LineEnd, StringComparison.Ordinal)) return line;
        string what = line[LinePrefix.Length..^LineEnd.Length];
        return $"Nimbrel kan niet starten: een deel van het spel is beschadigd: {what}. Installeer het spel opnieuw.";
    }

    private static bool IsEnglish() =>
        Quillon.Localization.LanguageUtilities.GetDevicePreferedLanguageString().StartsWith("en", StringComparison.Ordinal);

    private static string Relative(string root, string path) => Path.GetRelativePath(Path.GetDirectoryName(root) ?? root, path);

    /// <summary>A scene that shows the message without any content file: elements and styles made here.</summary>
    public static void RegisterScene(string message)
    {
        SceneManager.RegisterBuilder(SceneKey, _ =>
        {
            var go = new GameObject("ContentDamaged");
            go.AddComponent<Engine.Rendering.Camera>();
            go.AddComponent<UIDocument>();
            go.AddComponent<DamagedContentPage>().m_Message = WindowText(message);
        });
    }
}

using Engine.Platform;
using Engine.Runtime;

namespace Quillon.Localization;

/// <summary>Maps device locales and language names to <see cref="Language"/>.</summary>
public static class LanguageUtilities
{
    private static Dictionary<string, Language>? s_ByName;

    /// <summary>The device locale as "ll_CC" ("nl_NL"); the empty text when the platform gives none.</summary>
    public static string GetDevicePreferedLanguageString()
    {
        string locale = DeviceLocale.Get();
        if (string.IsNullOrEmpty(locale)) Log.Info("locale null");
        return locale;
    }

    /// <summary>The device language, or <see cref="Language.none"/> (with a warning) when it is not a known one.</summary>
    public static Language GetDevicePreferedLanguage()
    {
        string text = GetDevicePreferedLanguageString();
        Language language = GetLanguageFromString(text);
        if (language == Language.none) Log.Warning("Could not find device language " + text);
        return language;
    }

    /// <summary>
    /// The value whose name is exactly the text; failing that, the same with "-" read as "_"
    /// ("pt-BR" gives pt_BR); failing that <see cref="Language.none"/>. Numbers are not names.
    /// </summary>
    public static Language GetLanguageFromString(string? text)
    {
        if (string.IsNullOrEmpty(text)) return Language.none;
        var byName = s_ByName ??= BuildNameTable();
        if (byName.TryGetValue(text, out var language)) return language;
        if (text.Contains('-') && byName.TryGetValue(text.Replace('-', '_'), out language)) return language;
        return Language.none;
    }

    /// <summary>Whether the value is one of the named languages (not <see cref="Language.none"/>).</summary>
    public static bool IsKnown(Language language) => language != Language.none && Enum.IsDefined(language);

    private static Dictionary<string, Language> BuildNameTable()
    {
        var table = new Dictionary<string, Language>(StringComparer.Ordinal);
        foreach (Language value in Enum.GetValues<Language>())
        {
            if (value != Language.none) table[value.ToString()] = value;
        }
        return table;
    }
}

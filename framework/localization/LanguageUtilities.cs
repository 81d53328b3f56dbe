using System.Globalization;
using Engine.Platform;
using Engine.Runtime;

namespace Quillon.Localization;

/// <summary>Maps device locales and language names to <see cref="Language"/>, and knows parents and children.</summary>
public static class LanguageUtilities
{
    private static Dictionary<string, Language>? s_ByName;
    private static Dictionary<Language, Language>? s_Parents;
    private static Dictionary<Language, List<Language>>? s_Children;

    /// <summary>The number of names of the enumeration, <see cref="Language.none"/> included (437).</summary>
    public static int LanguageNameCount { get; } = Enum.GetValues<Language>().Length;

    /// <summary>The largest language value plus one (436): the length of a text list.</summary>
    public static int LanguageMax { get; } = Enum.GetValues<Language>().Max(l => (int)l) + 1;

    /// <summary>The device locale as "ll_CC" ("nl_NL"); the empty text when the platform gives none.</summary>
    public static string GetDevicePreferedLanguageString()
    {
        try
        {
            CultureInfo? culture = CultureInfo.CurrentUICulture;
            if (culture is null)
            {
                Log.Info("cls null");
                return "";
            }
            string locale = DeviceLocale.FromCulture(culture);
            if (string.IsNullOrEmpty(locale)) Log.Info("locale null");
            return locale;
        }
        catch (Exception e) when (e is ArgumentException or CultureNotFoundException or InvalidOperationException)
        {
            Log.Info("locale null");
            return "";
        }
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

    /// <summary>The name of a language as stored and sent ("nl", "zh_Hans_CN"); the number for unnamed values.</summary>
    public static string NameOf(Language language) => language.ToString();

    /// <summary>
    /// The parent by name: none without "_"; the first part of two; the first two parts of three
    /// (zh_Hans_CN → zh_Hans → zh). A parent name that is no language (yue_Hant) gives none.
    /// </summary>
    public static Language GetParentLanguage(Language language)
    {
        var parents = s_Parents ??= BuildParentTable();
        return parents.TryGetValue(language, out var parent) ? parent : Language.none;
    }

    /// <summary>Every language whose name starts with this one's name and "_", in ascending value order.</summary>
    public static List<Language> GetChildLanguages(Language language)
    {
        var children = s_Children ??= BuildChildTable();
        return children.TryGetValue(language, out var list) ? new List<Language>(list) : new List<Language>();
    }

    private static Dictionary<string, Language> BuildNameTable()
    {
        var table = new Dictionary<string, Language>(StringComparer.Ordinal);
        foreach (Language value in Enum.GetValues<Language>())
        {
            if (value != Language.none) table[value.ToString()] = value;
        }
        return table;
    }

    private static Dictionary<Language, Language> BuildParentTable()
    {
        var table = new Dictionary<Language, Language>();
        foreach (Language value in Enum.GetValues<Language>())
        {
            if (value == Language.none) continue;
            string name = value.ToString();
            int last = name.LastIndexOf('_');
            if (last < 0) continue;
            var parent = GetLanguageFromString(name[..last]);
            if (parent != Language.none) table[value] = parent;
        }
        return table;
    }

    private static Dictionary<Language, List<Language>> BuildChildTable()
    {
        var values = Enum.GetValues<Language>().Where(v => v != Language.none).OrderBy(v => (int)v).ToArray();
        var table = new Dictionary<Language, List<Language>>();
        foreach (var parent in values)
        {
            string prefix = parent + "_";
            var list = values.Where(v => v != parent && v.ToString().StartsWith(prefix, StringComparison.Ordinal)).ToList();
            if (list.Count > 0) table[parent] = list;
        }
        return table;
    }
}

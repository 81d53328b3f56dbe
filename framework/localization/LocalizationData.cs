using Engine.Assets;
using Protocol.Json;
using Protocol.Platform;

namespace Quillon.Localization;

/// <summary>
/// The localization data asset: the text table of every language, the glossary, and where texts come
/// from (built-in tables, the device cache, the localization service). The running game works on a
/// copy made by <see cref="LocalizationManager.Initialize"/>.
/// </summary>
public sealed partial class LocalizationData
{
    public enum LocalizationType
    {
        OnlyPublishedData = 0,
        LatestWIPData = 1,
        DebugDataOnlyPublished = 10,
        DebugDataLatestWIP = 11,
    }

    public enum LocalizationBackends
    {
        Game = 0,
        Ostrawel = 1,
        Library = 2,
    }

    public const string SettingsName = "localization";

    internal string m_LocalizationManagerAPIPath = "api/locales/get_raw_localizationdata";
    internal string m_LocalizationManagerAPIInfoPath = "api/locales/localization_info";
    internal LocalizationBackends m_LocalizationBackend = LocalizationBackends.Game;
    internal bool m_CompressLocalizationDataJSON = true;
    internal List<Language> m_LanguagesToBake = new();
    internal bool m_ShowDebug;
    internal string m_LocalizationManagerServerUrl = "";
    internal Dictionary<Language, int> m_BakedVersionNumbers = new();
    internal Dictionary<Language, string> m_BakedLocalizationText = new();
    internal CompressedDictionary? m_Data;
    internal Glossary m_Glossary = new();
    internal bool m_UseDebugEditorLocalizationOptions;
    internal string m_EditorLocalizationTestUrl = "";
    // A secret of the service: a setting, empty unless a developer machine sets it; never logged.
    internal string m_EditorLocalizationApiToken = "";
    internal string m_EditorProjectID = "1";
    internal string m_EditorExportGroupID = "1";
    internal List<Language> m_LanguagesFullyLoaded = new();
    internal int m_LanguageMax;

    public List<Language> LanguagesToBake => m_LanguagesToBake;
    public Glossary Glossary => m_Glossary;
    public string EditorLocalizationApiToken => m_EditorLocalizationApiToken;
    public string LocalizationManagerServerUrl => m_LocalizationManagerServerUrl;
    public bool CompressLocalizationDataJSON { get => m_CompressLocalizationDataJSON; set => m_CompressLocalizationDataJSON = value; }

    /// <summary>
    /// The game's asset: the built-in tables named in the "localization" settings ("baked": language to
    /// catalog key), each with the version number written in its "INFO".
    /// </summary>
    public static LocalizationData FromSettings() => FromSettings(Settings.Get(SettingsName));

    public static LocalizationData FromSettings(Settings settings)
    {
        var data = new LocalizationData
        {
            m_CompressLocalizationDataJSON = settings.GetBool("compress_cache", true),
            m_EditorLocalizationTestUrl = settings.GetText("editor_test_url"),
            m_EditorLocalizationApiToken = settings.GetText("api_token"),
            m_UseDebugEditorLocalizationOptions = settings.GetBool("use_debug_editor_options"),
        };
        if (Enum.TryParse(settings.GetText("backend", "Game"), ignoreCase: true, out LocalizationBackends backend)) data.m_LocalizationBackend = backend;
        const string prefix = "baked.";
        foreach (string key in settings.Keys)
        {
            if (!key.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var language = LanguageUtilities.GetLanguageFromString(key[prefix.Length..]);
            string asset = settings.GetText(key);
            if (language == Language.none || asset.Length == 0) continue;
            data.SetBakedLocalization(language, asset, ReadBakedVersion(asset));
        }
        return data;
    }

    /// <summary>Names the built-in table of a language; a version of -1 records none.</summary>
    public void SetBakedLocalization(Language language, string catalogKey, int version)
    {
        m_BakedLocalizationText[language] = catalogKey;
        if (version >= 0) m_BakedVersionNumbers[language] = version;
        else m_BakedVersionNumbers.Remove(language);
        if (!m_LanguagesToBake.Contains(language)) m_LanguagesToBake.Add(language);
    }

    // The version is read once when the asset is made, as a bake would record it.
    private static int ReadBakedVersion(string catalogKey)
    {
        var location = AssetCatalog.Index.Find(catalogKey);
        if (location is null) return -1;
        try
        {
            var document = JsonNode.Parse(File.ReadAllText(location.FullPath));
            return document is null ? -1 : ReadVersion(document);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return -1;
        }
    }

    /// <summary>"INFO"."version_number" as an integer, -1 when either key is missing or it is no integer.</summary>
    internal static int ReadVersion(JsonNode document)
    {
        JsonNode version = document["INFO"]["version_number"];
        if (!version.IsNumber || !version.IsIntegerValued) return -1;
        long value = version.AsLong;
        return value is >= int.MinValue and <= int.MaxValue ? (int)value : -1;
    }

    /// <summary>A deep copy, so that the running game never changes the authored asset.</summary>
    public LocalizationData Copy()
    {
        var copy = (LocalizationData)MemberwiseClone();
        copy.m_LanguagesToBake = new List<Language>(m_LanguagesToBake);
        copy.m_BakedVersionNumbers = new Dictionary<Language, int>(m_BakedVersionNumbers);
        copy.m_BakedLocalizationText = new Dictionary<Language, string>(m_BakedLocalizationText);
        copy.m_Data = m_Data?.Copy();
        copy.m_Glossary = m_Glossary.Copy();
        copy.m_LanguagesFullyLoaded = new List<Language>(m_LanguagesFullyLoaded);
        copy.m_WarnedBuiltIn = new HashSet<Language>(m_WarnedBuiltIn);
        return copy;
    }

    // ---- lookup ----

    /// <summary>
    /// The text of an id with parent fallback. False, with a readable message as text, for missing data,
    /// an empty or unknown id, or a language out of range; a known id always gives true, also when no
    /// translation exists yet (the text then says so).
    /// </summary>
    public bool GetText(string? id, Language language, out string text)
    {
        if (m_Data is null)
        {
            text = "DATA NOT READ: Please parse the database first.";
            return false;
        }
        if (string.IsNullOrEmpty(id))
        {
            text = "Enter a key";
            return false;
        }
        if (!m_Data.TryGetValue(id, out var texts))
        {
            text = "INVALID KEY: " + id + " does not exist.";
            return false;
        }
        int index = (int)language;
        if (index >= LanguageUtilities.LanguageNameCount)
        {
            text = "INVALID LANGUAGE: There are currently only " + LanguageUtilities.LanguageNameCount + " available.";
            return false;
        }
        // none (-1) has no entry either: reported like a language without a list entry, never an exception.
        if (index < 0 || index >= texts.Count)
        {
            text = "No " + language + " translation for " + id + " yet!";
            return false;
        }
        string found = texts[index];
        if (string.IsNullOrEmpty(found))
        {
            var parent = LanguageUtilities.GetParentLanguage(language);
            if (parent != Language.none)
            {
                found = EntryOf(texts, parent);
                var grandparent = LanguageUtilities.GetParentLanguage(parent);
                if (string.IsNullOrEmpty(found) && grandparent != Language.none) found = EntryOf(texts, grandparent);
            }
        }
        text = string.IsNullOrEmpty(found) ? "No " + language + " translation for " + id + " yet!" : found;
        return true;
    }

    private static string EntryOf(List<string> texts, Language language)
    {
        int index = (int)language;
        return index >= 0 && index < texts.Count ? texts[index] ?? "" : "";
    }

    /// <summary>Editor search: entries whose id or any text contains the search text, ignoring case.</summary>
    public Dictionary<string, List<string>> SearchData(string? search)
    {
        var result = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        if (m_Data is null) return result;
        string needle = search ?? "";
        foreach (var (id, texts) in m_Data)
        {
            if (id.Contains(needle, StringComparison.OrdinalIgnoreCase) || texts.Any(t => (t ?? "").Contains(needle, StringComparison.OrdinalIgnoreCase))) result[id] = texts;
        }
        return result;
    }

    /// <summary>Sets one table entry; glossary ids also feed the glossary.</summary>
    public void AddKey(string id, string? text, Language language)
    {
        int index = (int)language;
        if (string.IsNullOrEmpty(id) || index < 0) return;
        m_Data ??= new CompressedDictionary();
        if (!m_Data.TryGetValue(id, out var texts))
        {
            texts = new List<string>(Math.Max(m_LanguageMax, index + 1));
            for (int i = 0; i < m_LanguageMax; i++) texts.Add("");
            m_Data[id] = texts;
        }
        while (texts.Count <= index) texts.Add("");
        texts[index] = text ?? "";
        if (id.StartsWith(Glossary.CATEGORY_PREFIX, StringComparison.Ordinal)) m_Glossary.AddGlossaryWord(language, id, text);
    }

    /// <summary>Empties the table and the baked versions and starts a new glossary (editor).</summary>
    public void Clear()
    {
        m_Data?.Clear();
        m_BakedVersionNumbers.Clear();
        m_Glossary = new Glossary();
    }
}

using System.Collections;
using Engine.Assets;
using Engine.Platform;
using Engine.Runtime;
using Protocol.Json;
using Protocol.Platform;
using Quillon.Utilities;

namespace Quillon.Localization;

public sealed partial class LocalizationData
{
    public const string CacheFilePrefix = "LocalizationCache";

    /// <summary>Room for the largest packed text (Base64 of 64 MiB); a bigger file is damaged and is not read.</summary>
    public const long MaxCacheFileBytes = 96L * 1024 * 1024;

    public static string GetLocalizationCacheFileName(Language language) => CacheFilePrefix + language + ".json";

    public string GetLocalizationCachePath(Language language) => DataDirectory.Combine(GetLocalizationCacheFileName(language));

    /// <summary>The cached version, -1 when there is no cache or it cannot be read, unpacked or parsed.</summary>
    public int GetCachedVersionNumber(Language language)
    {
        var document = ReadCacheDocument(language, out _);
        return document is null ? -1 : ReadVersion(document);
    }

    public bool IsLanguageCached(Language language, int latestVersion)
    {
        int cached = GetCachedVersionNumber(language);
        return cached != -1 && (cached == latestVersion || latestVersion == -1);
    }

    public bool IsLanguageBaked(Language language) => m_BakedLocalizationText.ContainsKey(language);

    public bool IsLanguageBaked(Language language, int latestVersion) =>
        IsLanguageBaked(language) && m_BakedVersionNumbers.TryGetValue(language, out int baked) && baked == latestVersion;

    public bool IsLanguageCachedOrBaked(Language language) => GetCachedVersionNumber(language) != -1 || IsLanguageBaked(language);

    public bool IsLanguageFullyLoaded(Language language) => m_LanguagesFullyLoaded.Contains(language);

    /// <summary>
    /// Loads the language and then its parent (one level), each from its cache or else its built-in
    /// table. The glossary starts anew; texts of other languages stay.
    /// </summary>
    public IEnumerator LoadFromCacheOrBakedJSON(Language language)
    {
        var languages = new List<Language> { language };
        var parent = LanguageUtilities.GetParentLanguage(language);
        if (parent != Language.none) languages.Add(parent);

        m_LanguageMax = LanguageUtilities.LanguageMax;
        m_Glossary = new Glossary();

        foreach (var current in languages)
        {
            string? text = null;
            string from = "";
            if (ReadCacheDocument(current, out string cacheText) is not null)
            {
                text = cacheText;
                Log.Warning("Loading Localization for language (" + current + ") From Cache: " + cacheText);
            }
            else if (m_BakedLocalizationText.TryGetValue(current, out string? key))
            {
                var handle = AssetCatalog.LoadTextAsync(key);
                yield return handle;
                from = key;
                if (handle.Status != AssetStatus.Succeeded || handle.Result is null)
                {
                    if (!UseBuiltInTable(current, key, "it could not be loaded: " + handle.Error))
                    {
                        Log.Warning("Asset-catalog load of the baked localization for language (" + current + ") failed: " + handle.Error);
                        yield break;
                    }
                    continue;
                }
                text = handle.Result;
            }
            else
            {
                Log.Warning("Baked-in localization not found for language (" + current + "), please update localization data (Quillon->Localization->Update..)");
                continue;
            }

            var document = ParseStored(text);
            if (document is null)
            {
                if (from.Length > 0 && UseBuiltInTable(current, from, "it is no readable JSON")) continue;
                Log.Error("JSON Parsing failed");
                yield break;
            }
            DeserializeFromJSON(document, current);
            if (from.Length > 0) FillFromBuiltInTable(current, from);
        }
    }

    /// <summary>
    /// The same as <see cref="LoadFromCacheOrBakedJSON"/>, done now: for a scene that starts without the start-up,
    /// whose first page must find its texts. Only the files shipped with the game (or the cache) are read.
    /// </summary>
    public void LoadFromCacheOrBakedJSONNow(Language language)
    {
        m_LanguageMax = LanguageUtilities.LanguageMax;
        m_Glossary = new Glossary();
        foreach (var current in new[] { language, LanguageUtilities.GetParentLanguage(language) })
        {
            if (current == Language.none) continue;
            string? text = ReadCacheDocument(current, out string cacheText) is not null ? cacheText : null;
            string from = "";
            if (text is null && m_BakedLocalizationText.TryGetValue(current, out string? key))
            {
                from = key;
                try { text = AssetCatalog.Index.Find(key) is { } location ? File.ReadAllText(location.FullPath) : null; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { text = null; }
                if (text is null)
                {
                    UseBuiltInTable(current, key, "it could not be read");
                    continue;
                }
            }
            if (text is null) continue;
            if (ParseStored(text) is not { } document)
            {
                if (from.Length > 0) UseBuiltInTable(current, from, "it is no readable JSON");
                continue;
            }
            DeserializeFromJSON(document, current);
            if (from.Length > 0) FillFromBuiltInTable(current, from);
        }
    }

    /// <summary>
    /// The language's table as built into the program (JSON text, or none): the fallback when the content's own
    /// table is missing, damaged or cut short.
    /// </summary>
    public Func<Language, string?>? BuiltInTables { get; set; }

    private JsonNode? BuiltInDocument(Language language)
    {
        string? text = BuiltInTables?.Invoke(language);
        return string.IsNullOrEmpty(text) ? null : JsonNode.Parse(text);
    }

    // Said once per language: the start-up reads its texts twice.
    private HashSet<Language> m_WarnedBuiltIn = new();

    private bool UseBuiltInTable(Language language, string key, string why)
    {
        var document = BuiltInDocument(language);
        if (document is null) return false;
        if (!m_WarnedBuiltIn.Add(language))
        {
            DeserializeFromJSON(document, language);
            return true;
        }
        Log.Warning($"The texts of {language} in {key} cannot be used ({why}); the texts built into the program are used instead.");
        DeserializeFromJSON(document, language);
        return true;
    }

    private bool HasText(string id, Language language)
        => m_Data is not null && m_Data.TryGetValue(id, out var texts) && !string.IsNullOrEmpty(EntryOf(texts, language));

    // A table cut short lacks texts: those come from the built-in table, so that no label shows a key.
    private void FillFromBuiltInTable(Language language, string key)
    {
        var document = BuiltInDocument(language);
        if (document is null) return;
        int added = 0;
        foreach (var (id, text) in document["LANGUAGES"][language.ToString()].Properties)
        {
            if (!text.IsString || HasText(id, language)) continue;
            AddKey(id, text.AsString, language);
            added++;
        }
        if (added > 0) Log.Warning($"{added} texts of {language} are missing from {key}; the texts built into the program are used for them.");
    }

    /// <summary>Puts the texts of document "LANGUAGES".(language name) into the table.</summary>
    public void DeserializeFromJSON(JsonNode document, Language language)
    {
        if (language == Language.none) return;
        JsonNode texts = document["LANGUAGES"][language.ToString()];
        foreach (var (id, text) in texts.Properties)
        {
            // Only texts count; a number or object under an id is a damaged entry.
            if (text.IsString) AddKey(id, text.AsString, language);
        }
        m_LanguagesFullyLoaded.Add(language);
    }

    public void BakeAndCacheLocalizationData(JsonNode document, Language language)
    {
        Log.Info("Cache localization data");
        WriteToPath(GetLocalizationCachePath(language), JsonWriter.Write(document));
    }

    /// <summary>Writes the text (packed when the flag is set) in place of the file, atomically.</summary>
    public void WriteToPath(string path, string text)
    {
        string content = m_CompressLocalizationDataJSON ? Compression.CompressString(text) : text;
        try
        {
            AtomicFile.WriteAllText(path, content);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not write localization file " + Path.GetFileName(path) + ": " + e.Message);
        }
    }

    private JsonNode? ReadCacheDocument(Language language, out string text)
    {
        text = "";
        if (language == Language.none) return null;
        string path = GetLocalizationCachePath(language);
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists || file.Length > MaxCacheFileBytes) return null;
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var document = ParseStored(text);
        return document is not null && ReadVersion(document) != -1 ? document : null;
    }

    /// <summary>
    /// The document of a cache file or built-in table, or none. Packed when the flag is set; a text that
    /// starts with "{" is plain JSON either way (Base64 never does), so tables stay readable in content.
    /// </summary>
    private JsonNode? ParseStored(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        string? json = m_CompressLocalizationDataJSON && !text.TrimStart().StartsWith('{') ? Compression.DecompressString(text) : text;
        if (json is null) return null;
        var document = JsonNode.Parse(json);
        return document is not null && document.IsObject ? document : null;
    }
}

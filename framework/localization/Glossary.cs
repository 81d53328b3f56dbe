/*
 * Turns localization entries into a lookup from word to explanation for each language.
 * AddGlossaryWord splits an entry, stores it under its language and hands it down to the child
 * languages that lack that id. The lookups then read one language's table without consulting
 * parents, because inheritance was settled while adding. Words are lower-cased both when stored
 * and when looked up, so case does not matter.
 */
using Engine.Runtime;
using Protocol.Platform;

namespace Quillon.Localization;

/// <summary>
/// The glossary words and their explanations per language, made from the localization entries whose
/// ids begin with "GLOSSARY". An entry's text is "word", a separator, an optional space and the explanation.
/// </summary>
public sealed class Glossary
{
    public const string CATEGORY_PREFIX = "GLOSSARY";

    /// <summary>
    /// Entry id to lower-case word; this is what shows whether a child language already has an
    /// entry.
    /// </summary>
    private readonly Dictionary<Language, Dictionary<string, string>> m_AllWordsInGlossary = new();
    /// <summary>
    /// Lower-case word to explanation; the lookups read this table.
    /// </summary>
    private readonly Dictionary<Language, Dictionary<string, string>> m_Glossary = new();

    // Colon first, then colon-like characters of other scripts.
    private static readonly char[] m_SeparatorCharacters =
    {
        '\u003A', '\u2E31', '\u2236', '\uA789', '\u02D0', '\u0589', '\uFE13', '\uFE55', '\uFF07', '\uFF1A', '\u30A0',
    };

    public void AddGlossaryWord(Language language, string id, string? text)
    {
        // Runs before the text check, so even an empty text leaves the language with its tables.
        EnsureLanguage(language);
        if (string.IsNullOrEmpty(text)) return;
        if (!SplitGlossaryExplanation(text, out string? word, out string? explanation))
        {
            Log.Warning("Invalid localization for glossary key! Language: " + language + ", Key: " + LogText.Cut(id) + ", value = " + LogText.Cut(text));
            return;
        }
        string lower = word!.ToLowerInvariant();
        m_AllWordsInGlossary[language][id] = lower;
        m_Glossary[language][lower] = explanation!;

        // Children inherit until their own entry arrives; their own entry always replaces it.
        foreach (var child in LanguageUtilities.GetChildLanguages(language))
        {
            EnsureLanguage(child);
            // An id the child already has is kept, so a parent's entry arriving after the child's
            // own does not overwrite it.
            if (m_AllWordsInGlossary[child].ContainsKey(id)) continue;
            m_AllWordsInGlossary[child][id] = lower;
            m_Glossary[child][lower] = explanation!;
        }
    }

    /// <summary>Splits at the first separator (in separator order) that stands after the first character.</summary>
    public static bool SplitGlossaryExplanation(string? text, out string? word, out string? explanation)
    {
        word = null;
        explanation = null;
        if (string.IsNullOrEmpty(text)) return false;
        foreach (char separator in m_SeparatorCharacters)
        {
            int position = text.IndexOf(separator);
            // Skips both a missing separator (-1) and one at the start (0), which would give an
            // empty word. "Mana: power" has its colon at 4, giving "Mana" and "power". Only the
            // first occurrence of each separator is tried, and a normal colon wins over an earlier
            // full-width one.
            if (position <= 0) continue;
            word = text[..position];
            string rest = text[(position + 1)..];
            explanation = rest.StartsWith(' ') ? rest[1..] : rest;
            return true;
        }
        return false;
    }

    public HashSet<string> GetGlossaryWordsForCurrentLanguage() => GetGlossaryWords(LocalizationManager.GetLanguage());

    /// <summary>
    /// Returns a new set, so callers may change it freely. Its words are lower-case, so a text's
    /// words must be lower-cased before matching.
    /// </summary>
    public HashSet<string> GetGlossaryWords(Language language) =>
        m_Glossary.TryGetValue(language, out var words) ? new HashSet<string>(words.Keys) : new HashSet<string>();

    public string GetGlossaryExplanation(string? word) => GetGlossaryExplanation(word, LocalizationManager.GetLanguage());

    /// <summary>
    /// An unknown word or language gives a fallback sentence rather than null, and a null word is
    /// treated as empty.
    /// </summary>
    public string GetGlossaryExplanation(string? word, Language language)
    {
        string lower = (word ?? "").ToLowerInvariant();
        if (m_Glossary.TryGetValue(language, out var words) && words.TryGetValue(lower, out var explanation)) return explanation;
        return "No explanation available for " + lower;
    }

    /// <summary>
    /// Copies the inner tables too, so words added to one glossary later do not appear in the
    /// other.
    /// </summary>
    internal Glossary Copy()
    {
        var copy = new Glossary();
        foreach (var (language, words) in m_AllWordsInGlossary) copy.m_AllWordsInGlossary[language] = new Dictionary<string, string>(words);
        foreach (var (language, words) in m_Glossary) copy.m_Glossary[language] = new Dictionary<string, string>(words);
        return copy;
    }

    private void EnsureLanguage(Language language)
    {
        if (!m_AllWordsInGlossary.ContainsKey(language)) m_AllWordsInGlossary[language] = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!m_Glossary.ContainsKey(language)) m_Glossary[language] = new Dictionary<string, string>(StringComparer.Ordinal);
    }
}

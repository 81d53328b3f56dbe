using System.Text;
using System.Text.RegularExpressions;

namespace Quillon.General;

/// <summary>Wraps the words of a text that belong to a word set in a tag (glossary words become links).</summary>
public static class TextCustomUtilities
{
    /// <summary>Every distinct word of the text whose lower-case form is in the set, tagged wherever it stands as a whole word.</summary>
    public static string TagSubstringsInText(string tag, string details, string text, ICollection<string> substringsToPutTagsAround)
    {
        ArgumentNullException.ThrowIfNull(substringsToPutTagsAround);
        if (string.IsNullOrEmpty(text)) return text ?? "";
        foreach (var word in GetArrayOfWordsFrom(text).FastDistinct())
        {
            if (word.Length == 0 || !substringsToPutTagsAround.Contains(word.ToLowerInvariant())) continue;
            text = TagSubstringInText(tag, details, text, word);
        }
        return text;
    }

    /// <summary>
    /// The words in order, with repeats: runs of letters of any alphabet, which may hold one apostrophe; a second
    /// apostrophe or any other character ends the word and is dropped.
    /// </summary>
    public static string[] GetArrayOfWordsFrom(string text)
    {
        var words = new List<string>();
        if (string.IsNullOrEmpty(text)) return words.ToArray();
        var current = new StringBuilder();
        bool hasApostrophe = false;
        foreach (char c in text)
        {
            if (char.IsLetter(c)) { current.Append(c); continue; }
            if (c == '\'' && !hasApostrophe)
            {
                current.Append(c);
                hasApostrophe = true;
                continue;
            }
            if (current.Length > 0) words.Add(current.ToString());
            current.Clear();
            hasApostrophe = false;
        }
        if (current.Length > 0) words.Add(current.ToString());
        return words.ToArray();
    }

    /// <summary>Every whole-word occurrence of the word (any case) replaced by the tagged word, spelled as given.</summary>
    public static string TagSubstringInText(string tag, string details, string text, string substringToPutTagsAround)
    {
        if (string.IsNullOrEmpty(text) || string.IsNullOrEmpty(substringToPutTagsAround)) return text ?? "";
        string open = "<" + tag + "=\"" + details + "\">";
        string close = "</" + tag + ">";
        string word = substringToPutTagsAround;
        if (word.Contains(open, StringComparison.Ordinal) || word.Contains(close, StringComparison.Ordinal)) return text;
        string replacement = open + word + close;
        return Regex.Replace(text, @"\b" + Regex.Escape(word) + @"\b", _ => replacement,
            RegexOptions.IgnoreCase | RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1));
    }
}

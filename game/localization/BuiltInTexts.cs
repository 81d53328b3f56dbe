using Quillon.Localization;

namespace Nimbrel.Localization;

/// <summary>
/// The Dutch and English tables as they were when the program was built: what the start-up falls back to when the
/// content's tables are missing or damaged, so that no label shows a placeholder.
/// </summary>
public static class BuiltInTexts
{
    /// <summary>The table's JSON text, or none for a language the program has no table of.</summary>
    public static string? Read(Language language)
    {
        if (language is not (Language.nl or Language.en)) return null;
        using var stream = typeof(BuiltInTexts).Assembly.GetManifestResourceStream($"Nimbrel.Localization.{language}.json");
        if (stream == null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}

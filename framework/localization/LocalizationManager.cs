namespace Quillon.Localization;

/// <summary>
/// Text lookup. Until the localization tables are wired in, a text is its id with "{n}" tokens replaced,
/// so callers and tests can already read which text was asked for.
/// </summary>
public static class LocalizationManager
{
    public static string GetText(string id, params object?[] tokens)
    {
        if (string.IsNullOrEmpty(id)) return "";
        string text = id;
        for (int i = 0; i < tokens.Length; i++)
            text = text.Replace("{" + i + "}", Convert.ToString(tokens[i], System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        return text;
    }
}

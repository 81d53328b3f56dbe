using System.Globalization;

namespace Engine.Platform;

/// <summary>The device's locale as language and country code joined by "_" ("nl_NL").</summary>
public static class DeviceLocale
{
    /// <summary>From the current UI culture; the empty text when it is the invariant culture.</summary>
    public static string Get() => FromCulture(CultureInfo.CurrentUICulture);

    /// <summary>
    /// "ll_CC" for a specific culture; a neutral culture gives its language and "_" with no country
    /// ("en_"), the invariant culture or none gives the empty text.
    /// </summary>
    public static string FromCulture(CultureInfo? culture)
    {
        if (culture is null || string.IsNullOrEmpty(culture.Name)) return "";
        string language = culture.TwoLetterISOLanguageName;
        if (string.IsNullOrEmpty(language) || language == "iv") return "";
        string country = "";
        if (!culture.IsNeutralCulture)
        {
            try { country = new RegionInfo(culture.Name).TwoLetterISORegionName; }
            catch (ArgumentException) { country = ""; }
        }
        return language + "_" + country;
    }
}

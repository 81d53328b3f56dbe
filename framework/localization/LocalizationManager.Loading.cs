using System.Collections;

namespace Quillon.Localization;

public static partial class LocalizationManager
{
    /// <summary>Loads the current language (and its parent) from the cache or the built-in tables.</summary>
    public static IEnumerator LoadFromCacheOrBakedJSON()
    {
        if (m_Data is null) yield break;
        yield return m_Data.LoadFromCacheOrBakedJSON(GetLanguage());
    }

    public static bool IsCurrentLanguageLoaded() => m_Data is not null && m_Data.IsLanguageFullyLoaded(GetLanguage());

    /// <summary>The localization service's base address, ending in "/" (set by the server selection).</summary>
    public static void SetLocalizationManagerServerURL(string? address) => m_Data?.SetLocalizationManagerServerURL(address);
}

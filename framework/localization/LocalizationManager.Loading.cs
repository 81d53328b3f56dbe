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

    /// <summary>The current language's texts, from the cache or the game's own files, now; the built-in data first when none is set.</summary>
    public static void EnsureCurrentLanguageLoadedNow()
    {
        if (m_Data is null) Initialize(LocalizationData.FromSettings());
        if (!IsCurrentLanguageLoaded()) m_Data!.LoadFromCacheOrBakedJSONNow(GetLanguage());
    }

    public static bool IsCurrentLanguageLoaded() => m_Data is not null && m_Data.IsLanguageFullyLoaded(GetLanguage());

    /// <summary>The localization service's base address, ending in "/" (set by the server selection).</summary>
    public static void SetLocalizationManagerServerURL(string? address) => m_Data?.SetLocalizationManagerServerURL(address);
}

using System.Collections;
using Engine.Runtime;
using Quillon.SaveGame;

namespace Quillon.Localization;

public static partial class LocalizationManager
{
    /// <summary>
    /// Downloads the texts of a language from the localization service unless the cache or the built-in
    /// table is already the latest version; a download is cached and put into the table. Ends quietly
    /// (logged, no event) on failure or when up to date.
    /// </summary>
    public static IEnumerator DeserializeFromLocalizationManagerRoutine(Language language, LocalizationData.LocalizationType type, bool forceUpdate)
    {
        var data = m_Data;
        if (data is null) yield break;

        if (type == LocalizationData.LocalizationType.OnlyPublishedData)
        {
            var info = LocalizationWebRequest.PostForm(data.GetLocalizationManagerInfoURL(), Array.Empty<KeyValuePair<string, string>>());
            yield return info;
            if (info.Failed)
            {
                Log.Error("getting localization info encountered an error: " + info.Error + "\n" + info.Text);
                yield break;
            }
            int latest = -1;
            if (!string.IsNullOrEmpty(info.Text))
            {
                var document = data.DecryptLocalizationRequest(info.Text);
                if (document is not null) latest = Math.Max(0, LocalizationData.ReadVersion(document));
            }
            if (!forceUpdate)
            {
                if (data.IsLanguageBaked(language, latest))
                {
                    Log.Info("Cached/baked Localization already up-to-date.");
                    yield break;
                }
                if (data.IsLanguageCached(language, latest))
                {
                    Log.Info("Cached Localization already up-to-date.");
                    yield break;
                }
            }
        }

        bool debug = LocalizationData.IsDebugType(type);
        // Only the debug kinds carry the service's token; it is never logged.
        var request = LocalizationWebRequest.PostForm(
            data.GetLocalizationManagerCompleteURL(type),
            data.GetLocalizationRequestBody(type, language),
            debug ? data.EditorLocalizationApiToken : null);
        yield return request;
        if (request.Failed)
        {
            Log.Error("get_localization_data encountered an error: " + request.Error + "\n" + request.Text);
            yield break;
        }

        if (!string.IsNullOrEmpty(request.Text))
        {
            Log.Info("Begins retrieving localization data from the backend.");
            data.LoadAndSaveFromServerResponse(request.Text, language, LocalizationData.IsEncipheredType(type));
            Log.Info("Retrieved localization data from the backend.");
        }

        LocalizationLoadedFromLocalizationManger?.Invoke(true);
        LocalizationChangedEvent?.Invoke(true);
    }

    /// <summary>Changes the language; with <paramref name="makeSure"/> its texts are fetched or loaded first.</summary>
    public static IEnumerator SetLanguageRoutine(Language language, bool makeSure)
    {
        if (makeSure && language != GetLanguage() && m_Data is not null)
        {
            yield return DeserializeFromLocalizationManagerRoutine(language, s_CurrentLocalizationType, false);
            if (m_Data is not null && !m_Data.IsLanguageFullyLoaded(language)) yield return m_Data.LoadFromCacheOrBakedJSON(language);
        }
        if (OptionsSaveData.SetLanguage(language)) OptionsSaveData.Serialize();
    }
}

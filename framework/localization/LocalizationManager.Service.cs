using System.Collections;
using Engine.Platform.Http;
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
            var info = HttpService.Send(new HttpRequest(HttpVerb.Post, data.GetLocalizationManagerInfoURL()));
            yield return info;
            var infoReply = info.Response!;
            if (!infoReply.IsSuccess)
            {
                Log.Error("getting localization info encountered an error: " + infoReply.Error + "\n" + infoReply.Text);
                yield break;
            }
            int latest = -1;
            if (infoReply.Body.Length > 0)
            {
                var document = data.DecryptLocalizationRequest(infoReply.Text);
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

        var request = new HttpRequest(HttpVerb.Post, data.GetLocalizationManagerCompleteURL(type));
        request.Form.AddRange(data.GetLocalizationRequestBody(type, language));
        // Only the debug kinds carry the service's token; it is never logged.
        if (LocalizationData.IsDebugType(type)) request.Headers["Authorization"] = "Bearer " + data.EditorLocalizationApiToken;
        var operation = HttpService.Send(request);
        yield return operation;
        var reply = operation.Response!;
        if (!reply.IsSuccess)
        {
            Log.Error("get_localization_data encountered an error: " + reply.Error + "\n" + reply.Text);
            yield break;
        }

        if (reply.Body.Length > 0)
        {
            Log.Info("Begins retrieving localization data from the backend.");
            data.LoadAndSaveFromServerResponse(reply.Text, language, LocalizationData.IsEncipheredType(type));
            Log.Info("Retrieved localization data from the backend.");
        }

        s_State.Value.LocalizationLoadedFromLocalizationManger?.Invoke(true);
        s_State.Value.LocalizationChangedEvent?.Invoke(true);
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

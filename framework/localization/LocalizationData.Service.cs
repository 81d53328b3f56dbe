/*
 * Builds the addresses and form fields for requests to the localization service and takes in its
 * replies. DeserializeFromLocalizationManagerRoutine drives it: published data first asks the info
 * address for the latest version, then the form is posted to the complete address. Text replies go
 * through LoadAndSaveFromServerResponse, which parses them, caches them and fills the table, while
 * info replies pass only through DecryptLocalizationRequest.
 */
using Engine.Runtime;
using Protocol.Cipher;
using Protocol.Json;

namespace Quillon.Localization;

public sealed partial class LocalizationData
{
    /// <summary>
    /// The API paths have no leading slash and are appended without a separator, so the address has
    /// to end in "/". Null becomes empty.
    /// </summary>
    public void SetLocalizationManagerServerURL(string? address) => m_LocalizationManagerServerUrl = address ?? "";

    public static bool IsDebugType(LocalizationType type) =>
        type is LocalizationType.DebugDataOnlyPublished or LocalizationType.DebugDataLatestWIP;

    /// <summary>Replies of the published and work-in-progress kinds are enciphered; debug replies are plain.</summary>
    public static bool IsEncipheredType(LocalizationType type) =>
        type is LocalizationType.OnlyPublishedData or LocalizationType.LatestWIPData;

    public string GetLocalizationManagerInfoURL()
    {
        string address = m_LocalizationManagerServerUrl + m_LocalizationManagerAPIInfoPath;
        Log.Info("Returning following URL to retrieve localization info: " + address);
        return address;
    }

    public string GetLocalizationManagerCompleteURL(LocalizationType type)
    {
        // The test address replaces server and path as a whole. With the option off, debug types
        // use the normal server.
        string address = IsDebugType(type) && m_UseDebugEditorLocalizationOptions
            ? m_EditorLocalizationTestUrl
            : m_LocalizationManagerServerUrl + m_LocalizationManagerAPIPath;
        Log.Info("Returning following URL to retrieve localization:" + address);
        return address;
    }

    /// <summary>The form fields of a text request, in the order the service expects.</summary>
    public List<KeyValuePair<string, string>> GetLocalizationRequestBody(LocalizationType type, Language? language)
    {
        bool wip = type is LocalizationType.LatestWIPData or LocalizationType.DebugDataLatestWIP;
        var fields = new List<KeyValuePair<string, string>>
        {
            new("non_published", wip ? "1" : "0"),
            new("backend_name", m_LocalizationBackend.ToString().ToLowerInvariant()),
        };
        // Same condition as in GetLocalizationManagerCompleteURL, so these fields go only to the
        // editor test address.
        if (IsDebugType(type) && m_UseDebugEditorLocalizationOptions)
        {
            fields.Add(new("project_id", m_EditorProjectID));
            fields.Add(new("export_group_id", m_EditorExportGroupID));
            fields.Add(new("with_html", "0"));
        }
        // Null and none both leave the field out; otherwise the enum member's name is sent.
        if (language is { } named && named != Language.none) fields.Add(new("language", named.ToString()));
        return fields;
    }

    /// <summary>Deciphers (or only parses) a reply, caches it and puts its texts into the table; none when unreadable.</summary>
    public JsonNode? LoadAndSaveFromServerResponse(string? reply, Language language, bool enciphered)
    {
        // A null document ends the method before cache and table are touched, so an unreadable
        // reply leaves earlier texts in place.
        var document = enciphered ? DecryptLocalizationRequest(reply) : ParseObject(reply);
        if (document is null)
        {
            Log.Error("JSON Parsing failed");
            return null;
        }
        BakeAndCacheLocalizationData(document, language);
        // Set before the table is filled, because AddKey pads a new row to this many entries.
        m_LanguageMax = LanguageUtilities.LanguageMax;
        DeserializeFromJSON(document, language);
        return document;
    }

    public JsonNode? DecryptLocalizationRequest(string? reply)
    {
        string plain = PayloadCipher.Decrypt(reply, PayloadCipher.CallerKeySet, PayloadCipher.LocalizationKeyMaterial);
        if (string.IsNullOrEmpty(plain))
        {
            Log.Warning("Unable to decrypt localization data! Please make sure you've requested data from the correct server.You can do this at the GlobalScene by changing InitializeDirector's server settings to LIVE.");
            return null;
        }
        return ParseObject(plain);
    }

    private static JsonNode? ParseObject(string? text)
    {
        var document = JsonNode.Parse(text);
        // An array or a bare value counts as unreadable too, since callers look keys up in the
        // result.
        return document is not null && document.IsObject ? document : null;
    }
}

using Engine.Json;
using Engine.Runtime;
using Quillon.Localization;

namespace Quillon.SaveGame;

/// <summary>
/// The device's settings: language, volumes (linear, 0 to 1), cheats and free text values by key.
/// Lives at the root of the save document under "options".
/// </summary>
public static class OptionsSaveData
{
    public delegate void LanguageDelegate(Language language);
    public delegate void VolumeDelegate(float volume);
    public delegate void AdditionalDataDelegate(JsonNode additionalData);
    public delegate void CheatDelegate(bool enabled);

    public const string s_CategoryName = "options";
    public const string s_LanguageVariableName = "selected_language";
    public const string s_MasterVolumeVariableName = "mastervolume";
    public const string s_MusicVolumeVariableName = "musicvolume";
    public const string s_SFXVolumeVariableName = "sfxvolume";
    public const string s_VideoVolumeVariableName = "videovolume";
    public const string s_CheatVariableName = "cheats";
    public const string s_AdditionalDataVariableName = "additional_data";

    private static Language m_Language = Language.nl;
    private static float m_MasterVolume = 1f;
    private static float m_MusicVolume = 0.75f;
    private static float m_SFXVolume;
    private static float m_VideoVolume;
    private static bool m_CheatsEnabled;
    private static JsonNode? m_AdditionalData = JsonNode.NewObject();
    private static bool m_LoadedFromSave;
    private static bool m_IsDirty = true;

    public static event LanguageDelegate? LanguageChangedEvent;
    public static event VolumeDelegate? MasterVolumeChangedEvent;
    public static event VolumeDelegate? MusicVolumeChangedEvent;
    public static event VolumeDelegate? SFXVolumeChangedEvent;
    public static event VolumeDelegate? VideoVolumeChangedEvent;
    public static event AdditionalDataDelegate? AdditionalDataChangedEvent;
    public static event CheatDelegate? CheatsEnabledEvent;

    public static Language Language => m_Language;
    public static float MasterVolume => m_MasterVolume;
    public static float MusicVolume => m_MusicVolume;
    public static float SFXVolume => m_SFXVolume;
    public static float VideoVolume => m_VideoVolume;
    public static bool CheatsEnabled => m_CheatsEnabled;
    public static bool LoadedFromSave => m_LoadedFromSave;

    public static void Initialize()
    {
        SetLanguage(GetDefaultLanguage());
        // Start-up runs again after every reload of the starter scene: subscribe once.
        SaveGameManager.LoadEvent -= Deserialize;
        SaveGameManager.LoadEvent += Deserialize;
    }

    public static void Deinitialize() => SaveGameManager.LoadEvent -= Deserialize;

    /// <summary>The device language, or nl when the device's locale is no known language.</summary>
    public static Language GetDefaultLanguage()
    {
        Language device = LanguageUtilities.GetDevicePreferedLanguage();
        return LanguageUtilities.IsKnown(device) ? device : Language.nl;
    }

    public static bool SetLanguage(Language language)
    {
        if (language == m_Language) return false;
        m_Language = language;
        m_IsDirty = true;
        LanguageChangedEvent?.Invoke(language);
        return true;
    }

    public static bool SetMasterVolume(float volume) => SetVolume(ref m_MasterVolume, volume, MasterVolumeChangedEvent);
    public static bool SetMusicVolume(float volume) => SetVolume(ref m_MusicVolume, volume, MusicVolumeChangedEvent);
    public static bool SetSFXVolume(float volume) => SetVolume(ref m_SFXVolume, volume, SFXVolumeChangedEvent);
    public static bool SetVideoVolume(float volume) => SetVolume(ref m_VideoVolume, volume, VideoVolumeChangedEvent);

    // Volumes are linear gains; anything outside 0..1 (a dB value, NaN) would break the mixer.
    private static bool SetVolume(ref float field, float volume, VolumeDelegate? changed)
    {
        float clamped = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
        if (clamped == field) return false;
        field = clamped;
        m_IsDirty = true;
        changed?.Invoke(clamped);
        return true;
    }

    public static bool ToggleCheats() => ToggleCheats(!m_CheatsEnabled);

    public static bool ToggleCheats(bool state)
    {
        if (state == m_CheatsEnabled) return false;
        m_CheatsEnabled = state;
        Log.Info(state ? "Cheats are enabled!" : "Cheats are disabled!");
        m_IsDirty = true;
        CheatsEnabledEvent?.Invoke(state);
        return true;
    }

    public static bool SetAdditionalData(string key, string? text)
    {
        text ??= "";
        m_AdditionalData ??= JsonNode.NewObject();
        JsonNode current = m_AdditionalData[key];
        if (current.IsString && string.Equals(current.AsString, text, StringComparison.Ordinal)) return false;
        m_AdditionalData[key] = text;
        m_IsDirty = true;
        AdditionalDataChangedEvent?.Invoke(m_AdditionalData);
        return true;
    }

    /// <summary>Replaces the whole additional data; only a JSON object is taken.</summary>
    public static bool SetAdditionalData(JsonNode? additionalData)
    {
        if (additionalData is null || !additionalData.IsObject) return false;
        if (m_AdditionalData is not null
            && string.Equals(JsonWriter.Write(additionalData), JsonWriter.Write(m_AdditionalData), StringComparison.Ordinal)) return false;
        m_AdditionalData = additionalData;
        m_IsDirty = true;
        AdditionalDataChangedEvent?.Invoke(additionalData);
        return true;
    }

    public static string GetAdditionalData(string key, string defaultValue)
    {
        m_AdditionalData ??= JsonNode.NewObject();
        JsonNode value = m_AdditionalData[key];
        return value.Exists ? value.AsString : defaultValue;
    }

    /// <summary>Stores the options in the document; the flag stays set, see <see cref="Deserialize"/>.</summary>
    public static void Serialize()
    {
        if (!m_IsDirty) return;
        var node = JsonNode.NewObject();
        node[s_LanguageVariableName] = (int)m_Language;
        node[s_MusicVolumeVariableName] = m_MusicVolume;
        node[s_MasterVolumeVariableName] = m_MasterVolume;
        node[s_SFXVolumeVariableName] = m_SFXVolume;
        node[s_VideoVolumeVariableName] = m_VideoVolume;
        node[s_CheatVariableName] = m_CheatsEnabled;
        node[s_AdditionalDataVariableName] = JsonWriter.Write(m_AdditionalData ?? JsonNode.NewObject());
        SaveGameManager.SaveCategory(s_CategoryName, node);
    }

    /// <summary>Reads the stored options; wrong types read as defaults and are not reported.</summary>
    public static void Deserialize()
    {
        if (!m_IsDirty) return;
        JsonNode? stored = SaveGameManager.LoadCategory(s_CategoryName);
        if (stored is null || !stored.IsObject)
        {
            Log.Warning(s_CategoryName + " doesn't exist in save file.");
            return;
        }

        JsonNode languageNode = stored[s_LanguageVariableName];
        Language language = languageNode.IsNumber ? ToLanguage(languageNode) : GetDefaultLanguage();

        float master = ReadVolume(stored[s_MasterVolumeVariableName]);
        float music = ReadVolume(stored[s_MusicVolumeVariableName]);
        float sfx = ReadVolume(stored[s_SFXVolumeVariableName]);
        float video = ReadVolume(stored[s_VideoVolumeVariableName]);

        JsonNode cheatsNode = stored[s_CheatVariableName];
        bool cheats = cheatsNode.IsBool && cheatsNode.AsBool;

        JsonNode? additional = null;
        JsonNode additionalNode = stored[s_AdditionalDataVariableName];
        if (additionalNode.IsString) additional = JsonNode.Parse(additionalNode.AsString);

        SetLanguage(language);
        SetMasterVolume(master);
        SetMusicVolume(music);
        SetSFXVolume(sfx);
        SetVideoVolume(video);
        ToggleCheats(cheats);
        SetAdditionalData(additional);
        m_IsDirty = false;
    }

    private static float ReadVolume(JsonNode node)
    {
        if (!node.IsNumber) return 0f;
        m_LoadedFromSave = true;
        return node.AsFloat;
    }

    // A stored number that names no language (a newer build's value, a hand edit) reads as the default.
    private static Language ToLanguage(JsonNode node)
    {
        if (!node.IsIntegerValued) return GetDefaultLanguage();
        long value = node.AsLong;
        if (value < int.MinValue || value > int.MaxValue) return GetDefaultLanguage();
        var language = (Language)(int)value;
        return LanguageUtilities.IsKnown(language) ? language : GetDefaultLanguage();
    }

    internal static bool IsDirty => m_IsDirty;

    /// <summary>Back to the state of a fresh process (tests).</summary>
    internal static void ResetStaticState()
    {
        m_Language = Language.nl;
        m_MasterVolume = 1f;
        m_MusicVolume = 0.75f;
        m_SFXVolume = 0f;
        m_VideoVolume = 0f;
        m_CheatsEnabled = false;
        m_AdditionalData = JsonNode.NewObject();
        m_LoadedFromSave = false;
        m_IsDirty = true;
        LanguageChangedEvent = null;
        MasterVolumeChangedEvent = null;
        MusicVolumeChangedEvent = null;
        SFXVolumeChangedEvent = null;
        VideoVolumeChangedEvent = null;
        AdditionalDataChangedEvent = null;
        CheatsEnabledEvent = null;
    }
}

/*
 * Keeps the device's settings in memory and carries them to and from the "options" category of the
 * save document. A setter compares, stores, marks the state dirty, raises its event and returns
 * true, or returns false when there is nothing to change. Initialize picks the device language and
 * hooks Deserialize to the save manager's load event. Deserialize pushes the stored values through
 * the same setters, so listeners hear of loaded values just as they hear of edits. Both Serialize
 * and Deserialize depend on the dirty flag: while it is clear, neither does anything.
 */
using Engine.Runtime;
using Protocol.Json;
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
    /// <summary>
    /// Listeners get the whole live node, not a copy or the changed key; editing it would bypass
    /// the dirty flag and the event.
    /// </summary>
    public delegate void AdditionalDataDelegate(JsonNode additionalData);
    public delegate void CheatDelegate(bool enabled);

    /// <summary>
    /// Existing saves hold these texts as keys, so changing one makes whatever was stored under the
    /// old text unreachable.
    /// </summary>
    public const string s_CategoryName = "options";
    public const string s_LanguageVariableName = "selected_language";
    public const string s_MasterVolumeVariableName = "mastervolume";
    public const string s_MusicVolumeVariableName = "musicvolume";
    public const string s_SFXVolumeVariableName = "sfxvolume";
    public const string s_VideoVolumeVariableName = "videovolume";
    public const string s_CheatVariableName = "cheats";
    public const string s_AdditionalDataVariableName = "additional_data";

    /// <summary>
    /// ResetStaticState repeats these starting values by hand; change both places together.
    /// </summary>
    private sealed class State
    {
        public Language Language = Language.nl;
        public float MasterVolume = 1f;
        public float MusicVolume = 0.75f;
        public float SFXVolume;
        public float VideoVolume;
        public bool CheatsEnabled;
        public JsonNode? AdditionalData = JsonNode.NewObject();
        public bool LoadedFromSave;
        /// <summary>
        /// Starts true because Deserialize skips a clean state: otherwise the first load would read
        /// nothing.
        /// </summary>
        public bool IsDirty = true;
        public LanguageDelegate? LanguageChangedEvent;
        public VolumeDelegate? MasterVolumeChangedEvent;
        public VolumeDelegate? MusicVolumeChangedEvent;
        public VolumeDelegate? SFXVolumeChangedEvent;
        public VolumeDelegate? VideoVolumeChangedEvent;
        public AdditionalDataDelegate? AdditionalDataChangedEvent;
        public CheatDelegate? CheatsEnabledEvent;
    }

    /// <summary>
    /// No other static field holds mutable settings; members go through s_State.Value at each use
    /// instead of keeping the State object.
    /// </summary>
    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());
    private static Language m_Language { get => s_State.Value.Language; set => s_State.Value.Language = value; }
    private static float m_MasterVolume { get => s_State.Value.MasterVolume; set => s_State.Value.MasterVolume = value; }
    private static float m_MusicVolume { get => s_State.Value.MusicVolume; set => s_State.Value.MusicVolume = value; }
    private static float m_SFXVolume { get => s_State.Value.SFXVolume; set => s_State.Value.SFXVolume = value; }
    private static float m_VideoVolume { get => s_State.Value.VideoVolume; set => s_State.Value.VideoVolume = value; }
    private static bool m_CheatsEnabled { get => s_State.Value.CheatsEnabled; set => s_State.Value.CheatsEnabled = value; }
    private static JsonNode? m_AdditionalData { get => s_State.Value.AdditionalData; set => s_State.Value.AdditionalData = value; }
    private static bool m_LoadedFromSave { get => s_State.Value.LoadedFromSave; set => s_State.Value.LoadedFromSave = value; }
    private static bool m_IsDirty { get => s_State.Value.IsDirty; set => s_State.Value.IsDirty = value; }

    /// <summary>
    /// Subscribers live in the State object as plain delegates, which lets SetVolume take one as an
    /// argument and ResetStaticState drop them with null.
    /// </summary>
    public static event LanguageDelegate? LanguageChangedEvent { add => s_State.Value.LanguageChangedEvent += value; remove => s_State.Value.LanguageChangedEvent -= value; }
    public static event VolumeDelegate? MasterVolumeChangedEvent { add => s_State.Value.MasterVolumeChangedEvent += value; remove => s_State.Value.MasterVolumeChangedEvent -= value; }
    public static event VolumeDelegate? MusicVolumeChangedEvent { add => s_State.Value.MusicVolumeChangedEvent += value; remove => s_State.Value.MusicVolumeChangedEvent -= value; }
    public static event VolumeDelegate? SFXVolumeChangedEvent { add => s_State.Value.SFXVolumeChangedEvent += value; remove => s_State.Value.SFXVolumeChangedEvent -= value; }
    public static event VolumeDelegate? VideoVolumeChangedEvent { add => s_State.Value.VideoVolumeChangedEvent += value; remove => s_State.Value.VideoVolumeChangedEvent -= value; }
    public static event AdditionalDataDelegate? AdditionalDataChangedEvent { add => s_State.Value.AdditionalDataChangedEvent += value; remove => s_State.Value.AdditionalDataChangedEvent -= value; }
    public static event CheatDelegate? CheatsEnabledEvent { add => s_State.Value.CheatsEnabledEvent += value; remove => s_State.Value.CheatsEnabledEvent -= value; }

    public static Language Language => m_Language;
    public static float MasterVolume => m_MasterVolume;
    public static float MusicVolume => m_MusicVolume;
    public static float SFXVolume => m_SFXVolume;
    public static float VideoVolume => m_VideoVolume;
    public static bool CheatsEnabled => m_CheatsEnabled;
    /// <summary>
    /// Becomes true once ReadVolume meets a stored number and stays so until ResetStaticState; a
    /// stored language or cheat flag alone does not set it.
    /// </summary>
    public static bool LoadedFromSave => m_LoadedFromSave;

    public static void Initialize()
    {
        // Gives a usable language before any save is read. If this changes the language, the dirty
        // mark also lets the next load event apply the stored one.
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
        // The value itself is not checked here. Initialize and Deserialize pass a language that
        // IsKnown accepted, or nl; other callers must do likewise.
        if (language == m_Language) return false;
        // Stored before the event is raised, so a listener that reads Language already sees the
        // new value.
        m_Language = language;
        m_IsDirty = true;
        s_State.Value.LanguageChangedEvent?.Invoke(language);
        return true;
    }

    /// <summary>
    /// The State field is passed directly because a property such as m_MasterVolume cannot be a ref
    /// argument.
    /// </summary>
    public static bool SetMasterVolume(float volume) => SetVolume(ref s_State.Value.MasterVolume, volume, s_State.Value.MasterVolumeChangedEvent);
    public static bool SetMusicVolume(float volume) => SetVolume(ref s_State.Value.MusicVolume, volume, s_State.Value.MusicVolumeChangedEvent);
    public static bool SetSFXVolume(float volume) => SetVolume(ref s_State.Value.SFXVolume, volume, s_State.Value.SFXVolumeChangedEvent);
    public static bool SetVideoVolume(float volume) => SetVolume(ref s_State.Value.VideoVolume, volume, s_State.Value.VideoVolumeChangedEvent);

    // Volumes are linear gains; anything outside 0..1 (a dB value, NaN) would break the mixer.
    private static bool SetVolume(ref float field, float volume, VolumeDelegate? changed)
    {
        // NaN needs its own case because Math.Clamp returns NaN for it, and NaN equals nothing, so
        // the comparison below would report a change every time. With music at 0.75, a volume of
        // 1.5 is stored and announced as 1; a second call with 1.5 clamps to 1 again and returns
        // false.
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
        s_State.Value.CheatsEnabledEvent?.Invoke(state);
        return true;
    }

    public static bool SetAdditionalData(string key, string? text)
    {
        // Null is stored as empty text, not as a removal: the key then exists, and
        // GetAdditionalData returns "" for it instead of the caller's default.
        text ??= "";
        m_AdditionalData ??= JsonNode.NewObject();
        JsonNode current = m_AdditionalData[key];
        // The IsString test keeps a missing key, or one holding another type, from counting as
        // unchanged, so even an empty text is written the first time.
        if (current.IsString && string.Equals(current.AsString, text, StringComparison.Ordinal)) return false;
        m_AdditionalData[key] = text;
        m_IsDirty = true;
        s_State.Value.AdditionalDataChangedEvent?.Invoke(m_AdditionalData);
        return true;
    }

    /// <summary>Replaces the whole additional data; only a JSON object is taken.</summary>
    public static bool SetAdditionalData(JsonNode? additionalData)
    {
        if (additionalData is null || !additionalData.IsObject) return false;
        // Compares content through the written JSON text, so a different node object with the same
        // text raises no event.
        if (m_AdditionalData is not null
            && string.Equals(JsonWriter.Write(additionalData), JsonWriter.Write(m_AdditionalData), StringComparison.Ordinal)) return false;
        // The node is kept, not copied: the caller hands it over and should make later changes
        // through SetAdditionalData.
        m_AdditionalData = additionalData;
        m_IsDirty = true;
        s_State.Value.AdditionalDataChangedEvent?.Invoke(additionalData);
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
        // This method does not clear the flag, so until a Deserialize completes, each further call
        // writes the category again.
        if (!m_IsDirty) return;
        var node = JsonNode.NewObject();
        // Stored as the enum's number, so renumbering Language would change what existing saves
        // mean.
        node[s_LanguageVariableName] = (int)m_Language;
        node[s_MusicVolumeVariableName] = m_MusicVolume;
        node[s_MasterVolumeVariableName] = m_MasterVolume;
        node[s_SFXVolumeVariableName] = m_SFXVolume;
        node[s_VideoVolumeVariableName] = m_VideoVolume;
        node[s_CheatVariableName] = m_CheatsEnabled;
        // Written as JSON text inside a string value, not as a nested object; Deserialize has to
        // parse it back.
        node[s_AdditionalDataVariableName] = JsonWriter.Write(m_AdditionalData ?? JsonNode.NewObject());
        SaveGameManager.SaveCategory(s_CategoryName, node);
    }

    /// <summary>Reads the stored options; wrong types read as defaults and are not reported.</summary>
    public static void Deserialize()
    {
        if (!m_IsDirty) return;
        JsonNode? stored = SaveGameManager.LoadCategoryOrWarn(s_CategoryName);
        // Nothing stored: the current values stay and so does the dirty flag, so a later load
        // event tries again.
        if (stored is null) return;

        JsonNode languageNode = stored[s_LanguageVariableName];
        Language language = languageNode.IsNumber ? ToLanguage(languageNode) : GetDefaultLanguage();

        // Everything is read into locals before the first setter raises an event, so a listener
        // that touches the save document cannot alter what is applied here.
        float master = ReadVolume(stored[s_MasterVolumeVariableName]);
        float music = ReadVolume(stored[s_MusicVolumeVariableName]);
        float sfx = ReadVolume(stored[s_SFXVolumeVariableName]);
        float video = ReadVolume(stored[s_VideoVolumeVariableName]);

        JsonNode cheatsNode = stored[s_CheatVariableName];
        // Only a real JSON boolean counts; a missing entry or the number 1 gives false and
        // switches enabled cheats off.
        bool cheats = cheatsNode.IsBool && cheatsNode.AsBool;

        JsonNode? additional = null;
        JsonNode additionalNode = stored[s_AdditionalDataVariableName];
        // Any other type leaves this null, which SetAdditionalData refuses, so the data in memory
        // is kept.
        if (additionalNode.IsString) additional = JsonNode.Parse(additionalNode.AsString);

        SetLanguage(language);
        SetMasterVolume(master);
        SetMusicVolume(music);
        SetSFXVolume(sfx);
        SetVideoVolume(video);
        ToggleCheats(cheats);
        SetAdditionalData(additional);
        // Must come last, since each setter that changes something sets the flag again. From here
        // on, load events are ignored until a setter changes a value.
        m_IsDirty = false;
    }

    private static float ReadVolume(JsonNode node)
    {
        // A missing or non-numeric entry gives 0, whatever the starting value in State;
        // out-of-range numbers are left to SetVolume.
        if (!node.IsNumber) return 0f;
        m_LoadedFromSave = true;
        return node.AsFloat;
    }

    // A stored number that names no language (a newer build's value, a hand edit) reads as the default.
    private static Language ToLanguage(JsonNode node)
    {
        // A fraction such as 2.5 is refused here instead of being cut to a whole number.
        if (!node.IsIntegerValued) return GetDefaultLanguage();
        long value = node.AsLong;
        // Checked before the cast because an unchecked cast to int wraps: 4294967297 would become
        // 1 and could pass as a known language.
        if (value < int.MinValue || value > int.MaxValue) return GetDefaultLanguage();
        var language = (Language)(int)value;
        return LanguageUtilities.IsKnown(language) ? language : GetDefaultLanguage();
    }

    internal static bool IsDirty => m_IsDirty;

    /// <summary>Back to the state of a fresh process (tests).</summary>
    internal static void ResetStaticState()
    {
        // Assigns through the private properties, not the setters, so no event fires. The load
        // event subscription is left alone; Deinitialize removes that.
        m_Language = Language.nl;
        m_MasterVolume = 1f;
        m_MusicVolume = 0.75f;
        m_SFXVolume = 0f;
        m_VideoVolume = 0f;
        m_CheatsEnabled = false;
        m_AdditionalData = JsonNode.NewObject();
        m_LoadedFromSave = false;
        m_IsDirty = true;
        s_State.Value.LanguageChangedEvent = null;
        s_State.Value.MasterVolumeChangedEvent = null;
        s_State.Value.MusicVolumeChangedEvent = null;
        s_State.Value.SFXVolumeChangedEvent = null;
        s_State.Value.VideoVolumeChangedEvent = null;
        s_State.Value.AdditionalDataChangedEvent = null;
        s_State.Value.CheatsEnabledEvent = null;
    }
}

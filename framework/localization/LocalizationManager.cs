/*
 * Turns a localization id into display text and tells listeners when shown text may have changed.
 * GetText runs in two stages: GetTextRaw finds the stored text and resolves its escapes, then
 * ReplaceTokensWithAppropriateText fills the "{name}" tokens. Mutable state lives in one State
 * object behind s_State, which the static properties and events forward to. Initialize has to
 * supply the data before lookups give real texts; until then they return a message. It also hooks
 * the save-data events, which are passed on here as token and language changes, and Deinitialize
 * unhooks them.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using Engine.Runtime;
using Quillon.SaveGame;

namespace Quillon.Localization;

/// <summary>
/// Looks texts up by localization id in the current language, fills their tokens, and raises the
/// events on which labels refresh. Holds the running copy of the localization data.
/// </summary>
public static partial class LocalizationManager
{
    public delegate void LocalizationLoadedDelegate(bool success);
    public delegate void LanguageDelegate(Language language);
    public delegate void TokenDelegate(string tokenName);

    /// <summary>
    /// Matched exactly, including case, by TokenValue. PlayerNameToken is also the name sent when
    /// the player name changes, and the text shown while there is no user name.
    /// </summary>
    public const string PlayerNameToken = "PLAYER_NAME";
    public const string VersionNumberToken = "VERSION_NUMBER";

    /// <summary>
    /// Holds the mutable state of the class. A field added here also needs resetting in
    /// ResetStaticState.
    /// </summary>
    private sealed class State
    {
        public LocalizationData? Data;
        public string LocalizationPrefix = "";
        public LocalizationData.LocalizationType CurrentLocalizationType = LocalizationData.LocalizationType.OnlyPublishedData;
        public bool SubscribedToEvents;
        public Dictionary<string, string>? CustomTokens;
        public string? ApplicationVersion;
        public LocalizationLoadedDelegate? LocalizationChangedEvent;
        public LocalizationLoadedDelegate? LocalizationLoadedFromLocalizationManger;
        public LanguageDelegate? LanguageChangedEvent;
        public TokenDelegate? TokenChangedEvent;
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());
    internal static LocalizationData? m_Data { get => s_State.Value.Data; set => s_State.Value.Data = value; }
    public static string s_LocalizationPrefix { get => s_State.Value.LocalizationPrefix; set => s_State.Value.LocalizationPrefix = value; }
    public static LocalizationData.LocalizationType s_CurrentLocalizationType { get => s_State.Value.CurrentLocalizationType; set => s_State.Value.CurrentLocalizationType = value; }
    private static bool m_SubscribedToEvents { get => s_State.Value.SubscribedToEvents; set => s_State.Value.SubscribedToEvents = value; }
    private static Dictionary<string, string>? m_CustomTokens { get => s_State.Value.CustomTokens; set => s_State.Value.CustomTokens = value; }
    private static string? s_ApplicationVersion { get => s_State.Value.ApplicationVersion; set => s_State.Value.ApplicationVersion = value; }

    public static event LocalizationLoadedDelegate? LocalizationChangedEvent { add => s_State.Value.LocalizationChangedEvent += value; remove => s_State.Value.LocalizationChangedEvent -= value; }
    public static event LocalizationLoadedDelegate? LocalizationLoadedFromLocalizationManger { add => s_State.Value.LocalizationLoadedFromLocalizationManger += value; remove => s_State.Value.LocalizationLoadedFromLocalizationManger -= value; }
    public static event LanguageDelegate? LanguageChangedEvent { add => s_State.Value.LanguageChangedEvent += value; remove => s_State.Value.LanguageChangedEvent -= value; }
    public static event TokenDelegate? TokenChangedEvent { add => s_State.Value.TokenChangedEvent += value; remove => s_State.Value.TokenChangedEvent -= value; }

    /// <summary>The running copy (none before <see cref="Initialize"/>).</summary>
    public static LocalizationData? Data => m_Data;

    public static Glossary? Glossary => m_Data?.Glossary;

    /// <summary>The text of {VERSION_NUMBER}: the application's version, settable by the start-up.</summary>
    public static string ApplicationVersion
    {
        // Read from the assembly on first use, then kept. Setting null stores an empty string,
        // which counts as set, so the assembly is not consulted afterwards.
        get => s_ApplicationVersion ??= ReadApplicationVersion();
        set => s_ApplicationVersion = value ?? "";
    }

    /// <summary>
    /// Can be called again: the handlers are not hooked twice, but the running copy is replaced, so
    /// texts loaded only into the previous copy are dropped.
    /// </summary>
    public static void Initialize(LocalizationData asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (!m_SubscribedToEvents)
        {
            // Remove first: start-up can run again after a reload of the starter scene.
            PlayerSaveData.PlayerNameChangedEvent -= OnPlayerNameChanged;
            PlayerSaveData.PlayerNameChangedEvent += OnPlayerNameChanged;
            OptionsSaveData.LanguageChangedEvent -= OnLanguageChanged;
            OptionsSaveData.LanguageChangedEvent += OnLanguageChanged;
            m_SubscribedToEvents = true;
        }
        m_Data = asset.Copy();
    }

    /// <summary>
    /// Leaves the data in place, so lookups still work afterwards. Clearing the flag lets the next
    /// Initialize hook the events again.
    /// </summary>
    public static void Deinitialize()
    {
        PlayerSaveData.PlayerNameChangedEvent -= OnPlayerNameChanged;
        OptionsSaveData.LanguageChangedEvent -= OnLanguageChanged;
        m_SubscribedToEvents = false;
    }

    public static Language GetLanguage() => OptionsSaveData.Language;

    public static string GetText(string? id, params object?[]? tokens) => GetText(id, GetLanguage(), tokens);

    /// <summary>
    /// Escapes are resolved before tokens are filled, so a backslash inside a token value is shown
    /// as it is.
    /// </summary>
    public static string GetText(string? id, Language language, params object?[]? tokens) =>
        ReplaceTokensWithAppropriateText(GetTextRaw(id, language), tokens);

    /// <summary>The stored text with its escapes resolved, or a readable message when it cannot be found.</summary>
    public static string GetTextRaw(string? id, Language language)
    {
        if (m_Data is null) return "DATABASE IS NULL";
        if (string.IsNullOrEmpty(id)) return "NO KEY FOUND";
        string key = id.Trim();
        // The trimmed id is tried as given, then with the prefix. If both fail, the message comes
        // from the second try: with prefix "UI_" and id "OK" it names "UI_OK". An id whose stored
        // entry is empty counts as found, so the prefix is not tried for it.
        if (!m_Data.GetText(key, language, out string text)) m_Data.GetText(s_LocalizationPrefix + key, language, out text);
        return Unescape(text);
    }

    public static bool IsTextAvailable(string? id) => IsTextAvailable(id, GetLanguage());

    /// <summary>
    /// Checks the id exactly as given, without the trimming and prefix of GetTextRaw. True means
    /// that the id has an entry for the language, even an empty one.
    /// </summary>
    public static bool IsTextAvailable(string? id, Language language)
    {
        if (string.IsNullOrEmpty(id)) return false;
        if (m_Data is null)
        {
            Log.Error("Could not find out if the key " + id + " was available because localization data was null!");
            return false;
        }
        return m_Data.GetText(id, language, out _);
    }

    /// <summary>
    /// Names are case-sensitive, and a custom token called like a built-in one is not used, because
    /// TokenValue checks those first. The value is stored before the event, so listeners that look
    /// it up again get the new one.
    /// </summary>
    public static void SetCustomToken(string name, string? value)
    {
        (m_CustomTokens ??= new Dictionary<string, string>(StringComparer.Ordinal))[name] = value ?? "";
        s_State.Value.TokenChangedEvent?.Invoke(name);
    }

    /// <summary>
    /// Passes on the token's name rather than the player's; the value is read from the save data
    /// when a text is filled.
    /// </summary>
    public static void OnPlayerNameChanged(string newName, string oldName) => s_State.Value.TokenChangedEvent?.Invoke(PlayerNameToken);

    public static void OnLanguageChanged(Language language) => s_State.Value.LanguageChangedEvent?.Invoke(language);

    /// <summary>
    /// Fills every "{name}" left to right: the user name, the version, a custom token, or else the next
    /// positional value (empty when none is left). Values are put in directly, so braces that belong
    /// to no token, and braces inside values, stay as they are.
    /// </summary>
    public static string ReplaceTokensWithAppropriateText(string? text, params object?[]? tokens)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        StringBuilder? result = null;
        // Counts the positional values used so far. The name inside the braces is no index: "{1}
        // of {0}" with the values 3 and 5 gives "3 of 5".
        int positional = 0;
        // Everything in the text before this index is already in the result.
        int copied = 0;
        int search = 0;
        while (true)
        {
            int open = text.IndexOf('{', search);
            if (open < 0) break;
            int close = text.IndexOf('}', open + 1);
            if (close < 0) break;
            // A "{" with another "{" before its "}" is a lone brace: the token starts at the later one.
            int inner = text.LastIndexOf('{', close - 1, close - open);
            // In "a { b {0}" the first brace is at 2 and the closing one at 8; the backward search
            // covers 7 down to 2 and finds 6. The skipped brace is copied with the plain text
            // before the token.
            if (inner > open) open = inner;

            string name = text.Substring(open + 1, close - open - 1);
            string value = TokenValue(name, tokens, ref positional);
            // Created at the first token, so a text without tokens is returned as the same string.
            result ??= new StringBuilder(text.Length + 16);
            result.Append(text, copied, open - copied).Append(value);
            copied = close + 1;
            // Continues behind the token in the source text, so an inserted value is not searched
            // for tokens.
            search = close + 1;
        }
        if (result is null) return text;
        result.Append(text, copied, text.Length - copied);
        return result.ToString();
    }

    private static string TokenValue(string name, object?[]? tokens, ref int positional)
    {
        if (name == PlayerNameToken) return PlayerSaveData.HasUsername() ? PlayerSaveData.Username : PlayerNameToken;
        if (name == VersionNumberToken) return ApplicationVersion;
        if (m_CustomTokens is not null && m_CustomTokens.TryGetValue(name, out string? custom)) return custom;
        // Only this case advances the counter; built-in and custom tokens use up no positional
        // value. The invariant culture writes 1.5 with a point on every system, and a null value
        // becomes empty.
        if (tokens is not null && positional < tokens.Length) return Convert.ToString(tokens[positional++], CultureInfo.InvariantCulture) ?? "";
        return "";
    }

    /// <summary>
    /// Resolves the escapes of regular-expression syntax (\n, \t, \x41, \u00e9, \101, \cA, \{ ...).
    /// An escape that means nothing (a backslash before another letter, digit or underscore, or an
    /// unfinished one) stays as written, as does a trailing backslash.
    /// </summary>
    public static string Unescape(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.IndexOf('\\') < 0) return text ?? "";
        var sb = new StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            // Copies an ordinary character, and also a backslash at the very end, which has
            // nothing to escape.
            if (c != '\\' || i + 1 >= text.Length)
            {
                sb.Append(c);
                i++;
                continue;
            }
            char e = text[i + 1];
            // Length of the escape including its backslash; the longer forms below overwrite it.
            int used = 2;
            switch (e)
            {
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'f': sb.Append('\f'); break;
                case 'v': sb.Append('\v'); break;
                case 'a': sb.Append('\a'); break;
                case 'e': sb.Append('\u001B'); break;
                case 'b': sb.Append('\b'); break;
                case >= '0' and <= '7':
                {
                    int value = 0, digits = 0;
                    // Takes up to three octal digits: \101 gives 1, 8, then 65, which is "A", and
                    // uses four characters. The mask below keeps the low eight bits, so \777 (511)
                    // becomes 255.
                    while (digits < 3 && i + 1 + digits < text.Length && text[i + 1 + digits] is >= '0' and <= '7')
                    {
                        value = value * 8 + (text[i + 1 + digits] - '0');
                        digits++;
                    }
                    sb.Append((char)(value & 0xFF));
                    used = 1 + digits;
                    break;
                }
                // When the hex digits are missing or wrong, the guard fails and the default case
                // keeps the backslash and letter, so \x4 stays as written.
                case 'x' when TryHex(text, i + 2, 2, out int x): sb.Append((char)x); used = 4; break;
                case 'u' when TryHex(text, i + 2, 4, out int u): sb.Append((char)u); used = 6; break;
                case 'c' when i + 2 < text.Length && char.IsAsciiLetter(text[i + 2]):
                    // "@" lies just before "A", so \cA gives 1 and \cZ gives 26, in either letter
                    // case.
                    sb.Append((char)(char.ToUpperInvariant(text[i + 2]) - '@'));
                    used = 3;
                    break;
                default:
                    // Letters, digits and underscore keep their backslash; other characters lose
                    // it, so \{ becomes "{" and a doubled backslash becomes one.
                    if (char.IsLetterOrDigit(e) || e == '_') sb.Append(c).Append(e);
                    else sb.Append(e);
                    break;
            }
            i += used;
        }
        return sb.ToString();
    }

    private static bool TryHex(string text, int start, int count, out int value)
    {
        value = 0;
        if (start + count > text.Length) return false;
        // AllowHexSpecifier accepts neither sign nor spaces, so all the characters must be hex
        // digits.
        return int.TryParse(text.AsSpan(start, count), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out value);
    }

    private static string ReadApplicationVersion()
    {
        // GetEntryAssembly can return null, for example when unmanaged code hosts the runtime;
        // this class's own assembly then stands in.
        var assembly = Assembly.GetEntryAssembly() ?? typeof(LocalizationManager).Assembly;
        string? informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
        {
            // Cuts off build metadata: "1.2.3+abc" becomes "1.2.3".
            int plus = informational.IndexOf('+');
            return plus >= 0 ? informational[..plus] : informational;
        }
        return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    }

    /// <summary>Back to the state of a fresh process (tests).</summary>
    internal static void ResetStaticState()
    {
        // Unhooks the save-data handlers and clears the flag, so a later Initialize hooks them
        // afresh.
        Deinitialize();
        m_Data = null;
        s_LocalizationPrefix = "";
        s_CurrentLocalizationType = LocalizationData.LocalizationType.OnlyPublishedData;
        m_CustomTokens = null;
        s_ApplicationVersion = null;
        s_State.Value.LocalizationChangedEvent = null;
        s_State.Value.LocalizationLoadedFromLocalizationManger = null;
        s_State.Value.LanguageChangedEvent = null;
        s_State.Value.TokenChangedEvent = null;
    }
}

using Quillon.Localization;

namespace Nimbrel.UI;

/// <summary>
/// What the screens and widgets need of localization, in one place: text lookup, the current language and the
/// two refresh events, all from <see cref="LocalizationManager"/>. Tests and tools may put their own table in
/// front through <see cref="TextSource"/>.
/// </summary>
public static class UILocalization
{
    public delegate void LanguageDelegate(Language language);
    public delegate void LocalizationChangedDelegate(bool success);

    private sealed class State
    {
        // The relays join the localization manager's events of each world on the first subscription there.
        public bool RelaysHooked;
        public Func<string, object?[], string>? TextSource;
        public LanguageDelegate? LanguageChangedEvent;
        public LocalizationChangedDelegate? LocalizationChangedEvent;
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());

    private static void HookRelays()
    {
        if (s_State.Value.RelaysHooked) return;
        s_State.Value.RelaysHooked = true;
        LocalizationManager.LanguageChangedEvent += RaiseLanguageChanged;
        LocalizationManager.LocalizationChangedEvent += RaiseLocalizationChanged;
    }

    /// <summary>Looks up (id, tokens) in place of the localization manager while set.</summary>
    public static Func<string, object?[], string>? TextSource { get => s_State.Value.TextSource; set => s_State.Value.TextSource = value; }

    public static event LanguageDelegate? LanguageChangedEvent { add { HookRelays(); s_State.Value.LanguageChangedEvent += value; } remove => s_State.Value.LanguageChangedEvent -= value; }
    public static event LocalizationChangedDelegate? LocalizationChangedEvent { add { HookRelays(); s_State.Value.LocalizationChangedEvent += value; } remove => s_State.Value.LocalizationChangedEvent -= value; }

    public static string GetText(string? id, params object?[] tokens)
    {
        return TextSource != null ? TextSource(id ?? "", tokens) : LocalizationManager.GetText(id, tokens);
    }

    public static Language GetLanguage() => LocalizationManager.GetLanguage();

    public static void RaiseLanguageChanged(Language language) => s_State.Value.LanguageChangedEvent?.Invoke(language);

    public static void RaiseLocalizationChanged(bool success) => s_State.Value.LocalizationChangedEvent?.Invoke(success);
}

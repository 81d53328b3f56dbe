using Engine.Runtime;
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

    // The relays join the localization manager's events of each world on the first subscription there.
    private static readonly WorldStatic<bool> s_RelaysHookedSlot = StaticManagers.Field(() => false);

    private static void HookRelays()
    {
        if (s_RelaysHookedSlot.Value) return;
        s_RelaysHookedSlot.Value = true;
        LocalizationManager.LanguageChangedEvent += RaiseLanguageChanged;
        LocalizationManager.LocalizationChangedEvent += RaiseLocalizationChanged;
    }

    /// <summary>Looks up (id, tokens) in place of the localization manager while set.</summary>
    private static readonly WorldStatic<Func<string, object?[], string>?> s_TextSourceSlot = StaticManagers.Field<Func<string, object?[], string>?>(() => default!);
    public static Func<string, object?[], string>? TextSource { get => s_TextSourceSlot.Value; set => s_TextSourceSlot.Value = value; }

    private static readonly WorldStatic<LanguageDelegate?> s_LanguageChangedEventSlot = StaticManagers.Field<LanguageDelegate?>(() => null);
    public static event LanguageDelegate? LanguageChangedEvent { add { HookRelays(); s_LanguageChangedEventSlot.Value += value; } remove => s_LanguageChangedEventSlot.Value -= value; }
    private static readonly WorldStatic<LocalizationChangedDelegate?> s_LocalizationChangedEventSlot = StaticManagers.Field<LocalizationChangedDelegate?>(() => null);
    public static event LocalizationChangedDelegate? LocalizationChangedEvent { add { HookRelays(); s_LocalizationChangedEventSlot.Value += value; } remove => s_LocalizationChangedEventSlot.Value -= value; }

    public static string GetText(string? id, params object?[] tokens)
    {
        return TextSource != null ? TextSource(id ?? "", tokens) : LocalizationManager.GetText(id, tokens);
    }

    public static Language GetLanguage() => LocalizationManager.GetLanguage();

    public static void RaiseLanguageChanged(Language language) => s_LanguageChangedEventSlot.Value?.Invoke(language);

    public static void RaiseLocalizationChanged(bool success) => s_LocalizationChangedEventSlot.Value?.Invoke(success);
}

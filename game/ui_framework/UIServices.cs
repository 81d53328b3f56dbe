using Quillon.Localization;

namespace Nimbrel.UI;

/// <summary>
/// What the screens and widgets need of localization, in one place: text lookup, the current language and the
/// two refresh events. The localization service plugs in through <see cref="TextSource"/> and raises the events;
/// without it an id reads as itself.
/// </summary>
public static class UILocalization
{
    public delegate void LanguageDelegate(Language language);
    public delegate void LocalizationChangedDelegate(bool success);

    /// <summary>Looks up (id, tokens); null means "show the id".</summary>
    public static Func<string, object?[], string>? TextSource { get; set; }

    /// <summary>The current language; the options' language once the service is wired.</summary>
    public static Func<Language>? LanguageSource { get; set; }

    public static event LanguageDelegate? LanguageChangedEvent;
    public static event LocalizationChangedDelegate? LocalizationChangedEvent;

    public static string GetText(string? id, params object?[] tokens)
    {
        if (string.IsNullOrEmpty(id)) return "";
        return TextSource?.Invoke(id, tokens) ?? id;
    }

    public static Language GetLanguage() => LanguageSource?.Invoke() ?? Language.nl;

    public static void RaiseLanguageChanged(Language language) => LanguageChangedEvent?.Invoke(language);

    public static void RaiseLocalizationChanged(bool success) => LocalizationChangedEvent?.Invoke(success);
}

/// <summary>A sound effect a widget plays (click, tick, popup appear).</summary>
public interface IUISoundEffect
{
    void Play();
}

/// <summary>How the popup plays a request's own clip: once, volume 1, pitch 1, no ducking, no panning.</summary>
public static class UIAudio
{
    public static Action<object>? ClipPlayer { get; set; }

    public static void Play(IUISoundEffect? effect) => effect?.Play();

    public static void PlayClip(object? clip)
    {
        if (clip != null) ClipPlayer?.Invoke(clip);
    }
}

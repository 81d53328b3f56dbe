using Engine.Audio;
using Nimbrel.Audio;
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

    static UILocalization()
    {
        LocalizationManager.LanguageChangedEvent += RaiseLanguageChanged;
        LocalizationManager.LocalizationChangedEvent += RaiseLocalizationChanged;
    }

    /// <summary>Looks up (id, tokens) in place of the localization manager while set.</summary>
    public static Func<string, object?[], string>? TextSource { get; set; }

    public static event LanguageDelegate? LanguageChangedEvent;
    public static event LocalizationChangedDelegate? LocalizationChangedEvent;

    public static string GetText(string? id, params object?[] tokens)
    {
        return TextSource != null ? TextSource(id ?? "", tokens) : LocalizationManager.GetText(id, tokens);
    }

    public static Language GetLanguage() => LocalizationManager.GetLanguage();

    public static void RaiseLanguageChanged(Language language) => LanguageChangedEvent?.Invoke(language);

    public static void RaiseLocalizationChanged(bool success) => LocalizationChangedEvent?.Invoke(success);
}

/// <summary>
/// Where widgets play their sounds: sound effects through their definition, a popup's own clip once through the
/// audio player (volume 1, pitch 1, no ducking, no panning). Tests may listen in place of the audio player.
/// </summary>
public static class UIAudio
{
    public static Action<SoundEffectTypeDefinition>? EffectPlayer { get; set; }
    public static Action<AudioClip>? ClipPlayer { get; set; }

    public static void Play(SoundEffectTypeDefinition? effect)
    {
        if (effect == null) return;
        if (EffectPlayer != null) EffectPlayer(effect);
        else if (AudioPlayer.Instance != null) effect.Play();
    }

    public static void PlayClip(AudioClip? clip)
    {
        if (clip == null) return;
        if (ClipPlayer != null) ClipPlayer(clip);
        else AudioPlayer.Instance?.PlaySFXOneShot(clip, 1f, false, 1f, null);
    }
}

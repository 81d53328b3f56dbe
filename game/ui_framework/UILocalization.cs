using Engine.Runtime;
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

/// <summary>
/// Where widgets play their sounds: sound effects through their definition, a popup's own clip once through the
/// audio player (volume 1, pitch 1, no ducking, no panning). Tests may listen in place of the audio player.
/// </summary>
public static class UIAudio
{
    private static readonly WorldStatic<Action<SoundEffectTypeDefinition>?> s_EffectPlayerSlot = StaticManagers.Field<Action<SoundEffectTypeDefinition>?>(() => default!);
    public static Action<SoundEffectTypeDefinition>? EffectPlayer { get => s_EffectPlayerSlot.Value; set => s_EffectPlayerSlot.Value = value; }
    private static readonly WorldStatic<Action<AudioClip>?> s_ClipPlayerSlot = StaticManagers.Field<Action<AudioClip>?>(() => default!);
    public static Action<AudioClip>? ClipPlayer { get => s_ClipPlayerSlot.Value; set => s_ClipPlayerSlot.Value = value; }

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

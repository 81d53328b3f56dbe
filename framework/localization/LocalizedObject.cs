using Engine.Runtime;

namespace Quillon.Localization;

/// <summary>Base of components that show localized text and follow reloads, language and token changes.</summary>
public abstract class LocalizedObject : Component
{
    protected override void OnStarted()
    {
        // Remove first, so that a second start never doubles a listener.
        LocalizationManager.LocalizationChangedEvent -= OnLocalizationReloaded;
        LocalizationManager.LocalizationChangedEvent += OnLocalizationReloaded;
        LocalizationManager.LanguageChangedEvent -= OnLanguageChanged;
        LocalizationManager.LanguageChangedEvent += OnLanguageChanged;
        LocalizationManager.TokenChangedEvent -= OnTokenChanged;
        LocalizationManager.TokenChangedEvent += OnTokenChanged;
    }

    protected override void OnDestroyed()
    {
        LocalizationManager.LocalizationChangedEvent -= OnLocalizationReloaded;
        LocalizationManager.LanguageChangedEvent -= OnLanguageChanged;
        LocalizationManager.TokenChangedEvent -= OnTokenChanged;
    }

    protected abstract void OnLocalizationReloaded(bool success);

    protected abstract void OnLanguageChanged(Language language);

    protected virtual void OnTokenChanged(string tokenName) { }
}

/*
 * Shows the active language's entry when the page initializes, then turns each chosen
 * LanguageContent into a routine that loads that language. The selection handler is attached in
 * Initialize and detached in OnDestroyed, and the routine itself frames the loading with the
 * rotating overlay.
 */
using System.Collections;
using Quillon.Localization;

namespace Nimbrel.UI;

/// <summary>A language dropdown that shows the current language and switches to a chosen one under the spinner.</summary>
public class UILanguageSelectionDropdown : UIDropdown
{
    public LanguagesAndRegions? m_LanguagesAndRegions;

    public override void Initialize(UIController parent)
    {
        base.Initialize(parent);
        var current = m_LanguagesAndRegions?.GetLanguageContent(UILocalization.GetLanguage().ToString());
        if (current != null && m_DropdownBehaviour != null) m_DropdownBehaviour.Set_FieldContent(current, this);
        // Attached only after the field is filled, so a selection raised by that first fill would
        // not start a language change.
        OnContentSelected += OnLanguageSelected;
    }

    public void OnLanguageSelected(DropdownContent content)
    {
        if (content is LanguageContent language)
            StartRoutineWhenActive(ChangeLanguage(language.m_LanguageKey));
    }

    public IEnumerator ChangeLanguage(Language language)
    {
        var overlay = UILoadingOverlayUIController.Instance;
        overlay?.AddRotating();
        // Waits for the loading to finish, which keeps the overlay up until then.
        yield return StartRoutine(LocalizationManager.SetLanguageRoutine(language, true));
        overlay?.RemoveRotating();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        OnContentSelected -= OnLanguageSelected;
    }
}

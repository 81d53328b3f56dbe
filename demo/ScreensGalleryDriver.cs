using Engine.UI;
using Nimbrel.UI;
using Quillon.Localization;

namespace Nimbrel.Demo;

/// <summary>Starts the gallery's mode and counts the mail badge up once a second.</summary>
public sealed class ScreensGalleryDriver : Component
{
    public ScreensGallery.Mode m_Mode;
    public NotificationSO? m_Mail;
    public UIController? m_Header;
    public UIController? m_Form;

    /// <summary>Set once the text tables are read and the mode has started (tests wait for it).</summary>
    public bool IsReady { get; private set; }

    protected override void OnStarted()
    {
        m_Header?.Show(true);
        StartRoutine(LoadTextsThenStart());
    }

    // The start-up's order: the manager, the options (the language), then the cached or baked tables.
    private System.Collections.IEnumerator LoadTextsThenStart()
    {
        Quillon.SaveGame.OptionsSaveData.Initialize();
        if (!LocalizationManager.IsCurrentLanguageLoaded()) yield return LocalizationManager.LoadFromCacheOrBakedJSON();
        // The first load raises no event (the start-up asks instead): the screens are told here.
        UILocalization.RaiseLocalizationChanged(true);
        if (m_Form != null)
            foreach (var dropdown in m_Form.Components.OfType<UIDropdown>())
            {
                string name = dropdown.ComponentName;
                dropdown.OnContentSelected += c => Log.Info($"Gallery: {name} chose {(c is LanguageContent l ? l.m_LanguageKey.ToString() : c.m_Content)}");
            }
        StartMode();
        IsReady = true;
        Log.Info("Gallery: ready");
    }

    private void StartMode()
    {
        switch (m_Mode)
        {
            case ScreensGallery.Mode.Popups:
                ScreensGallery.QueueFixedPopups();
                break;
            case ScreensGallery.Mode.OpenDropdown:
                StartRoutine(OpenLanguageWhenFlagsAreIn());
                break;
            default:
                Timers.Schedule(1f, CountUp, this);
                // The form page is hidden now: its tag is measured again when the page is shown.
                if (m_Form?.PageRoot?.Q<Label>("LA_Tag") is { } tag) tag.Text = ScreensGallery.TagAfter;
                break;
        }
    }

    private System.Collections.IEnumerator OpenLanguageWhenFlagsAreIn()
    {
        yield return null;
        m_Form?.Components.OfType<UIDropdown>().FirstOrDefault(d => d.ComponentName == "DD_Language")?.OnButtonClick();
    }

    private void CountUp()
    {
        m_Mail?.AddNotification();
        Timers.Schedule(1f, CountUp, this);
    }
}

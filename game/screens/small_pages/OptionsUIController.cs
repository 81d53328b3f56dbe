using System.Collections;
using System.Globalization;
using Engine.Audio;
using Engine.Platform;
using Engine.UI;
using Quillon.Localization;
using Quillon.SaveGame;
using Quillon.General;

namespace Nimbrel.UI;

/// <summary>
/// The options page: master and music volume (applied at once), graphics quality, language, and the buttons to the
/// cheat page (while cheats are on) and to the QR scanner (when the device has a camera).
/// </summary>
public class OptionsUIController : UIController
{
    public const string m_CheatButton = "BU_Cheats";
    public const string s_MasterVolumeSlider = "SL_Volume";
    public const string s_MusicVolumeSlider = "SL_Music";
    public const string s_ScanQRButton = "BU_QR";

    public UIDropdown? m_LanguageDropdown;
    public UIDropdown? m_QualityDropdown;
    public AudioMixerGroup? m_MasterMixer;
    public AudioMixerGroup? m_MusicMixer;

    protected VisualElement? m_Cheats;
    protected Slider? m_MasterVolume;
    protected Slider? m_MusicVolume;
    protected VisualElement? m_ScanQRButton;
    private bool m_SlidersWired;

    protected override void InitializeUIElements()
    {
        m_Cheats = m_PageRoot?.Q(m_CheatButton);
        SetCheatsState();
        if (m_LanguageDropdown != null) m_LanguageDropdown.OnContentSelected += OnLanguageSelected;
        if (m_QualityDropdown != null) m_QualityDropdown.OnContentSelected += OnQualitySelected;
    }

    protected override void OnUIEnable()
    {
        base.OnUIEnable();
        SetCheatsState();
        m_MasterVolume = m_PageRoot?.Q<Slider>(s_MasterVolumeSlider);
        m_MusicVolume = m_PageRoot?.Q<Slider>(s_MusicVolumeSlider);
        m_ScanQRButton = m_PageRoot?.Q(s_ScanQRButton);
        m_MasterVolume?.SetValueWithoutNotify(OptionsSaveData.MasterVolume);
        m_MusicVolume?.SetValueWithoutNotify(OptionsSaveData.MusicVolume);
        if (!m_SlidersWired)
        {
            // The page is shown many times; the sliders keep one handler each.
            m_SlidersWired = true;
            m_MasterVolume?.RegisterValueChangedCallback<float>(OnMasterSliderChanged);
            m_MusicVolume?.RegisterValueChangedCallback<float>(OnMusicSliderChanged);
        }
        if (m_ScanQRButton != null && DeviceCameras.Count == 0) m_ScanQRButton.Style.Display = DisplayStyle.None;
    }

    private void OnMasterSliderChanged(ChangeEvent<float> e) => SetMasterVolume(e.NewValue);

    private void OnMusicSliderChanged(ChangeEvent<float> e) => SetMusicVolume(e.NewValue);

    public void SetCheatsState()
    {
        if (m_Cheats != null) m_Cheats.Style.Display = OptionsSaveData.CheatsEnabled ? DisplayStyle.Flex : DisplayStyle.None;
    }

    public void SetMasterVolume(float value)
    {
        m_MasterMixer?.SetLinearVolume(value);
        OptionsSaveData.SetMasterVolume(value);
    }

    public void SetMusicVolume(float value)
    {
        m_MusicMixer?.SetLinearVolume(value);
        OptionsSaveData.SetMusicVolume(value);
    }

    public void OnQualitySelected(DropdownContent content)
    {
        if (content is not QualityContent quality) return;
        int level = quality.m_QualityLevel;
        // Automatic leaves the engine's level to the quality manager, which adapts it while "-1" is stored.
        if (level != -1) Engine.Runtime.QualitySettings.SetQualityLevel(level);
        OptionsSaveData.SetAdditionalData(UIQualityDropdownBehaviour.s_QualityLevelKey, level.ToString(CultureInfo.InvariantCulture));
    }

    public void OnLanguageSelected(DropdownContent content)
    {
        if (content is LanguageContent language) StartRoutine(ChangeLanguage(language.m_LanguageKey));
    }

    public IEnumerator ChangeLanguage(Language language)
    {
        var overlay = UILoadingOverlayUIController.Instance;
        overlay?.AddRotating();
        yield return StartRoutine(LocalizationManager.SetLanguageRoutine(language, true));
        overlay?.RemoveRotating();
    }

    // The quality entries carry their text: show the selected one again in the new language, without choosing it anew.
    protected override void UpdateLocalization()
    {
        base.UpdateLocalization();
        if (m_QualityDropdown?.m_Behaviour is not UIQualityDropdownBehaviour quality) return;
        m_QualityDropdown.OnContentSelected -= OnQualitySelected;
        quality.InitializeComponent(m_QualityDropdown);
        m_QualityDropdown.OnContentSelected += OnQualitySelected;
    }

    /// <summary>Writes the options into the save document; the record writes only when something changed.</summary>
    public void SaveOptions() => OptionsSaveData.Serialize();

    protected override void OnUIDisable()
    {
        base.OnUIDisable();
        OptionsSaveData.Serialize();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (m_LanguageDropdown != null) m_LanguageDropdown.OnContentSelected -= OnLanguageSelected;
        if (m_QualityDropdown != null) m_QualityDropdown.OnContentSelected -= OnQualitySelected;
    }
}

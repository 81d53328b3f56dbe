using Engine.Platform;
using Protocol.Platform;
using Quillon.Localization;
using Quillon.Popup;

namespace Nimbrel.Flow;

/// <summary>The screen that asks the player to update; in development it can be skipped.</summary>
public sealed class ForceGameUpdateUI : Component
{
    public bool m_ForceSkipUpdateButtonToBeVisible;
    private Action? m_SkipCallback;

    public bool IsShown { get; private set; }

    public bool IsSkipButtonVisible { get; private set; }

    public void Show(Action skipCallback)
    {
        IsShown = true;
        m_SkipCallback = skipCallback;
        IsSkipButtonVisible = m_ForceSkipUpdateButtonToBeVisible;
        PopupSystem.ShowPopup(LocalizationManager.GetText("UI_POPUP_FORCEUPDATE_TITLE"), LocalizationManager.GetText("UI_POPUP_FORCEUPDATE_TEXT"),
            IsSkipButtonVisible ? PopupSystem.PopupType.OkCancel : PopupSystem.PopupType.Ok, OnButtonClickToUpdateNow,
            IsSkipButtonVisible ? OnButtonClickToSkipUpdate : null);
    }

    public void OnButtonClickToSkipUpdate()
    {
        IsShown = false;
        m_SkipCallback?.Invoke();
    }

    public const string StoreLinkSetting = "store_link";

    /// <summary>The setting that lets a built game skip the update (development and test builds).</summary>
    public const string SkipButtonSetting = "update_skip_button";

    /// <summary>Opens the app's store page (a setting); the gate stays, so the screen comes back.</summary>
    public void OnButtonClickToUpdateNow()
    {
        UrlOpener.Open(Settings.Get(Servers.SettingsName).GetText(StoreLinkSetting, ""));
        if (IsShown && m_SkipCallback != null) Show(m_SkipCallback);
    }
}

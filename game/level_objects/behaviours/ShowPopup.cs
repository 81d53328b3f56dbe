/*
 * Looks the title and text up in the localization at the moment Popup is called, and ties the two
 * buttons to their scene events.
 */
using Quillon.Localization;
using Quillon.Popup;

namespace Nimbrel.LevelObjects;

/// <summary>Shows a localized popup whose buttons raise scene events.</summary>
public class ShowPopup : Component
{
    public PopupSystem.PopupType m_PopupType = PopupSystem.PopupType.Ok;
    public string m_PopupTitle = "";
    public string m_PopupText = "";
    public SceneEvent m_OnOkClick = new();
    public SceneEvent m_OnCancelClick = new();

    public void Popup()
    {
        // A direct call also reaches a disabled component, so the state has to be checked here.
        if (!Enabled || !GameObject.ActiveInHierarchy) return;
        PopupSystem.ShowPopup(LocalizationManager.GetText(m_PopupTitle), LocalizationManager.GetText(m_PopupText), m_PopupType,
            () => m_OnOkClick.Invoke(), () => m_OnCancelClick.Invoke(), null);
    }
}

using Engine.Platform;
using Nimbrel.Flow;
using Quillon.Localization;
using Quillon.Popup;
using Quillon.SaveGame;

namespace Nimbrel.UI;

/// <summary>The bug report page: the player's description goes to the crash reporter as feedback on its last event.</summary>
public class ReportBugUIController : UIController
{
    public const string s_UserBugReportMessage = "User Bug Report";

    public UITextField? m_Description;
    public UIOpenMenuButtonBehaviour? m_MainMenu;

    /// <summary>Sent without waiting for an answer; it always reports success.</summary>
    public void ReportBug()
    {
        var client = CrashReportClient.Current;
        if (client != null)
        {
            // Feedback joins the last event; without one a message of its own gives it something to join.
            if (client.LastEventId == null) client.CaptureMessage(s_UserBugReportMessage, "info");
            string description = m_Description is { IsPlaceholderActive: false, TextFieldElement: { } textField } ? textField.Value : "";
            client.CaptureUserFeedback(PlayerSaveData.Username, NimbrelPlayerSaveData.Email, description);
        }
        PopupSystem.ShowPopup(LocalizationManager.GetText("UI_REPORTBUG_POPUP_SUCCESS_TITLE"), LocalizationManager.GetText("UI_REPORTBUG_POPUP_SUCCESS_TEXT"));
        m_MainMenu?.OnComponentInteraction();
    }
}

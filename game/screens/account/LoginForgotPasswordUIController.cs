/*
 * Sends the typed user name to the backend and reports the outcome in a popup. OnButtonSend starts
 * the request and shows the loading overlay; OnPasswordEmailSend takes the overlay away and picks
 * the texts.
 */
using Quillon.Localization;
using Quillon.Popup;
using Quillon.WebAPI;

namespace Nimbrel.UI;

/// <summary>The password recovery page: asks the backend to mail a new password for a user name, then says how it went.</summary>
public class LoginForgotPasswordUIController : UIController
{
    public UITextField? m_Username;
    public string m_SuccessPopupTitle = "";
    public string m_SuccessPopupMessage = "";
    public string m_FailurePopupTitle = "";
    public string m_FailurePopupMessage = "";

    public void OnButtonSend()
    {
        if (DatabaseManager.Instance is not { } db) return;
        // While the placeholder shows, an empty name is sent instead of the hint text, and the
        // answer is left to the backend.
        string name = m_Username?.TextFieldElement is { } f && !m_Username.IsPlaceholderActive ? f.Value : "";
        db.RecoverPassword(name, OnPasswordEmailSend);
        UILoadingOverlayUIController.Instance?.AddRotating();
    }

    public void OnPasswordEmailSend(WebAPI.WebCommunicationResult result)
    {
        UILoadingOverlayUIController.Instance?.RemoveRotating();
        // One flag picks both title and message, so the two agree.
        bool failed = result.HasErrors;
        PopupSystem.ShowPopup(LocalizationManager.GetText(failed ? m_FailurePopupTitle : m_SuccessPopupTitle),
            LocalizationManager.GetText(failed ? m_FailurePopupMessage : m_SuccessPopupMessage), PopupSystem.PopupType.Ok);
    }
}

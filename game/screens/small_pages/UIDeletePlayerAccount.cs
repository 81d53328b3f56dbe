/*
 * Runs account deletion as a chain of callbacks: pressing the button opens a password popup, the
 * entered password goes to the database manager, and OnAccountDeleted shows the outcome. The
 * loading overlay spans the request, added in OnPasswordEntered and removed in OnAccountDeleted.
 */
using Quillon.Localization;
using Quillon.Popup;
using Quillon.WebAPI;

namespace Nimbrel.UI;

/// <summary>Deletes the account after the player typed the password into a popup; success logs out and reloads.</summary>
public class UIDeletePlayerAccount : UIButtonBehaviour
{
    /// <summary>
    /// These six hold localization ids, not display text; they are looked up when a popup opens, so
    /// it follows the language set at that moment.
    /// </summary>
    public string m_ConfirmationPopupTitle = "";
    public string m_ConfirmationPopupMessage = "";
    public string m_WrongInputPopupTitle = "";
    public string m_WrongInputPopupMessage = "";
    public string m_SuccessPopupTitle = "";
    public string m_SuccessPopupMessage = "";

    public override void OnComponentInteraction()
    {
        PopupSystem.ShowInputPopup(LocalizationManager.GetText(m_ConfirmationPopupTitle), LocalizationManager.GetText(m_ConfirmationPopupMessage),
            "", OnPasswordEntered, characterLimit: -1, popupType: PopupSystem.PopupType.OkCancel, isPasswordField: true);
    }

    private void OnPasswordEntered(string password)
    {
        var db = DatabaseManager.Instance;
        // Without a database manager the password is dropped and no overlay appears.
        if (db == null) return;
        db.DeleteAccount(password, OnAccountDeleted);
        UILoadingOverlayUIController.Instance?.AddRotating();
    }

    public void OnAccountDeleted(WebAPI.WebCommunicationResult result)
    {
        // Comes before the error check so that both outcomes release the overlay.
        UILoadingOverlayUIController.Instance?.RemoveRotating();
        // Any failure, a wrong password or another, only says so: the account stays logged in.
        if (result.HasErrors)
        {
            PopupSystem.ShowPopup(LocalizationManager.GetText(m_WrongInputPopupTitle), LocalizationManager.GetText(m_WrongInputPopupMessage));
            return;
        }
        // Logout waits in the popup's callback, so the player can read the message before the game
        // reloads.
        PopupSystem.ShowPopup(LocalizationManager.GetText(m_SuccessPopupTitle), LocalizationManager.GetText(m_SuccessPopupMessage), PopupSystem.PopupType.Ok,
            () => DatabaseManager.Instance?.Logout(lostConnection: false, reloadGame: true));
    }
}

using Nimbrel.Flow;
using Protocol.Errors;
using Quillon.Core;
using Quillon.WebAPI;

namespace Nimbrel.UI;

/// <summary>
/// The login page: user name and password go to the backend; a failure marks the field each login code belongs
/// to. What follows a login is the start-up's business (the game reloads).
/// </summary>
public class LoginUIController : UIController
{
    public UITextField? m_Username;
    public UITextField? m_Password;

    private DatabaseManager? m_Subscribed;

    protected override void InitializeUIElements()
    {
        if (DatabaseManager.Instance is not { } db) return;
        m_Subscribed = db;
        db.LoginFailedEvent += OnLoginFailed;
        db.LoginSuccessEvent += OnLoginSuccess;
    }

    public void OnButtonLogin()
    {
        if (DatabaseManager.Instance is not { } db) return;
        db.PasswordLogin(Text(m_Username), Text(m_Password), reloadGame: true);
        UILoadingOverlayUIController.Instance?.AddRotating();
    }

    // A field still showing its placeholder holds nothing typed.
    private static string Text(UITextField? field) =>
        field?.TextFieldElement is { } f && !field.IsPlaceholderActive ? f.Value : "";

    public void OnLoginSuccess(bool isNewAccount)
    {
        UILoadingOverlayUIController.Instance?.RemoveRotating();
        if (NimbrelPlayerSaveData.IsTeacher()) AnalyticsDataSender.StartAsTeacherEvent();
    }

    public void OnLoginFailed(List<WebAPIErrorCode> errorCodes)
    {
        UILoadingOverlayUIController.Instance?.RemoveRotating();
        foreach (var code in errorCodes)
        {
            var field = code switch
            {
                WebAPIErrorCode.LoginFillInUsername or WebAPIErrorCode.LoginInvalidUsername => m_Username,
                WebAPIErrorCode.LoginFillInPassword or WebAPIErrorCode.LoginInvalidPassword => m_Password,
                _ => null,
            };
            field?.ActivateError(ErrorCodes.GetErrorDescription(code));
        }
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (m_Subscribed == null || !IsAlive(m_Subscribed)) return;
        m_Subscribed.LoginFailedEvent -= OnLoginFailed;
        m_Subscribed.LoginSuccessEvent -= OnLoginSuccess;
    }
}

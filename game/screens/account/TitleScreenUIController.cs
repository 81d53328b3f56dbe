using Nimbrel.Flow;
using Protocol.Errors;
using Protocol.Validation;
using Quillon.Core;
using Quillon.WebAPI;

namespace Nimbrel.UI;

/// <summary>
/// The title page: the player picks a user name and starts as a guest; the backend makes the guest account and
/// the main menu loads. The field starts with a suggested guest name; once edited it takes at most 16 characters.
/// </summary>
public class TitleScreenUIController : UIController
{
    public const int MaxUsernameLength = 16;

    public UITextField? m_Username;

    private bool m_Registering;

    protected override void InitializeUIElements()
    {
        if (m_Username?.TextFieldElement is { } field && field.Value.Length == 0)
        {
            // A suggestion to start from: without one, the empty field would give no name at all.
            field.MaxLength = -1;
            field.SetValueWithoutNotify(SuggestedName());
        }
    }

    /// <summary>"speler" and six digits: a guest name the rules accept and that is seldom taken.</summary>
    public static string SuggestedName() =>
        "speler" + Engine.Runtime.RandomSource.Shared.Range(100000, 1000000).ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void OnUpdate()
    {
        if (m_Username?.TextFieldElement is not { } field || !m_Username.HasBeenEdited || field.MaxLength == MaxUsernameLength) return;
        field.MaxLength = MaxUsernameLength;
        if (field.Value.Length > MaxUsernameLength) field.Value = field.Value[..MaxUsernameLength];
    }

    public string TypedName => m_Username?.TextFieldElement?.Value ?? "";

    public void StartAdventure()
    {
        AnalyticsDataSender.UIClickEvent(PageName, AnalyticsDataSender.UIElement.ButtonConfirm);
        CreateDummyAccount();
    }

    private void CreateDummyAccount()
    {
        string name = TypedName;
        if (!InputValidation.IsValidUsername(name, out string error))
        {
            m_Username?.ActivateError(error);
            AnalyticsDataSender.CreateAccount(false);
            return;
        }
        m_Username?.ActivateSuccessIndicator();
        if (DatabaseManager.Instance is not { } db) return;
        // A second press while the first is on its way would register a second guest.
        if (m_Registering) return;
        m_Registering = true;
        db.RegistrationSuccessEvent -= OnRegisterSuccess;
        db.RegistrationFailedEvent -= OnRegisterFailed;
        db.RegistrationSuccessEvent += OnRegisterSuccess;
        db.RegistrationFailedEvent += OnRegisterFailed;
        db.RegisterDummyAccount(name, reloadGame: true);
        UILoadingOverlayUIController.Instance?.AddRotating();
    }

    public void OnRegisterSuccess()
    {
        Unsubscribe();
        m_Registering = false;
        // No main-menu load of its own: the registration reloads the game, whose start-up logs the guest in and
        // opens the main menu; a load started here would race that reload.
        UILoadingOverlayUIController.Instance?.RemoveRotating();
        AnalyticsDataSender.CreateAccount(true);
    }

    public void OnRegisterFailed(List<WebAPIErrorCode> errorCodes)
    {
        if (errorCodes.Count > 0) m_Username?.ActivateError(ErrorCodes.GetErrorDescription(errorCodes[0]));
        Unsubscribe();
        m_Registering = false;
        UILoadingOverlayUIController.Instance?.RemoveRotating();
        AnalyticsDataSender.CreateAccount(false);
    }

    private void Unsubscribe()
    {
        if (DatabaseManager.Instance is not { } db) return;
        db.RegistrationSuccessEvent -= OnRegisterSuccess;
        db.RegistrationFailedEvent -= OnRegisterFailed;
    }

    protected override void OnDestroyed()
    {
        Unsubscribe();
        base.OnDestroyed();
    }
}

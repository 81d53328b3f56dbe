/*
 * Runs the account form in variants chosen by m_MenuType: it fills the fields from the saved
 * player data whenever the page is enabled, checks input locally and hands it to DatabaseManager.
 * Answers come back as events on that shared manager, so handlers are attached before a request
 * whose result matters and dropped when it arrives or the page is destroyed. The claim uses the
 * registration events; name, residence, e-mail and password changes share one pair of edit
 * handlers. InitializeUIElements must find the manager, or nothing is wired and OnUIEnable leaves
 * the fields alone.
 */
using Engine.UI;
using Nimbrel.Audio;
using Nimbrel.Flow;
using Protocol.Errors;
using Protocol.Validation;
using Quillon.Core;
using Quillon.Localization;
using Quillon.Popup;
using Quillon.SaveGame;
using Quillon.WebAPI;
using GameRoutes = Protocol.Routes.Game.APIEndPoints;

namespace Nimbrel.UI;

/// <summary>
/// The account page in its forms: a full account's profile (name, residence and e-mail address edited in place, the
/// e-mail field's submit button, the change-password panel) and the claim of a guest account. Every field is
/// checked before anything is sent, and each failure shows on its own field.
/// </summary>
public class ProfileUIController : UIController
{
    /// <summary>
    /// The value switches behaviour across the methods: Verified drives the e-mail button and shows
    /// the saved newsletter choice, Unverified locks two toggles on, Unclaimed holds back name and
    /// residence edits, OnePage and Gameplay look up the scroll view, and Gameplay alone goes on
    /// after a claim.
    /// </summary>
    public enum ProfileState { Verified = 0, Unverified = 1, Unclaimed = 2, OnePage = 3, Gameplay = 4 }

    public ProfileState m_MenuType;
    public bool m_ReloadGameOnClaimSuccessful;
    public bool m_ImmediatelyApplyChanges;

    public UIButton? m_ClaimAccount, m_OpenChangePassword;
    public UITextField? m_Username, m_Email, m_Password, m_OldPassword, m_NewPassword;
    public UIDropdown? m_Residence;
    public UIToggle? m_AdultSupervision, m_TermsOfService, m_PromotionalMail;
    public readonly SceneEvent OnClaimCompleteAction = new();
    public BackgroundImage? m_VerificationIcon, m_EditIcon;
    public SoundEffectTypeDefinition? m_ChangePasswordCloseSFX;
    public string m_SelectResidencePlaceholderTextLID = "UI_REGISTER_RESIDENCE_PLACEHOLDER";
    public string m_ResidenceFieldIsInvalidLID = "UI_REGISTER_ERROR_INVALIDRESIDENCE";
    public string m_PopUpTitleLIDForBackendReportingAnError = "UI_ERROR_ENABLE_AUTOPLAY_TITLE";

    /// <summary>
    /// Only UpdateResidence sets this, so it records a dropdown selection, not the text that
    /// SetFieldElements puts in the field.
    /// </summary>
    private bool m_ResidenceSet;
    /// <summary>
    /// Only the Verified form sets this, from the saved data; elsewhere it stays false, so
    /// CheckEmail demands an edited field and PromotionalMailToggle sends nothing.
    /// </summary>
    private bool m_EmailSet;
    private ScrollView? m_FormScrollView;
    private VisualElement? m_TermsOfServiceContainer;
    private UIPopupPanel? m_ChangePasswordPanel;
    /// <summary>
    /// The exact delegates added to the edit events are kept, because each is a fresh lambda and -=
    /// removes nothing unless it gets an equal delegate.
    /// </summary>
    private DatabaseManager.EditSuccessDelegate? m_SavedFieldSuccessDelegate;
    private DatabaseManager.EditFailedDelegate? m_SavedFieldFailDelegate;
    private DatabaseManager? m_Database;
    private bool m_ToggleSubscribed, m_EmailCheckSubscribed, m_EmailIsSubmitButton;
    private TimerHandle? m_TOSTimer;

    public UIPopupPanel? ChangePasswordPanel => m_ChangePasswordPanel;
    public bool IsEmailSubmitButton => m_EmailIsSubmitButton;

    protected override void InitializeUIElements()
    {
        m_Database = DatabaseManager.Instance;
        if (m_Database == null)
        {
            Log.Warning("Start from the globalscene for the profileUI to work.", this);
            return;
        }
        var root = PageRoot!;
        if (m_MenuType is ProfileState.OnePage or ProfileState.Gameplay) m_FormScrollView = root.Q<ScrollView>("SV_Container");
        if (m_ImmediatelyApplyChanges)
        {
            m_Username?.TextFieldElement?.RegisterCallback<FocusOutEvent>(_ => UpdateUsernameImmediate());
            if (m_MenuType != ProfileState.Unclaimed) m_Email?.TextFieldElement?.RegisterCallback<FocusOutEvent>(_ => CheckEmail());
            // The event belongs to the UIToggle type, not to one toggle, and the subscription
            // would keep this controller reachable until OnDestroyed removes it.
            UIToggle.ValueChangeCallback += OnToggle;
            m_ToggleSubscribed = true;
        }
        if (m_OpenChangePassword?.Button is { } open)
        {
            m_ChangePasswordPanel = new UIPopupPanel(root, "PopupPanel", null, m_ChangePasswordCloseSFX);
            open.Clicked += () => m_ChangePasswordPanel.Open();
            if (m_ChangePasswordPanel.Panel?.Q<Button>("BU_ChangePassword") is { } change) change.Clicked += ChangePassword;
        }
        if (m_TermsOfService != null)
        {
            m_TermsOfServiceContainer = root.Q("VE_TOSContainer");
            if (m_TermsOfServiceContainer != null)
            {
                m_TermsOfServiceContainer.AddToClassList("ContainerFade");
                m_TermsOfServiceContainer.Style.Display = DisplayStyle.None;
                if (m_TermsOfServiceContainer.Q<Button>() is { } close) close.Clicked += CloseTOSContainer;
            }
            if (m_TermsOfService.FullComponent?.Q<Label>("LA_Label") is { } label) label.RegisterCallback<ClickEvent>(_ => OpenTOSContainer());
            Log.Info("Registered TOS open", this);
        }
        if (m_Residence != null)
        {
            m_Residence.OnContentSelected += UpdateResidence;
            // It shows the stored residence or the placeholder text: the first key typed replaces it.
            if (m_Residence.TextFieldElement is { } typed) typed.SelectAllOnFocus = true;
            if (m_FormScrollView != null && m_Residence.TextFieldElement is { } text)
                text.RegisterCallback<FocusInEvent>(_ => { if (m_PromotionalMail?.FullComponent is { } news) m_FormScrollView.ScrollTo(news); });
        }
    }

    /// <summary>
    /// Runs the resets first, then writes the saved values. ResetToggleStates comes after
    /// SetFieldElements and so has the last word on the newsletter toggle: the saved choice on the
    /// Verified form, off on the others.
    /// </summary>
    protected override void OnUIEnable()
    {
        base.OnUIEnable();
        if (m_Database == null) return;
        m_Email?.ResetComponent();
        m_Username?.ResetComponent();
        m_Residence?.ResetComponent();
        m_TermsOfService?.ResetComponent();
        m_AdultSupervision?.ResetComponent();
        m_Username?.DisableSuccessIndicator();
        m_Email?.DisableSuccessIndicator();
        m_Residence?.DisableSuccessIndicator();
        SetFieldElements();
        ResetToggleStates();
        m_ChangePasswordPanel?.Close();
    }

    private void SetFieldElements()
    {
        m_Username?.SetTextViaMethode(PlayerSaveData.Username);
        if (m_Residence?.TextFieldElement is { } residence)
            residence.SetValueWithoutNotify(NimbrelPlayerSaveData.HasResidence ? NimbrelPlayerSaveData.Residence : LocalizationManager.GetText(m_SelectResidencePlaceholderTextLID));
        if (m_MenuType == ProfileState.Verified)
        {
            m_EmailSet = PlayerSaveData.HasPlayerDataEntry("email");
            if (m_EmailSet && m_Email != null)
            {
                m_Email.SetTextViaMethode(NimbrelPlayerSaveData.Email);
                if (!m_EmailCheckSubscribed && m_Email.TextFieldElement is { } field)
                {
                    // Enabling repeats, so the flag keeps a single callback on the field; from
                    // then on each change of the text runs CheckEmail, which may swap the button.
                    m_EmailCheckSubscribed = true;
                    field.RegisterValueChangedCallback<string>(_ => CheckEmail());
                }
                // An unverified address starts with the submit button, so the player can ask for
                // the verification mail again without typing.
                SetEmailButton(submit: !NimbrelPlayerSaveData.EmailIsVerified);
            }
        }
        if (m_PromotionalMail != null) m_PromotionalMail.State = NimbrelPlayerSaveData.RecieveNewsLetter;
    }

    private void ResetToggleStates()
    {
        if (m_AdultSupervision != null) m_AdultSupervision.State = false;
        if (m_TermsOfService != null) m_TermsOfService.State = false;
        if (m_PromotionalMail != null) m_PromotionalMail.State = false;
        // On this form both toggles are forced on and ignore the pointer, so the player cannot
        // switch them off by clicking.
        if (m_MenuType == ProfileState.Unverified)
        {
            foreach (var locked in new[] { m_AdultSupervision, m_TermsOfService })
            {
                if (locked == null) continue;
                locked.State = true;
                if (locked.Button is { } button) button.PickingMode = PickingMode.Ignore;
            }
        }
        if (m_MenuType == ProfileState.Verified && m_PromotionalMail != null) m_PromotionalMail.State = NimbrelPlayerSaveData.RecieveNewsLetter;
    }

    // ---- checks ----

    private static string FieldText(UITextField? field) => field?.TextFieldElement?.Value ?? "";

    private void ScrollTo(VisualElement? element)
    {
        if (m_FormScrollView != null && element != null) m_FormScrollView.ScrollTo(element);
    }

    public bool CheckUsername()
    {
        if (InputValidation.IsValidUsername(FieldText(m_Username), out string error)) return true;
        m_Username?.ActivateError(error);
        ScrollTo(m_Username?.FullComponent);
        return false;
    }

    /// <summary>
    /// The field must have been edited before its text is validated; an untouched field fails with
    /// its own current text as the error, and a null field fails as well. The claim passes
    /// m_Password, ChangePassword passes m_NewPassword.
    /// </summary>
    public bool CheckPassword(UITextField? field)
    {
        string error;
        if (field != null && field.HasBeenEdited)
        {
            if (InputValidation.IsValidPassword(FieldText(field), out error)) return true;
        }
        else error = FieldText(field);
        field?.ActivateError(error);
        ScrollTo(field?.FullComponent);
        return false;
    }

    public bool CheckEmail()
    {
        string typed = FieldText(m_Email);
        // A start value is needed because && skips the validation, and with it the out assignment,
        // when the field is untouched and no saved e-mail is known.
        string error = typed;
        if ((m_Email?.HasBeenEdited == true || m_EmailSet) && InputValidation.IsValidEmail(typed, out error))
        {
            // Submitting is offered when there is something to send: a text that differs from the
            // saved address, or the saved address itself while it is still unverified.
            if (m_MenuType == ProfileState.Verified && (!NimbrelPlayerSaveData.EmailIsVerified || typed != NimbrelPlayerSaveData.Email))
                SetEmailButton(submit: true);
            return true;
        }
        m_Email?.ActivateError(error);
        if (m_MenuType == ProfileState.Verified) SetEmailButton(submit: false);
        ScrollTo(m_Email?.FullComponent);
        return false;
    }

    public bool CheckResidence()
    {
        if (m_ResidenceSet) return true;
        m_Residence?.ActivateError(LocalizationManager.GetText(m_ResidenceFieldIsInvalidLID));
        ScrollTo(m_Residence?.FullComponent);
        return false;
    }

    public bool CheckRequiredToggles()
    {
        // Terms come before supervision; a toggle the form lacks is skipped, and the first one
        // found off ends the loop, so one call marks one toggle.
        foreach (var toggle in new[] { m_TermsOfService, m_AdultSupervision })
        {
            if (toggle == null || toggle.State) continue;
            toggle.ActivateErrorVisual();
            ScrollTo(toggle.FullComponent);
            return false;
        }
        return true;
    }

    /// <summary>
    /// The &amp;&amp; chain stops at the first failure: with a bad name and a bad e-mail, only the
    /// name is marked and scrolled to. A form without m_Password cannot pass, since CheckPassword
    /// refuses null.
    /// </summary>
    public bool RequiredFieldsEntered() =>
        CheckUsername() && CheckPassword(m_Password) && CheckEmail() && CheckResidence() && CheckRequiredToggles();

    // ---- the e-mail field's button ----

    private void SetEmailButton(bool submit)
    {
        var button = m_Email?.Interactable;
        if (m_Email == null || button == null) return;
        if (button.Q<Label>("LA_Interactable") is { } label)
        {
            label.Style.Display = submit ? DisplayStyle.Flex : DisplayStyle.None;
            if (submit) label.Text = LocalizationManager.GetText("UI_BUTTON_SUBMIT");
        }
        if (button.Q("VE_Icon") is { } icon) icon.Style.BackgroundImage = submit ? m_VerificationIcon : m_EditIcon;
        // One handler at a time: the field's own edit handler, or the submit.
        m_Email.ClearEditListner();
        // CheckEmail can ask for the submit state at every keystroke, so the handler is taken off
        // before it is added; otherwise five valid keystrokes would make one click send five
        // times.
        button.Clicked -= SendEmailAddressToServer;
        if (submit) button.Clicked += SendEmailAddressToServer;
        else m_Email.AddEditListner();
        m_EmailIsSubmitButton = submit;
    }

    // ---- toggles and the terms ----

    public void OnToggle()
    {
        if (m_ClaimAccount == null) return;
        bool termsOff = m_TermsOfService is { State: false }, supervisionOff = m_AdultSupervision is { State: false };
        // With both toggles on, the button still waits for an edited password; until then it is
        // left as it is, neither enabled nor disabled. A missing toggle counts as not off.
        if (termsOff || supervisionOff) m_ClaimAccount.DisableButton();
        else if (m_Password is null || m_Password.HasBeenEdited) m_ClaimAccount.EnableButton();
    }

    public void OpenTOSContainer()
    {
        if (m_TermsOfServiceContainer == null) return;
        Log.Info("Opening TOS", this);
        // A close started just before may still have its timer pending, which would hide the panel
        // that is being reopened.
        m_TOSTimer?.Cancel();
        m_TermsOfServiceContainer.RemoveFromClassList("ContainerFade");
        m_TermsOfServiceContainer.Style.Display = DisplayStyle.Flex;
    }

    public void CloseTOSContainer()
    {
        if (m_TermsOfServiceContainer == null) return;
        var container = m_TermsOfServiceContainer;
        container.AddToClassList("ContainerFade");
        m_TOSTimer?.Cancel();
        // Hiding waits for the transition time, because taking the panel out of the layout at once
        // would cut the fade short. The handle is kept so that reopening can cancel it.
        m_TOSTimer = Timers.Schedule(m_TransitionDuration, () => container.Style.Display = DisplayStyle.None, this);
    }

    // ---- the claim ----

    public void ClaimAccount()
    {
        AnalyticsDataSender.UIClickEvent(PageName, AnalyticsDataSender.UIElement.ButtonConfirm);
        if (!RequiredFieldsEntered())
        {
            AnalyticsDataSender.RegisterEvent(false, "invalidInputLocal");
            return;
        }
        if (m_Database == null) return;
        string password = FieldText(m_Password);
        string residence = m_Residence?.SelectedContent?.m_Content ?? m_Residence?.TextFieldElement?.Value ?? "";
        // Removing before adding leaves one subscription each, even if the button is pressed again
        // before an answer; a doubled one would run ClaimSuccess twice.
        m_Database.RegistrationSuccessEvent -= ClaimSuccess;
        m_Database.RegistrationFailedEvent -= ClaimFailed;
        m_Database.RegistrationSuccessEvent += ClaimSuccess;
        m_Database.RegistrationFailedEvent += ClaimFailed;
        m_Database.ClaimDummyAccount(FieldText(m_Username), password, password, residence, FieldText(m_Email),
            m_PromotionalMail?.State ?? false, m_ReloadGameOnClaimSuccessful);
        UILoadingOverlayUIController.Instance?.AddRotating();
    }

    public void ClaimSuccess()
    {
        UnsubscribeClaim();
        AnalyticsDataSender.RegisterEvent(true);
        UILoadingOverlayUIController.Instance?.RemoveRotating();
        // The other forms are done here. In Gameplay the saved data is read again before
        // OnClaimCompleteAction, so its listeners run after the refresh.
        if (m_MenuType != ProfileState.Gameplay) return;
        PlayerSaveData.Deserialize();
        OnClaimCompleteAction.Invoke();
        if (GameSceneManager.Instance is { } scenes) scenes.m_ReloadGameOnGoToMainMenu = true;
    }

    public void ClaimFailed(List<WebAPIErrorCode> errorCodes)
    {
        UnsubscribeClaim();
        // Only the first code is reported; an empty list falls back to the unknown reason, so the
        // popup still has a description to look up.
        var first = errorCodes.Count > 0 ? errorCodes[0] : WebAPIErrorCode.RegisterFailedUnknownReason;
        AnalyticsDataSender.RegisterEvent(false, first.ToString());
        UILoadingOverlayUIController.Instance?.RemoveRotating();
        PopupSystem.ShowPopup(LocalizationManager.GetText(m_PopUpTitleLIDForBackendReportingAnError),
            LocalizationManager.GetText(ErrorCodes.GetErrorDescriptionLID(first)), PopupSystem.PopupType.Ok);
    }

    /// <summary>
    /// Both handlers go, whichever result came: the manager is shared, and a leftover one would
    /// react to a later registration, such as the title page's.
    /// </summary>
    private void UnsubscribeClaim()
    {
        if (m_Database == null) return;
        m_Database.RegistrationSuccessEvent -= ClaimSuccess;
        m_Database.RegistrationFailedEvent -= ClaimFailed;
    }

    // ---- in-place edits ----

    /// <summary>Remembers one pair of result handlers; a later request's pair replaces the earlier one.</summary>
    private void Subscribe(DatabaseManager.EditSuccessDelegate success, DatabaseManager.EditFailedDelegate failed)
    {
        RemoveSavedHandlers();
        if (m_Database == null) return;
        // Each wrapper detaches the pair before calling on, so a handler runs at most once and may
        // itself call Subscribe without losing the new pair.
        m_SavedFieldSuccessDelegate = () => { RemoveSavedHandlers(); success(); };
        m_SavedFieldFailDelegate = codes => { RemoveSavedHandlers(); failed(codes); };
        m_Database.EditSuccessEvent += m_SavedFieldSuccessDelegate;
        m_Database.EditFailedEvent += m_SavedFieldFailDelegate;
    }

    private void RemoveSavedHandlers()
    {
        // At destruction the manager may be gone already; then only the two fields are cleared.
        // They are cleared in either case, so a second call does nothing.
        if (m_Database != null && IsAlive(m_Database))
        {
            if (m_SavedFieldSuccessDelegate != null) m_Database.EditSuccessEvent -= m_SavedFieldSuccessDelegate;
            if (m_SavedFieldFailDelegate != null) m_Database.EditFailedEvent -= m_SavedFieldFailDelegate;
        }
        m_SavedFieldSuccessDelegate = null;
        m_SavedFieldFailDelegate = null;
    }

    public void UpdateUsernameImmediate()
    {
        string name = FieldText(m_Username);
        if (name == PlayerSaveData.Username) return;
        // A guest's name goes with the claim: renamed first, the claim would find its own new name taken.
        if (m_MenuType == ProfileState.Unclaimed) return;
        if (!InputValidation.IsValidUsername(name, out string error))
        {
            m_Username?.ActivateError(error);
            return;
        }
        Subscribe(() => m_Username?.ActivateSuccessIndicator(), codes => FailedImmediateUpdate(codes, m_Username, null));
        // Edit takes name, residence, e-mail and newsletter together, so the three values not
        // being edited are filled from the saved data.
        m_Database?.Edit(name, NimbrelPlayerSaveData.Residence, NimbrelPlayerSaveData.Email, NimbrelPlayerSaveData.RecieveNewsLetter);
    }

    public void UpdateResidence(DropdownContent choice)
    {
        // Set before the early return, since the claim needs the flag for CheckResidence even
        // though nothing is sent from here.
        m_ResidenceSet = true;
        m_Residence?.DisableError();
        if (m_MenuType == ProfileState.Unclaimed || !m_ImmediatelyApplyChanges) return;
        Subscribe(() => m_Residence?.ActivateSuccessIndicator(), codes => FailedImmediateUpdate(codes, null, m_Residence));
        m_Database?.Edit(PlayerSaveData.Username, choice.m_Content, NimbrelPlayerSaveData.Email, NimbrelPlayerSaveData.RecieveNewsLetter);
    }

    public void PromotionalMailToggle()
    {
        if (!m_EmailSet || m_PromotionalMail == null) return;
        m_Database?.Edit(PlayerSaveData.Username, NimbrelPlayerSaveData.Residence, NimbrelPlayerSaveData.Email, m_PromotionalMail.State);
    }

    public void SendEmailAddressToServer()
    {
        if (!CheckEmail()) return;
        string typed = FieldText(m_Email);
        // The saved address leaves nothing to edit, so only the verification mail is requested
        // again; a different one goes through Edit, whose answer leads to EmailEditSucceeded or to
        // an error on the field.
        if (typed == NimbrelPlayerSaveData.Email)
        {
            ResendEmailVerification();
            EmailEditSucceeded();
            return;
        }
        Subscribe(EmailEditSucceeded, codes => FailedImmediateUpdate(codes, m_Email, null));
        m_Database?.Edit(PlayerSaveData.Username, NimbrelPlayerSaveData.Residence, typed, m_PromotionalMail?.State ?? false);
    }

    private void EmailEditSucceeded()
    {
        ShowEmailSentPopup();
        SetEmailButton(submit: false);
    }

    private static void ShowEmailSentPopup() =>
        PopupSystem.ShowPopup(LocalizationManager.GetText("UI_POPUP_VERIFICATION_EMAILSENT_TITLE"),
            LocalizationManager.GetText("UI_POPUP_VERIFICATION_EMAILSENT_TEXT"), PopupSystem.PopupType.Ok);

    /// <summary>The first code that is not None, as the edited field's error; the other fields' errors cleared.</summary>
    public void FailedImmediateUpdate(List<WebAPIErrorCode> errorCodes, UITextField? field, UIDropdown? dropdown)
    {
        // Earlier marks are cleared so that only the new error stands on these fields. For the
        // codes None, A, B the loop shows A and stops; a list of nothing but None shows no error.
        m_Password?.DisableError();
        m_Username?.DisableError();
        m_Email?.DisableError();
        foreach (var code in errorCodes)
        {
            if (code == WebAPIErrorCode.None) continue;
            string text = ErrorCodes.GetErrorDescription(code);
            field?.ActivateError(text);
            dropdown?.ActivateError(text);
            return;
        }
    }

    public void ResendEmailVerification()
    {
        if (!PlayerSaveData.HasPlayerDataEntry("email")) return;
        m_Database?.PostToWebAPIWithOAuth(GameRoutes.ResendVerificationEmail,
            new[] { new KeyValuePair<string, string>("username", PlayerSaveData.Username) }, null);
        ShowEmailSentPopup();
    }

    public void ChangePassword()
    {
        // Only the new password is checked here; the old one is left to the backend, so a refusal
        // is shown on m_OldPassword.
        if (!CheckPassword(m_NewPassword)) return;
        Subscribe(() =>
        {
            m_ChangePasswordPanel?.Close();
            PopupSystem.ShowPopup(LocalizationManager.GetText("UI_PASSWORD_EDIT_SUCCESS_TITLE"),
                LocalizationManager.GetText("UI_PASSWORD_EDIT_SUCCESS_TEXT"), PopupSystem.PopupType.Ok);
        }, codes => FailedImmediateUpdate(codes, m_OldPassword, null));
        string userId = PlayerSaveData.PlayerData?["user_id"].AsString ?? "";
        m_Database?.ChangePassword(userId, FieldText(m_OldPassword), FieldText(m_NewPassword));
    }

    public void OnButtonReturn()
    {
        if (Nimbrel.Core.LevelDirector.Instance is { } level) level.PlayLevelMusicAndAmbience();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // The toggle event and the manager can outlive the page, so what was added is taken off
        // here. Cancelling the timer keeps a late callback from touching the panel of a destroyed
        // page.
        if (m_ToggleSubscribed) UIToggle.ValueChangeCallback -= OnToggle;
        if (m_Residence != null) m_Residence.OnContentSelected -= UpdateResidence;
        m_TOSTimer?.Cancel();
        UnsubscribeClaim();
        RemoveSavedHandlers();
    }
}

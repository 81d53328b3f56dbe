/*
 * Configures a ProfileUIController for one of several forms and adds it to the menu pages. The
 * form is chosen once, by the caller or from the account, and decides which fields, buttons and
 * labels are bound. All forms share one layout, so HideOthers runs whenever the page shows and
 * hides the elements that the form does not use. The claim and toggle conditions steer both the
 * binding and the hiding, and the two have to agree.
 */
using Engine.Assets;
using Engine.UI;
using Nimbrel.Audio;
using Nimbrel.Flow;

namespace Nimbrel.UI;

/// <summary>
/// Builds the profile page (UIProfile) among the menu pages, in the form the account asks for when the menu is
/// built: the claim form for a guest, else the profile of a full account. A claim reloads the game, which builds
/// the menu again in the new form.
/// </summary>
public static class ProfilePage
{
    public const string LayoutName = "UIProfile";

    /// <summary>
    /// Yields just two of the forms; the others are reached by passing a form to the second AddTo.
    /// </summary>
    public static ProfileUIController.ProfileState FormForAccount() =>
        NimbrelPlayerSaveData.IsDummy ? ProfileUIController.ProfileState.Unclaimed : ProfileUIController.ProfileState.Verified;

    public static ProfileUIController AddTo(MenuPages pages) => AddTo(pages, FormForAccount());

    public static ProfileUIController AddTo(MenuPages pages, ProfileUIController.ProfileState form) => MenuPages.AddPage<ProfileUIController>(pages, LayoutName, page =>
    {
        // Three forms count as a claim and get the password field and claim button; the rest get
        // the change-password controls.
        bool claim = form is ProfileUIController.ProfileState.Unclaimed or ProfileUIController.ProfileState.OnePage or ProfileUIController.ProfileState.Gameplay;
        page.m_MenuType = form;
        page.m_ImmediatelyApplyChanges = true;
        // A claim made in the Gameplay form does not reload the game.
        page.m_ReloadGameOnClaimSuccessful = form != ProfileUIController.ProfileState.Gameplay;
        page.m_ChangePasswordCloseSFX = Sound("ui_close");
        page.m_Username = Field(page, "TF_Username", "");
        // Only a claim form shows a hint here; a full account gets no placeholder key.
        page.m_Email = Field(page, "TF_Email", claim ? "UI_PROFILE_EMAIL_PLACEHOLDER" : "");
        var residence = MenuPages.Widget<UIMunicipalityDropdown>(page, "DD_Residence");
        residence.m_Behaviour = new UIMunicipalityDropdownBehaviour
        {
            m_IsSearchableField = true, m_ContentLayout = UILayouts.Get("UIDropdownEntry"), m_MunicipalityHeader = UILayouts.Get("UIDropdownGroupHeader"),
        };
        residence.m_OnClickSoundEffect = Sound("ui_toggle");
        page.m_Residence = residence;
        page.m_PromotionalMail = Toggle(page, "TG_Newsletter");
        page.m_PromotionalMail.m_event.AddPersistentListener(page, page.PromotionalMailToggle, nameof(ProfileUIController.PromotionalMailToggle));
        // Collected in a list because the branches below add their own pairs; Labels is called
        // once, after all of them. The toggles carry their text themselves, so their own element
        // names appear here.
        var labels = new List<(string, string)>
        {
            ("LA_Title", claim ? "UI_PROFILE_CLAIM_TITLE" : "UI_PROFILE_TITLE"), ("LA_Close", "UI_PAGE_CLOSE"), ("LA_UsernameLabel", "UI_PROFILE_USERNAME"),
            ("LA_EmailLabel", "UI_PROFILE_EMAIL"), ("LA_ResidenceLabel", "UI_PROFILE_RESIDENCE"), ("TG_Newsletter", "UI_PROFILE_NEWSLETTER"),
        };
        // The unverified form shows the two toggles as they were accepted, locked.
        if (claim || form == ProfileUIController.ProfileState.Unverified)
        {
            page.m_TermsOfService = Toggle(page, "TG_Terms");
            page.m_AdultSupervision = Toggle(page, "TG_Supervision");
            labels.AddRange(new[] { ("TG_Terms", "UI_PROFILE_TERMS"), ("TG_Supervision", "UI_PROFILE_SUPERVISION"), ("LA_TOSText", "UI_PROFILE_TOS_TEXT"), ("LA_TOSClose", "UI_PROFILE_TOS_CLOSE") });
        }
        if (claim)
        {
            page.m_Password = Field(page, "TF_Password", "UI_PROFILE_PASSWORD_PLACEHOLDER");
            page.m_Password.m_IsPasswordField = true;
            page.m_ClaimAccount = MenuPages.Widget<UIButton>(page, "BU_Claim");
            page.m_ClaimAccount.m_UseEventSystem = true;
            page.m_ClaimAccount.m_event.AddPersistentListener(page, page.ClaimAccount, nameof(ProfileUIController.ClaimAccount));
            page.m_ClaimAccount.m_OnClickSoundEffect = Sound("ui_click");
            labels.AddRange(new[] { ("LA_ClaimText", "UI_PROFILE_CLAIM_TEXT"), ("LA_PasswordLabel", "UI_PROFILE_PASSWORD"), ("LA_Claim", "UI_PROFILE_CLAIM") });
        }
        else
        {
            page.m_OpenChangePassword = MenuPages.Widget<UIButton>(page, "BU_OpenChangePassword");
            page.m_OpenChangePassword.m_UseEventSystem = true;
            page.m_OpenChangePassword.m_OnClickSoundEffect = Sound("ui_open");
            // Old and new password are separate fields from the claim form's TF_Password, which
            // stays unbound and hidden in this branch.
            page.m_OldPassword = Field(page, "TF_OldPassword", "UI_PROFILE_OLDPASSWORD");
            page.m_OldPassword.m_IsPasswordField = true;
            page.m_NewPassword = Field(page, "TF_NewPassword", "UI_PROFILE_NEWPASSWORD");
            page.m_NewPassword.m_IsPasswordField = true;
            labels.AddRange(new[] { ("LA_OpenChangePassword", "UI_PROFILE_CHANGEPASSWORD"), ("LA_PasswordTitle", "UI_PROFILE_CHANGEPASSWORD"),
                ("LA_OldPasswordLabel", "UI_PROFILE_OLDPASSWORD"), ("LA_NewPasswordLabel", "UI_PROFILE_NEWPASSWORD"), ("LA_ChangePassword", "UI_PROFILE_SAVEPASSWORD") });
        }
        MenuPages.Labels(page, labels.ToArray());
        var back = MenuPages.Widget<UIButton>(page, "BU_Close");
        // The close button does two things: its behaviour sends the main menu's name over the
        // pages' channel, and its event calls OnButtonReturn on the page. The event part needs
        // m_UseEventSystem.
        back.m_Behaviour = new UIOpenMenuButtonBehaviour { m_MenuToOpen = MenuPages.MainMenu, m_OnClickEvent = pages.m_OpenPageEvent };
        back.m_UseEventSystem = true;
        back.m_event.AddPersistentListener(page, page.OnButtonReturn, nameof(ProfileUIController.OnButtonReturn));
        // What this form does not have stays out of sight.
        bool toggles = claim || form == ProfileUIController.ProfileState.Unverified;
        // The handler captures both flags, so the form stays as it was when the page was built,
        // even if the account changes later.
        page.OnUIShow += () => HideOthers(page, claim, toggles);
    });

    /// <summary>
    /// Element names of the layout, grouped by the form that uses them. A new element that belongs
    /// to one form only needs an entry here, or it shows in the others as well.
    /// </summary>
    private static readonly string[] s_FullAccountOnly = { "BU_OpenChangePassword", "BU_Email" };
    private static readonly string[] s_ClaimOnly = { "LA_ClaimText", "TF_Password", "BU_Claim" };
    private static readonly string[] s_Toggles = { "TG_Terms", "VE_TOSContainer", "TG_Supervision" };

    private static void HideOthers(UIController page, bool claim, bool toggles)
    {
        if (page.PageRoot is not { } root) return;
        // Starts from the names of the opposite form, copied into a new list so that adding the
        // toggles leaves the static arrays alone. Verified hides 3 + 3 = 6 names, Unverified 3 and
        // Unclaimed 2. Names that the layout lacks are passed over.
        var hidden = new List<string>(claim ? s_FullAccountOnly : s_ClaimOnly);
        if (!toggles) hidden.AddRange(s_Toggles);
        foreach (var name in hidden)
            if (root.Q(name) is { } e) e.Style.Display = DisplayStyle.None;
    }

    /// <summary>
    /// Besides the placeholder key, each field gets the sound of its edit button here.
    /// </summary>
    private static UITextField Field(UIController page, string element, string placeholder)
    {
        var field = MenuPages.Widget<UITextField>(page, element);
        field.m_PlaceHolderText = placeholder;
        field.m_EditButtonSoundEffect = Sound("ui_edit");
        return field;
    }

    /// <summary>
    /// Turns the event system on for each toggle, which the newsletter's listener relies on; the
    /// terms and supervision toggles get no listener here.
    /// </summary>
    private static UIToggle Toggle(UIController page, string element)
    {
        var toggle = MenuPages.Widget<UIToggle>(page, element);
        toggle.m_UseEventSystem = true;
        toggle.m_OnClickSoundEffect = Sound("ui_toggle");
        return toggle;
    }

    private static SoundEffectTypeDefinition? Sound(string key) => Definitions.Get<SoundEffectTypeDefinition>(key);
}

/*
 * Assembles the account menu in code: one document, a menu controller and three page objects below
 * it. Create keeps the controller inactive while pages, fields and buttons are attached, then
 * activates it and adds the director. Page changes run over a shared string channel: a button made
 * by OpenButton sends a page name, and the controller's handler receives it. The small helpers at
 * the end hold the wiring that the pages have in common.
 */
using Engine.Assets;
using Engine.UI;
using Nimbrel.Audio;
using Nimbrel.Flow;

namespace Nimbrel.UI;

/// <summary>
/// The account menu scene: the title page (name, start as a guest, the region dropdown), the login page and the
/// password recovery page in one document under a menu controller, with the scene's director.
/// </summary>
public static class AccountMenuPages
{
    public const string LayoutName = "UIAccountMenu";
    /// <summary>
    /// Each name does double duty: Screen fetches the page's layout with it, and the open buttons
    /// send it as their target. A renamed page needs its layout renamed too.
    /// </summary>
    public const string Title = "UITitle", Login = "UILogin", ForgotPassword = "UIForgotPassword";
    public const string TitleScreenName = "TitleScreen";

    public static void Build(Scene scene) => Create(new GameObject(scene.Name).Transform);

    /// <summary>
    /// Returns the director with its controller and region dropdown already set. The whole tree
    /// hangs below the given parent.
    /// </summary>
    public static AccountMenuDirector Create(Transform parent)
    {
        var go = new GameObject("AccountMenuScreens", parent);
        var document = go.AddComponent<UIDocument>();
        document.Layout = UILayouts.Get(LayoutName);
        document.SortOrder = 10;
        var controllerGo = new GameObject("MenuController", go.Transform);
        // Wired while inactive: the controller binds its screens when it wakes.
        controllerGo.SetActive(false);
        var controller = controllerGo.AddComponent<MenuController>();
        controller.m_StartMenuScreen = Title;
        var open = new EventChannel<string>("OpenAccountPage");
        // Subscribed before any button is built, and all open buttons get this same channel; a
        // button with a channel of its own would not reach the controller.
        open.Add(controller.OnEventOpenMenuRaised, controller);

        var title = Screen<TitleScreenUIController>(controllerGo, TitleScreenName, Title);
        // No placeholder: the field starts with a suggested name.
        title.m_Username = Field(title, "TF_Username", "");
        var firstTime = title.GameObject.AddComponent<SetFirstTimeUserToTrue>();
        var start = MenuPages.Widget<UIButton>(title, "BU_Guest");
        start.m_UseEventSystem = true;
        // A new player from the title page plays a first session: the avatar gets a first look.
        start.m_event.AddPersistentListener(firstTime, firstTime.OnButtonFirstTimeUser, nameof(SetFirstTimeUserToTrue.OnButtonFirstTimeUser));
        start.m_event.AddPersistentListener(title, title.StartAdventure, nameof(TitleScreenUIController.StartAdventure));
        start.m_OnClickSoundEffect = Sound("ui_click");
        OpenButton(title, "BU_Login", Login, open);
        OpenButton(title, "BU_Forgot", ForgotPassword, open);
        // Each pair is an element name in the layout and the key of its text.
        MenuPages.Labels(title, ("LA_Title", "UI_TITLE_TITLE"), ("LA_Text", "UI_TITLE_TEXT"), ("LA_UsernameLabel", "UI_TITLE_NAME"),
            ("LA_Guest", "UI_TITLE_START"), ("LA_Login", "UI_TITLE_LOGIN"), ("LA_Forgot", "UI_TITLE_FORGOT"), ("LA_Region", "UI_ACCOUNTMENU_REGION"));
        var regions = LanguagesAndRegions.LoadDefault();
        // The regions come from the connect data when there is any; without it the loaded defaults
        // are used as they are. This happens before the dropdown gets the object.
        if (InitialConnectToNimbrel.s_ConnectData is { } data) regions.CreateRegionContentsList(data["regions"]);
        var dropdown = MenuPages.Widget<UIRegionSelectionDropdown>(title, "DD_Region");
        dropdown.m_Behaviour = new UIRegionDropdownBehaviour { m_Regions = regions, m_ContentLayout = UILayouts.Get("UIDropdownEntry") };

        var login = Screen<LoginUIController>(controllerGo, "LoginScreen", Login);
        login.m_Username = Field(login, "TF_Username", "UI_LOGIN_USERNAME_PLACEHOLDER");
        login.m_Password = Field(login, "TF_Password", "UI_LOGIN_PASSWORD_PLACEHOLDER");
        // Marks the field as a password field; the shared Field helper leaves this to its caller.
        login.m_Password.m_IsPasswordField = true;
        Action(login, "BU_LoginButton", login.OnButtonLogin, nameof(LoginUIController.OnButtonLogin));
        OpenButton(login, "BU_Back", Title, open);
        OpenButton(login, "BU_Forgot", ForgotPassword, open);
        MenuPages.Labels(login, ("LA_Title", "UI_LOGIN_TITLE"), ("LA_Text", "UI_LOGIN_TEXT"), ("LA_UsernameLabel", "UI_LOGIN_USERNAME"),
            ("LA_PasswordLabel", "UI_LOGIN_PASSWORD"), ("LA_LoginButton", "UI_LOGIN_BUTTON"), ("LA_Back", "UI_ACCOUNT_BACK"), ("LA_Forgot", "UI_TITLE_FORGOT"));

        var forgot = Screen<LoginForgotPasswordUIController>(controllerGo, "ForgotPasswordScreen", ForgotPassword);
        forgot.m_Username = Field(forgot, "TF_Username", "UI_LOGIN_USERNAME_PLACEHOLDER");
        // These four are text keys that the page translates when its popup opens, so they need no
        // update after a language change.
        forgot.m_SuccessPopupTitle = "UI_FORGOT_SUCCESS_TITLE";
        forgot.m_SuccessPopupMessage = "UI_FORGOT_SUCCESS_TEXT";
        forgot.m_FailurePopupTitle = "UI_FORGOT_FAILURE_TITLE";
        forgot.m_FailurePopupMessage = "UI_FORGOT_FAILURE_TEXT";
        Action(forgot, "BU_Send", forgot.OnButtonSend, nameof(LoginForgotPasswordUIController.OnButtonSend));
        OpenButton(forgot, "BU_Back", Title, open);
        MenuPages.Labels(forgot, ("LA_Title", "UI_FORGOT_TITLE"), ("LA_Text", "UI_FORGOT_TEXT"), ("LA_UsernameLabel", "UI_LOGIN_USERNAME"),
            ("LA_Send", "UI_FORGOT_SEND"), ("LA_Back", "UI_ACCOUNT_BACK"));

        controllerGo.SetActive(true);
        var director = go.AddComponent<AccountMenuDirector>();
        director.m_MenuController = controller;
        // The director holds a collection of region dropdowns, so this one is added to it rather
        // than assigned.
        director.m_RegionSelectionDropdown.Add(dropdown);
        return director;
    }

    /// <summary>
    /// Makes a page as a child of the controller's object, which is still inactive at that point,
    /// so the layout and header settings are in place before the page wakes. Both automatic header
    /// settings are turned off.
    /// </summary>
    private static T Screen<T>(GameObject controller, string objectName, string page) where T : UIController, new()
    {
        var screen = new GameObject(objectName, controller.Transform).AddComponent<T>();
        screen.m_PageLayoutAsset = UILayouts.Get(page);
        screen.m_AutoSetHeaderIcon = false;
        screen.m_AutoSetHeaderTitle = false;
        return screen;
    }

    private static UITextField Field(UIController page, string element, string placeholder)
    {
        var field = MenuPages.Widget<UITextField>(page, element);
        field.m_PlaceHolderText = placeholder;
        return field;
    }

    /// <summary>
    /// Wires a button that calls a method of its page. The method shares its name with the delegate
    /// type of its third parameter; the compiler tells them apart by position. Callers pass the
    /// name with nameof, so it follows a rename.
    /// </summary>
    private static void Action(UIController page, string element, Action call, string name)
    {
        var button = MenuPages.Widget<UIButton>(page, element);
        button.m_UseEventSystem = true;
        button.m_event.AddPersistentListener(page, call, name);
        button.m_OnClickSoundEffect = Sound("ui_click");
    }

    /// <summary>
    /// Wires a button that changes the page. Unlike Action it adds no listener: the behaviour holds
    /// the target name and the channel to send it on.
    /// </summary>
    private static void OpenButton(UIController page, string element, string target, EventChannel<string> open)
    {
        var button = MenuPages.Widget<UIButton>(page, element);
        button.m_Behaviour = new UIOpenMenuButtonBehaviour { m_MenuToOpen = target, m_OnClickEvent = open };
        button.m_OnClickSoundEffect = Sound("ui_click");
    }

    /// <summary>
    /// The result may be null, and the callers store it as it is.
    /// </summary>
    private static SoundEffectTypeDefinition? Sound(string key) => Definitions.Get<SoundEffectTypeDefinition>(key);
}

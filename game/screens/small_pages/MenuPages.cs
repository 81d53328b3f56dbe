/*
 * Builds the menu pages and decides which one is visible. Create adds the component and passes
 * each page through AddPage, whose wire callback fills the controller before its object is
 * activated and stored in m_Pages under its layout name. Navigation then runs through
 * m_OpenPageEvent: buttons carry a target name and the channel, and Open shows the page of that
 * name and hides the rest. A name that is not in m_Pages is handed to m_OtherPageEvent, apart from
 * the two closing names.
 */
using Engine.Assets;
using Engine.UI;
using Nimbrel.Audio;

namespace Nimbrel.UI;

/// <summary>
/// The options, redeem-code, QR-scanner and bug-report pages, each its own document so that any scene can open one:
/// the main menu's buttons, the pause menu. A page's buttons open another page through <see cref="m_OpenPageEvent"/>;
/// <see cref="MainMenu"/> (or "None") closes them all, back to what lies beneath.
/// </summary>
public sealed class MenuPages : Component
{
    public const string Options = "UIOptions", RedeemCode = "UIRedeemCode", QRScanner = "UIQRScanner", ReportBug = "UIReportBug";
    public const string MainMenu = "UIMainMenu";

    /// <summary>The cheat page lives in the main menu's document; its button asks for it by this name.</summary>
    public const string CheatPage = "UICheatPage";
    /// <summary>
    /// Pages added by AddPage all share this order; they need no ranking among themselves because
    /// Open shows at most one.
    /// </summary>
    public const int SortOrder = 40;

    public readonly EventChannel<string> m_OpenPageEvent = new("OpenMenuPage");

    /// <summary>Raised with a page these pages do not hold (the cheat page); the main menu's controller listens.</summary>
    public readonly EventChannel<string> m_OtherPageEvent = new("OpenOtherMenuPage");
    /// <summary>
    /// Keyed by layout name, which is also the name buttons ask for; the comparison is exact,
    /// including case.
    /// </summary>
    public readonly Dictionary<string, UIController> m_Pages = new(StringComparer.Ordinal);

    public OptionsUIController? OptionsPage => Page<OptionsUIController>(Options);
    public UserCodeRedeemUIController? RedeemPage => Page<UserCodeRedeemUIController>(RedeemCode);
    public QRScannerUIController? QRScannerPage => Page<QRScannerUIController>(QRScanner);
    public ReportBugUIController? ReportBugPage => Page<ReportBugUIController>(ReportBug);

    /// <summary>The page shown now, or none.</summary>
    public UIController? OpenPage => m_Pages.Values.FirstOrDefault(p => p.IsActivated);

    /// <summary>
    /// Null when the name is not registered yet or its controller is of another type.
    /// </summary>
    private T? Page<T>(string name) where T : UIController => m_Pages.TryGetValue(name, out var p) ? p as T : null;

    protected override void OnCreated() => m_OpenPageEvent.Add(Open, this);

    /// <summary>
    /// Three outcomes: "UIOptions" is held, so it is shown and the others are hidden; "UIMainMenu"
    /// and "None" match no key, so the last loop hides everything; "UICheatPage" is not held and
    /// goes to the other channel. A null name becomes "" and is treated like any other unknown
    /// page.
    /// </summary>
    public void Open(string? page)
    {
        page ??= "";
        if (page != MainMenu && page != "None" && !m_Pages.ContainsKey(page))
        {
            // Checked before anything is hidden, so a name nobody can handle leaves the current
            // page on screen.
            if (m_OtherPageEvent.ListenerCount == 0)
            {
                Log.Error("Trying to open a menu that does not exist: " + page, this);
                return;
            }
            // The pages are hidden before the event is raised, so the listener opens its page with
            // none of these still showing.
            foreach (var controller in m_Pages.Values) controller.Show(false);
            m_OtherPageEvent.Raise(page);
            return;
        }
        bool opening = m_Pages.ContainsKey(page);
        // Plays on each call that gets this far, even when the requested page is already shown or
        // nothing is open.
        UIAudio.Play(Sound(opening ? "ui_open" : "ui_close"));
        foreach (var (name, controller) in m_Pages) controller.Show(name == page);
    }

    public void Close() => Open(MainMenu);

    // ---- building ----

    /// <summary>The four pages under <paramref name="parent"/>, all hidden.</summary>
    public static MenuPages Create(Transform parent)
    {
        var go = new GameObject("MenuPages", parent);
        var pages = go.AddComponent<MenuPages>();
        // May find nothing. The mixers then stay null, and the options page still stores slider
        // values but has no mixer to apply them to.
        var audio = GameObject.FindObjectOfType<LoadAudioSettings>();
        AddPage<OptionsUIController>(pages, Options, page =>
        {
            page.m_MasterMixer = audio?.m_MasterMixer;
            page.m_MusicMixer = audio?.m_MusicMixer;
            var entry = UILayouts.Get("UIDropdownEntry");
            var languages = LanguagesAndRegions.LoadDefault();
            // Only with connect data present does its "languages" entry go into the list;
            // otherwise the page works with what LoadDefault gave.
            if (Nimbrel.Flow.InitialConnectToNimbrel.s_ConnectData is { } connect) languages.CreateLanguageContentsList(connect["languages"]);
            page.m_LanguageDropdown = Widget<UIDropdown>(page, "DD_Language");
            page.m_LanguageDropdown.m_Behaviour = new UILanguageDropdownBehaviour { m_Languages = languages, m_ContentLayout = entry };
            page.m_QualityDropdown = Widget<UIDropdown>(page, "DD_Quality");
            page.m_QualityDropdown.m_Behaviour = new UIQualityDropdownBehaviour { m_ContentLayout = entry };
            page.m_QualityDropdown.m_OnClickSoundEffect = page.m_LanguageDropdown.m_OnClickSoundEffect = Sound("ui_toggle");
            Labels(page, ("LA_Title", "UI_OPTIONS_TITLE"), ("LA_Volume", "UI_OPTIONS_VOLUME"), ("LA_Music", "UI_OPTIONS_MUSIC"),
                ("LA_Quality", "UI_OPTIONS_QUALITY"), ("LA_Language", "UI_OPTIONS_LANGUAGE"), ("LA_Cheats", "UI_OPTIONS_CHEATS"),
                ("LA_QR", "UI_OPTIONS_QR"), ("LA_DeleteAccount", "UI_OPTIONS_DELETEACCOUNT"), ("LA_Class", "UI_OPTIONS_CLASS"), ("LA_Close", "UI_PAGE_CLOSE"));
            OpenButton(pages, page, "BU_Cheats", CheatPage);
            OpenButton(pages, page, "BU_QR", QRScanner);
            OpenButton(pages, page, "BU_Close", MainMenu);
            Button(page, "BU_DeleteAccount", new UIDeletePlayerAccount
            {
                m_ConfirmationPopupTitle = "UI_OPTIONS_DELETEACCOUNT_POPUP_TITLE", m_ConfirmationPopupMessage = "UI_OPTIONS_DELETEACCOUNT_POPUP_TEXT",
                m_WrongInputPopupTitle = "UI_OPTIONS_DELETEACCOUNT_WRONG_TITLE", m_WrongInputPopupMessage = "UI_OPTIONS_DELETEACCOUNT_WRONG_TEXT",
                m_SuccessPopupTitle = "UI_OPTIONS_DELETEACCOUNT_SUCCESS_TITLE", m_SuccessPopupMessage = "UI_OPTIONS_DELETEACCOUNT_SUCCESS_TEXT",
            });
            Button(page, "BU_Class", new UIPlayerClassPopupButtonBehaviour
            {
                m_PopupTitle = "UI_OPTIONS_CLASS_POPUP_TITLE", m_ClassMessage = "UI_OPTIONS_CLASS_POPUP_TEXT", m_ClassCountMessage = "UI_OPTIONS_CLASS_POPUP_COUNT",
            });
        });
        AddPage<UserCodeRedeemUIController>(pages, RedeemCode, page =>
        {
            page.m_TextField = Widget<UITextField>(page, "TF_Code");
            page.m_TextField.m_PlaceHolderText = "UI_REDEEMCODE_PLACEHOLDER";
            Widget<UISubmittableField>(page, "VE_CodeField");
            var submit = Widget<UIButton>(page, "BU_Submit");
            submit.m_UseEventSystem = true;
            // Submit calls a method of the page itself, so it is wired through the button's event
            // and not through a behaviour as in Button.
            submit.m_event.AddPersistentListener(page, page.SubmitRewardCode, nameof(UserCodeRedeemUIController.SubmitRewardCode));
            submit.m_OnClickSoundEffect = Sound("ui_click");
            Labels(page, ("LA_Title", "UI_REDEEMCODE_TITLE"), ("LA_Text", "UI_REDEEMCODE_TEXT"), ("LA_Submit", "UI_REDEEMCODE_SUBMIT"), ("LA_Close", "UI_PAGE_CLOSE"));
            OpenButton(pages, page, "BU_Close", MainMenu);
        });
        AddPage<QRScannerUIController>(pages, QRScanner, page =>
        {
            var scanner = new GameObject("QRScanner", page.Transform);
            // Switched off before the scanner components are added; the page turns the object on
            // when shown and off when hidden, so building the menus does not start scanning.
            scanner.SetActive(false);
            var reader = scanner.AddComponent<Nimbrel.Progression.QR_Scanner_Component>();
            scanner.AddComponent<Nimbrel.Progression.RewardCodeQRScanner>().m_QRScanner = reader;
            page.m_QRscanner = scanner;
            Labels(page, ("LA_Title", "UI_QRSCANNER_TITLE"), ("LA_Text", "UI_QRSCANNER_TEXT"), ("LA_Close", "UI_PAGE_CLOSE"));
            // Closing returns to the options page, whose BU_QR button leads here, and not to the
            // main menu.
            OpenButton(pages, page, "BU_Close", Options);
        });
        AddPage<ReportBugUIController>(pages, ReportBug, page =>
        {
            page.m_Description = Widget<UITextField>(page, "TF_Description");
            page.m_Description.m_PlaceHolderText = "UI_REPORTBUG_PLACEHOLDER";
            // Belongs to no button: ReportBug triggers it after sending, which leaves the page the
            // same way BU_Close does.
            page.m_MainMenu = new UIOpenMenuButtonBehaviour { m_MenuToOpen = MainMenu, m_OnClickEvent = pages.m_OpenPageEvent };
            var send = Widget<UIButton>(page, "BU_Send");
            send.m_UseEventSystem = true;
            send.m_event.AddPersistentListener(page, page.ReportBug, nameof(ReportBugUIController.ReportBug));
            send.m_OnClickSoundEffect = Sound("ui_click");
            Labels(page, ("LA_Title", "UI_REPORTBUG_TITLE"), ("LA_Text", "UI_REPORTBUG_TEXT"), ("LA_Send", "UI_REPORTBUG_SEND"), ("LA_Close", "UI_PAGE_CLOSE"));
            OpenButton(pages, page, "BU_Close", MainMenu);
        });
        // The mailbox also goes through AddPage, so Open finds it under "UIMailbox" like the pages
        // above.
        MailboxPage.AddTo(pages);
        ProfilePage.AddTo(pages);
        return pages;
    }

    /// <summary>
    /// Builds one page and registers it under its layout name. A second call with the same layout
    /// would replace the entry in m_Pages but leave the first object in place.
    /// </summary>
    internal static T AddPage<T>(MenuPages pages, string layout, Action<T> wire) where T : UIController, new()
    {
        var go = new GameObject(layout, pages.Transform);
        // Must stay off until wire has run: the options page, for one, subscribes only to
        // dropdowns already set when its elements are initialised.
        go.SetActive(false);
        var document = go.AddComponent<UIDocument>();
        document.Layout = UILayouts.Get(layout);
        document.SortOrder = SortOrder;
        var page = go.AddComponent<T>();
        page.m_UIControllerType = UIController.UIControllerType.Root;
        page.m_PageLayoutAsset = UILayouts.Get(layout);
        page.m_AutoSetHeaderIcon = false;
        page.m_AutoSetHeaderTitle = false;
        wire(page);
        go.SetActive(true);
        // Stored only after wiring and activation, so lookups such as OptionsPage still give null
        // inside wire.
        pages.m_Pages[layout] = page;
        return page;
    }

    /// <summary>
    /// The element string names both the child object and the layout element the widget stands for,
    /// so it has to match the name used in the page's layout.
    /// </summary>
    internal static T Widget<T>(UIController page, string element) where T : UIBase_Component, new()
    {
        var widget = new GameObject(element, page.Transform).AddComponent<T>();
        widget.m_componentLayoutName = element;
        return widget;
    }

    internal static void Labels(UIController page, params (string Element, string Id)[] labels)
    {
        foreach (var (element, id) in labels) Widget<LocalizedUIComponent>(page, element).m_LocalizationID = id;
    }

    /// <summary>
    /// For buttons whose click is handled by a behaviour object; these get the common click sound.
    /// </summary>
    private static void Button(UIController page, string element, UIComponentBehaviour behaviour)
    {
        var button = Widget<UIButton>(page, element);
        button.m_Behaviour = behaviour;
        button.m_OnClickSoundEffect = Sound("ui_click");
    }

    // No click sound: the pages play their own open and close sounds.
    internal static void OpenButton(MenuPages pages, UIController page, string element, string target) =>
        Widget<UIButton>(page, element).m_Behaviour = new UIOpenMenuButtonBehaviour { m_MenuToOpen = target, m_OnClickEvent = pages.m_OpenPageEvent };

    private static SoundEffectTypeDefinition? Sound(string key) => Definitions.Get<SoundEffectTypeDefinition>(key);
}

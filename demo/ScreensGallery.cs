/*
 * Builds a gallery of menu pages, popups and a loading spinner, with its pages and most of its
 * styles made in code. Build first makes the menu document, which GalleryPages fills with
 * elements, then a controller whose screens and widgets attach to those elements by name, then the
 * popup and spinner documents, and last the driver that starts the chosen mode. A name therefore
 * has to be the same in the page method and in the Screen or Widget call. The controller, popup
 * and spinner objects are set up while inactive, so that they start with their settings in place.
 */
using Engine.Rendering;
using Engine.UI;
using Nimbrel.UI;
using Protocol.Json;
using Protocol.Platform;
using Quillon.Localization;
using Quillon.Popup;

namespace Nimbrel.Demo;

/// <summary>
/// The screens and widgets in one scene, for trying them by hand at 1280 × 720: a header that switches screens,
/// the language, region and municipality dropdowns over the catalog of the seed, a dropdown with search, a
/// carousel of cards with a badge counting up, a popup queue of three and the loading spinner.
/// Two more keys start it with the popups queued or with the language dropdown open (the window tests).
/// </summary>
public static class ScreensGallery
{
    public const string Key = "screens-gallery";
    public const string PopupKey = "screens-gallery-popup";
    public const string DropdownKey = "screens-gallery-dropdown";

    /// <summary>
    /// The mode decides the start page in Build and what ScreensGalleryDriver does once the texts
    /// are in; the mail badge counts up in Interactive alone.
    /// </summary>
    public enum Mode { Interactive, Popups, OpenDropdown }

    // Fixed places (panel pixels) so the window tests know where to look.
    public static readonly UIRect LanguageField = new(80, 150, 480, 88);
    /// <summary>
    /// Fields are 88 high, so this one starts 52 below the language field's lower edge (150 + 88 =
    /// 238).
    /// </summary>
    public static readonly UIRect RegionField = new(80, 290, 480, 88);
    /// <summary>
    /// The right column starts at 680, 120 past the left column's edge at 80 + 480 = 560.
    /// </summary>
    public static readonly UIRect MunicipalityField = new(680, 150, 480, 88);
    public static readonly UIRect SearchField = new(680, 290, 480, 88);

    /// <summary>
    /// Kept in lower case, because the search lowers the typed text and compares ordinally; a
    /// capital letter here could not be matched.
    /// </summary>
    public static readonly string[] Animals = { "bij", "das", "egel", "eekhoorn", "kikker", "merel", "mol", "uil", "vos", "zwaluw" };

    /// <summary>
    /// Class selectors here pair with the names given in Page, Place, Classed and the page methods,
    /// and #BU_Mail with an element's name, so rename both sides together.
    /// </summary>
    private const string Sheet = @"
.gallery-page { background-color: #F6F4EE; }
.gallery-header { position: absolute; left: 0; top: 0; right: 0; height: 112px; flex-direction: row; align-items: center;
                  padding: 12px 24px; background-color: #0D1154; }
.gallery-header Button { min-width: 160px; min-height: 72px; font-size: 28; }
.gallery-header Button, .gallery-nav, .gallery-search, #BU_Mail { justify-content: center; align-items: center; }
.gallery-search { min-width: 120px; }
.gallery-abs { position: absolute; }
.gallery-note { font-size: 24; color: #22252E; }
.gallery-card { width: 300px; height: 380px; margin: 0 12px; border-radius: 24px; background-color: #24307A;
                justify-content: center; align-items: center; flex-shrink: 0; }
/* Hovered, a card keeps its cloud label readable (blue: 4.7:1), not the base sheet's light sky. */
.gallery-card:hover { background-color: #0072B2; }
.gallery-card-label { font-size: 34; font-style: bold; color: #F6F4EE; }
.gallery-space { width: 338px; height: 8px; flex-shrink: 0; }
.gallery-nav { min-width: 88px; width: 88px; }
.gallery-tag { position: absolute; left: 80px; top: 500px; padding: 8px 16px; font-size: 30; color: #22252E; background-color: #F0E442; }
";

    /// <summary>The tag's text at first, and once the driver has changed it while its page was hidden.</summary>
    public const string TagBefore = "Kort", TagAfter = "Veranderd terwijl de pagina verborgen was";

    public static void Register()
    {
        SceneManager.RegisterBuilder(Key, s => Build(s, Mode.Interactive));
        SceneManager.RegisterBuilder(PopupKey, s => Build(s, Mode.Popups));
        SceneManager.RegisterBuilder(DropdownKey, s => Build(s, Mode.OpenDropdown));
    }

    public static void Build(Scene scene, Mode mode)
    {
        // Skipped when another scene has already set up the data. The text tables themselves are
        // loaded later, by the driver.
        if (LocalizationManager.Data is null) LocalizationManager.Initialize(LocalizationData.FromSettings());
        var camera = new GameObject("Main Camera");
        camera.AddComponent<Camera>().ClearColor = Engine.UI.Palette.Night;

        var catalog = LanguagesAndRegions.LoadDefault();
        var seedPath = ContentDirectory.Resolve("server/seed.json");
        // The seed is optional: with no resolved path or no file it stays null, and the catalog
        // keeps what LoadDefault gave it.
        var seed = seedPath != null && File.Exists(seedPath) ? JsonNode.Parse(File.ReadAllText(seedPath), out _) : null;
        if (seed != null)
        {
            catalog.CreateRegionContentsList(seed["regions"]);
            catalog.CreateLanguageContentsList(seed["languages"]);
        }

        // Menus: a document, its pages, and the menu controller with its screens on an inactive child.
        var menus = new GameObject("Gallery Menus");
        menus.AddComponent<UIDocument>();
        // Has to follow the UIDocument, since its OnCreated reads the document's root from this
        // same object.
        menus.AddComponent<GalleryPages>();

        var controller = new GameObject("Menu Controller", menus.Transform);
        controller.SetActive(false);
        var menu = controller.AddComponent<MenuController>();
        // Interactive starts on the cards, which leaves the form hidden for the driver's change of
        // the tag. The other modes start on the form, where the language dropdown is.
        menu.m_StartMenuScreen = mode == Mode.Interactive ? "GalleryCards" : "GalleryForm";
        var openPage = new EventChannel<string>("open gallery page");
        // The header's page buttons raise this channel with a page name and the menu controller
        // opens that page, so the buttons need no reference to the controller.
        openPage.Add(menu.OnEventOpenMenuRaised);

        var header = Screen(controller, "Header", "GalleryHeader");
        foreach (var (button, page) in new[] { ("BU_Form", "GalleryForm"), ("BU_Cards", "GalleryCards") })
            Widget<UIButton>(header, button).m_Behaviour = new UIOpenMenuButtonBehaviour { m_MenuToOpen = page, m_OnClickEvent = openPage };
        var popups = Widget<UIButton>(header, "BU_Popups");
        // This button and the spinner's run code instead of opening a page, so they take a
        // listener on m_event and no behaviour.
        popups.m_UseEventSystem = true;
        popups.m_event.AddListener(QueuePopups);
        var spinner = Widget<UIButton>(header, "BU_Spinner");
        spinner.m_UseEventSystem = true;
        spinner.m_event.AddListener(SpinForFiveSeconds);

        var form = Screen(controller, "Form", "GalleryForm");
        var entry = UILayouts.Get("UIDropdownEntry");
        Widget<UIDropdown>(form, "DD_Language").m_Behaviour = new UILanguageDropdownBehaviour { m_Languages = catalog, m_ContentLayout = entry };
        Widget<UIDropdown>(form, "DD_Region").m_Behaviour = new UIRegionDropdownBehaviour { m_Regions = catalog, m_ContentLayout = entry };
        var municipality = Widget<UIDropdown>(form, "DD_Municipality");
        // Unlike the language and region behaviours this one is handed no catalog, and it takes a
        // second layout for the headers of its groups.
        municipality.m_Behaviour = new UIMunicipalityDropdownBehaviour
        {
            m_IsSearchableField = true, m_ContentLayout = entry, m_MunicipalityHeader = UILayouts.Get("UIDropdownGroupHeader"),
        };
        Widget<UIDropdown>(form, "DD_Animal").m_Behaviour = new AnimalSearchBehaviour { m_IsSearchableField = true, m_ContentLayout = entry };

        var cards = Screen(controller, "Cards", "GalleryCards");
        var carousel = Widget<UIScrollView>(cards, "SV_Cards");
        carousel.m_UsePreviousOrNextNavigationButtons = true;
        carousel.m_Snapping = true;
        // One counter with three users: the icon shows it, a click on the mail button resets it,
        // and the driver adds to it.
        var mail = new NotificationSO();
        // Two widgets share the element BU_Mail, one for the badge and one for the click.
        Widget<UINotificationIcon>(cards, "BU_Mail").m_NotificationCounters.Add(mail);
        Widget<UIButton>(cards, "BU_Mail").m_event.AddListener(mail.ResetNotifications);

        // Switched on once the last widget has its behaviour; further screens or widgets belong
        // above this line.
        controller.SetActive(true);

        var popupObject = new GameObject("Popup");
        popupObject.SetActive(false);
        var popupDocument = popupObject.AddComponent<UIDocument>();
        popupDocument.Layout = UILayouts.Get("UIPopup");
        // Above the spinner's 90, so a popup stays readable and can be answered while the spinner
        // turns.
        popupDocument.SortOrder = 100;
        var popup = popupObject.AddComponent<PopupUIController>();
        popup.m_UIControllerType = UIController.UIControllerType.Root;
        popup.m_AutoSetHeaderIcon = false;
        popupObject.SetActive(true);

        var spinnerObject = new GameObject("Loading Spinner");
        spinnerObject.SetActive(false);
        var spinnerDocument = spinnerObject.AddComponent<UIDocument>();
        spinnerDocument.Layout = UILayouts.Get("UILoadingOverlay");
        spinnerDocument.SortOrder = 90;
        var loading = spinnerObject.AddComponent<UILoadingOverlayUIController>();
        loading.m_UIControllerType = UIController.UIControllerType.Root;
        loading.m_AutoSetHeaderIcon = false;
        spinnerObject.SetActive(true);

        var driver = new GameObject("Gallery Driver").AddComponent<ScreensGalleryDriver>();
        // These fields are filled after AddComponent has returned; the driver first reads them in
        // OnStarted.
        driver.m_Mode = mode;
        driver.m_Mail = mail;
        driver.m_Header = header;
        driver.m_Form = form;
    }

    private static UIController Screen(GameObject controller, string name, string page)
    {
        var screen = new GameObject(name, controller.Transform).AddComponent<UIController>();
        // The layout itself is empty, because GalleryPages has already put the real elements in
        // the document. What counts is the page name, which must equal the Name of the page's root
        // element.
        screen.m_PageLayoutAsset = LayoutAsset.Parse("<Layout/>", page);
        screen.m_AutoSetHeaderIcon = false;
        screen.m_UIConfig = new UIConfigTypeDefinition { ScrollSpeed = 40 };
        return screen;
    }

    private static T Widget<T>(UIController screen, string element) where T : UIBase_Component, new()
    {
        var w = new GameObject(element, screen.Transform).AddComponent<T>();
        // The element's name serves both as the object's name and as the key to the visual
        // element, so it must occur in the page of the given screen.
        w.m_componentLayoutName = element;
        return w;
    }

    private static VisualElement Page(string name, bool withPageClass = true)
    {
        var page = new VisualElement { Name = name };
        page.AddToClassList("page");
        if (withPageClass) page.AddToClassList("gallery-page");
        return page;
    }

    /// <summary>
    /// Fixes an element at a rectangle measured from its parent. The class takes it out of the flex
    /// flow, without which siblings would shift it. It returns the same element, so a call can wrap
    /// a constructor.
    /// </summary>
    private static T Place<T>(T e, UIRect r) where T : VisualElement
    {
        e.AddToClassList("gallery-abs");
        e.Style.Left = r.X; e.Style.Top = r.Y; e.Style.Width = r.Width; e.Style.Height = r.Height;
        return e;
    }

    /// <summary>
    /// Hands the element back after adding the class, so that it fits inside an Add call.
    /// </summary>
    private static T Classed<T>(T e, string className) where T : VisualElement
    {
        e.AddToClassList(className);
        return e;
    }

    private static Button TextButton(string name, string text)
    {
        var b = new Button { Name = name };
        // The label ignores the pointer, so a press on the text reaches the button underneath.
        b.Add(new Label(text) { PickingMode = PickingMode.Ignore });
        return b;
    }

    /// <summary>Fills the menu document with the gallery's pages once the document has its root.</summary>
    private sealed class GalleryPages : Component
    {
        protected override void OnCreated()
        {
            // Both the component and its root must exist by now; a missing one fails here rather
            // than leaving an empty menu.
            var root = GameObject.GetComponent<UIDocument>()!.RootVisualElement!;
            root.AddStyleSheet(UILayouts.Library.GetStyleSheet(LayoutLibrary.BaseSheetName));
            root.AddStyleSheet(UILayouts.Library.GetStyleSheet("screens.style"));
            // Comes last so that its rules can replace the base sheet's, as the hover colour of
            // the cards needs.
            root.AddStyleSheet(StyleSheet.Parse(Sheet, "gallery.style"));
            root.Add(FormPage());
            root.Add(CardsPage());
            // Added after the pages, so the header lies over them. Their own content starts at y =
            // 150, below its 112 pixels.
            root.Add(HeaderPage());
        }
    }

    private static VisualElement HeaderPage()
    {
        var page = new VisualElement { Name = "GalleryHeader" };
        // The header holds the buttons that switch pages, so it is marked to stay on display and
        // does not get the "page" class of the others.
        page.AddToClassList(UIController.s_DisplayContinuouslyClassName);
        page.AddToClassList("gallery-header");
        page.Add(TextButton("BU_Form", "Formulier"));
        page.Add(TextButton("BU_Cards", "Kaarten"));
        page.Add(TextButton("BU_Popups", "Popups"));
        page.Add(TextButton("BU_Spinner", "Laden"));
        return page;
    }

    private static VisualElement FormPage()
    {
        var page = Page("GalleryForm");
        var language = Place(new Button { Name = "DD_Language" }, LanguageField);
        language.AddToClassList("dropdown-field");
        // An empty slot for the chosen entry; the searchable dropdowns have a text field in its
        // place.
        language.Add(new VisualElement { Name = "VE_SelectedElement" });
        var region = Place(new Button { Name = "DD_Region" }, RegionField);
        region.AddToClassList("dropdown-field");
        region.Add(new VisualElement { Name = "VE_SelectedElement" });
        page.Add(language);
        page.Add(region);
        page.Add(SearchBox("DD_Municipality", MunicipalityField, "Zoek je gemeente"));
        page.Add(SearchBox("DD_Animal", SearchField, "Zoek een dier"));
        var note = Place(new Label("Taal, regio, gemeente (server) en zoeken in een lijst."), new UIRect(80, 430, 1100, 48));
        note.AddToClassList("gallery-note");
        page.Add(note);
        // Not sent through Place, so it has no fixed width and its box follows the text. That
        // makes the change from the short text to the long one visible in its size.
        page.Add(Classed(new Label(TagBefore) { Name = "LA_Tag" }, "gallery-tag"));
        var container = UILayouts.Get("UIDropdownContainer").Instantiate();
        Place(container, new UIRect(0, 0, 1920, 1080));
        // The container covers the whole area, so it must let the pointer through or it would
        // block the fields beneath. Being added last puts an opened list on top of them.
        container.PickingMode = PickingMode.Ignore;
        page.Add(container);
        return page;
    }

    /// <summary>
    /// The dropdown's name is built into its parts: "DD_Animal" gives the field "TF_DD_Animal" and
    /// the button "BU_DD_Animal", while VE_Input is the same in both boxes.
    /// </summary>
    private static VisualElement SearchBox(string name, UIRect rect, string placeholder)
    {
        var box = Place(new VisualElement { Name = name }, rect);
        box.AddToClassList("dropdown-field");
        var input = new VisualElement { Name = "VE_Input" };
        input.Style.FlexGrow = 1;
        var field = new TextField { Name = "TF_" + name };
        field.Style.FlexGrow = 1;
        // Set without notifying, so the hint is not taken for typed text and does not start a
        // search.
        field.SetValueWithoutNotify(placeholder);
        input.Add(field);
        box.Add(input);
        box.Add(Classed(TextButton("BU_" + name, "Zoek"), "gallery-search"));
        return box;
    }

    private static VisualElement CardsPage()
    {
        var page = Page("GalleryCards");
        var holder = Place(new VisualElement { Name = "VE_Carousel" }, new UIRect(40, 150, 1200, 440));
        holder.Style.FlexDirection = FlexDirection.Row;
        holder.Style.AlignItems = Align.Center;
        var prev = TextButton("BU_Prev", "<");
        prev.AddToClassList("gallery-nav");
        var next = TextButton("BU_Next", ">");
        next.AddToClassList("gallery-nav");
        var track = new VisualElement { Name = "VE_Track" };
        track.Style.FlexGrow = 1;
        var frame = new VisualElement { Name = "VE_Frame" };
        frame.Style.FlexGrow = 1;
        var view = new ScrollView(ScrollViewMode.Horizontal) { Name = "SV_Cards" };
        view.Style.Height = 420;
        view.Style.FlexGrow = 1;
        view.ContentContainer.Style.FlexDirection = FlexDirection.Row;
        // The spacer's 338, a margin of 12 and half a card (150) put the first card's centre 500
        // into the content, and VE_SpaceEnd mirrors this. The room lets the outer cards scroll
        // towards the middle; adjust it when the card width changes.
        view.Add(Classed(new VisualElement { Name = "VE_SpaceStart" }, "gallery-space"));
        foreach (var title in new[] { "Stop en vertel", "Sterk wachtwoord", "Updates", "Nepbericht", "Hackers", "Privé" })
        {
            // The cards share one name, so a lookup by name cannot pick out a particular card.
            var card = new Button { Name = "BU_Card" };
            card.AddToClassList("gallery-card");
            card.Add(Classed(new Label(title) { PickingMode = PickingMode.Ignore }, "gallery-card-label"));
            view.Add(card);
        }
        view.Add(Classed(new VisualElement { Name = "VE_SpaceEnd" }, "gallery-space"));
        frame.Add(view);
        track.Add(frame);
        holder.Add(prev);
        holder.Add(track);
        holder.Add(next);
        page.Add(holder);

        var mail = Place(TextButton("BU_Mail", "Post"), new UIRect(1040, 610, 200, 88));
        // The badge sits inside the button and moves with it; the UINotificationIcon made in Build
        // works on this same element.
        mail.Add(UILayouts.Get("UINotificationBadge").Instantiate());
        page.Add(mail);
        return page;
    }

    // The answers are logged: the window tests read them.
    private static Action Said(string title, string answer) => () => Log.Info($"Gallery: {title}: {answer}");

    /// <summary>
    /// Queues all three at once without waiting for an answer; PopupSystem shows them in turn. The
    /// last one asks for text, and the name typed is logged.
    /// </summary>
    private static void QueuePopups()
    {
        Log.Info("Gallery: popups queued");
        PopupSystem.ShowPopup("Popup 1 van 3", "Popups komen een voor een.", PopupSystem.PopupType.Ok, Said("Popup 1 van 3", "OK"));
        PopupSystem.ShowPopup("Popup 2 van 3", "Ga je verder?", PopupSystem.PopupType.YesNo, Said("Popup 2 van 3", "OK"), Said("Popup 2 van 3", "Cancel"));
        PopupSystem.ShowInputPopup("Popup 3 van 3", "Hoe heet je held?", "Nimbrel", name => Log.Info("Gallery: Held: " + name), 60);
    }

    /// <summary>
    /// Called by the driver in Popups mode. It differs from the header button's queue in its third
    /// popup, which needs just an OK and no typing.
    /// </summary>
    internal static void QueueFixedPopups()
    {
        PopupSystem.ShowPopup("Popup 1 van 3", "Popups komen een voor een.", PopupSystem.PopupType.Ok, Said("Popup 1 van 3", "OK"));
        PopupSystem.ShowPopup("Popup 2 van 3", "Ga je verder?", PopupSystem.PopupType.YesNo, Said("Popup 2 van 3", "OK"), Said("Popup 2 van 3", "Cancel"));
        PopupSystem.ShowPopup("Popup 3 van 3", "Dat was de laatste.", PopupSystem.PopupType.Ok, Said("Popup 3 van 3", "OK"));
    }

    private static void SpinForFiveSeconds()
    {
        var spinner = UILoadingOverlayUIController.Instance;
        // With no overlay in the scene the click does nothing.
        if (spinner == null) return;
        // Each click adds one rotation and one countdown of its own, so overlapping clicks stay
        // paired: two clicks give two adds and, in time, two removals.
        spinner.AddRotating();
        spinner.GameObject.AddComponent<SpinCountdown>().m_Spinner = spinner;
    }

    /// <summary>
    /// Ends one spin after five seconds' worth of frames at 60 a second: counted in frames, so that a slow or busy
    /// machine still draws every frame of it (the window tests photograph it).
    /// </summary>
    private sealed class SpinCountdown : Component
    {
        public UILoadingOverlayUIController? m_Spinner;
        private int m_FramesLeft = 300;

        protected override void OnUpdate()
        {
            // Lowered before the test, so updates 1 to 299 return and the 300th goes on to end the
            // spin.
            if (--m_FramesLeft > 0) return;
            m_Spinner?.RemoveRotating();
            // Removes this countdown alone and leaves the spinner's object. If it stayed, the next
            // update would take away another rotation.
            GameObject.Destroy(this);
        }
    }

    /// <summary>Searches a fixed list of animals as the user types.</summary>
    private sealed class AnimalSearchBehaviour : UIDropdownBehaviour
    {
        public override void OnSearch(string input, UIDropdown dropdown)
        {
            // Old hits go first, or each keystroke would add to the list before it.
            dropdown.ClearScrollView();
            // Trimmed and lowered, " EL " finds egel and merel. Empty input is contained in every
            // name, so it lists all ten.
            foreach (var animal in Animals.Where(a => a.Contains(input.Trim().ToLowerInvariant(), StringComparison.Ordinal)))
                CreateDropdownContent(new DropdownContent(animal), dropdown, false);
        }

        public override void CreateDropdownContent(DropdownContent content, UIDropdown dropdown, bool isSelected) =>
            AddEntry(m_ContentLayout, content, dropdown, isSelected, content.m_Content, null);

        public override void Set_FieldContent(DropdownContent content, UIDropdown dropdown)
        {
            dropdown.SelectContent(content);
            // Written without notifying, so that choosing an animal does not count as typing and
            // search again. A dropdown without a text field skips this.
            dropdown.TextFieldElement?.SetValueWithoutNotify(content.m_Content);
        }
    }
}

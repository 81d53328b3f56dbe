/*
 * Fills the page with the player's own levels and with filter or search rows fetched in pages from
 * the backend. Enabling it resets the rows through Search, requests the quota and starts
 * EnableRoutine, which loads the own levels and the first row and then leaves
 * InfiniteScrollRoutine to add more near the end of the list. Requests go through
 * LoadCustomLevels; replies pass through ParseCustomLevelMetaData to CreateCard. Search renews the
 * shared paging state (m_Skip, m_CurrentFilterTypeIndex, m_EndOfList, m_Generation) as one step.
 * Cards report back through SelectCard and DeleteCard.
 */
using System.Collections;
using Engine.UI;
using Nimbrel.Audio;
using Nimbrel.Flow;
using Nimbrel.UI;
using Protocol.Json;
using Protocol.Routes.Game;
using Protocol.Validation;
using Quillon.Localization;
using Quillon.Popup;
using Quillon.WebAPI;

namespace Nimbrel.LevelEditor;

/// <summary>
/// The level maker's page of the main menu: the player's own levels in one slot per allowed level with the
/// new-level button in the first free one, then a row of level cards per listed filter under its header. A
/// selected card flips to its buttons and the leaderboard card opens beside it.
/// </summary>
public partial class LevelMakerUIController : UIController, ICardSelector
{
    public LayoutAsset? m_LevelMakerPlayPanel;
    public LayoutAsset? m_LevelMakerCreatePanel;
    public LayoutAsset? m_LeaderboardCardLayout;
    public string m_AmountMyLevelsLabel = "LA_AmountMyLevels";
    /// <summary>
    /// Rows appear in this order. Once the list is used up, loading goes on with
    /// m_InfiniteScrollFilterType.
    /// </summary>
    public List<FilterTypeLID> m_FilterTypes = DefaultFilterTypes();
    /// <summary>
    /// Both the amount asked for and the step by which m_Skip grows.
    /// </summary>
    public int m_CardsPerPage = 5;
    /// <summary>
    /// A queue: CreateCard adds at the end and ImageRoutine takes from the front.
    /// </summary>
    public readonly List<LevelMakerPlayCard> m_CardsWithImagesToLoad = new();
    public ButtonInfo m_ButtonInfo = ButtonInfo.Default();
    public SoundEffectTypeDefinition? m_CardFlipSoundEffectSO;
    public SoundEffectTypeDefinition? m_CardClickSoundEffectSO;
    public ScrollView? m_TopLevelScrollView;
    public VisualElement? m_ContentParent;
    /// <summary>
    /// Index of the next listed filter to load; equal to the list's count when all have been
    /// requested.
    /// </summary>
    public int m_CurrentFilterTypeIndex;
    /// <summary>
    /// How many levels have been asked for per filter. A search counts under None, whichever filter
    /// asks for its next page.
    /// </summary>
    public readonly Dictionary<FilterType, int> m_Skip = new();
    /// <summary>
    /// Headers and rows in page order, which ClearRows removes. The own-levels row is not among
    /// them, so a search leaves it standing.
    /// </summary>
    public readonly List<VisualElement> m_CreatedElements = new();
    public VisualElement? m_InstancedMyLevelsCardRow;
    /// <summary>
    /// True from the request until its reply is handled; the scroll routine asks for nothing
    /// meanwhile.
    /// </summary>
    public bool m_IsLoadingLevels;
    public UICard? m_SelectedCard;
    public VisualElement? m_LeaderboardCardParent;
    public bool m_LeaderboardCardOpen;
    public string m_SearchString = "";
    public FilterType m_InfiniteScrollFilterType = FilterType.Hot;
    public string m_SearchingText = "UI_LEVELMAKER_SEARCHING";
    public string m_SearchResults = "UI_LEVELMAKER_SEARCH_RESULTS";
    public string m_NoSearchResults = "UI_LEVELMAKER_NO_RESULTS";
    /// <summary>
    /// Set when a search starts and cleared by its first usable reply, which swaps the searching
    /// header for the results.
    /// </summary>
    public bool m_SearchStart;
    public string m_ScrollViewBackgroundSelector = "";
    public VisualElement? m_ScrollViewBackground;

    private VisualElement? m_LeaderboardCard;
    private Routine? m_EnableRoutine;
    private Routine? m_ImageRoutine;
    private Routine? m_ScrollRoutine;
    private TextField? m_SearchField;
    // An empty page of the endless filter: nothing more to ask for until the page is reset.
    private bool m_EndOfList;
    // Counts the page's resets, so a reply to a request made before the last one is not taken for a new page.
    private int m_Generation;
    /// <summary>
    /// Holds empty cards too; DeleteCard looks here for other cards of the same level.
    /// </summary>
    private readonly List<UICard> m_Cards = new();

    public IReadOnlyList<UICard> Cards => m_Cards;
    public VisualElement? LeaderboardCard => m_LeaderboardCard;

    protected override void InitializeUIElements()
    {
        m_TopLevelScrollView = PageRoot?.Q<ScrollView>();
        m_ContentParent = m_TopLevelScrollView?.Q("VE_Content");
        m_InstancedMyLevelsCardRow = PageRoot?.Q("VE_CardRowCreate");
        m_LeaderboardCardParent = PageRoot?.Q("VE_LeaderboardCardParent");
        if (m_LeaderboardCardParent != null) m_LeaderboardCardParent.Style.Display = DisplayStyle.None;
        if (PageRoot?.Q<Label>("LA_MyLevelsTitle") is { } title) title.Text = LocalizationManager.GetText("UI_LEVELMAKER_MYLEVELS");
        if (PageRoot?.Q<Label>("LA_Search") is { } search) search.Text = LocalizationManager.GetText("UI_LEVELMAKER_SEARCH");
        // The field's value counts when its editing ends (Enter or leaving it), not at every letter.
        m_SearchField = PageRoot?.Q<TextField>("TF_Search");
        if (m_SearchField != null) m_SearchField.Hint = LocalizationManager.GetText("UI_LEVELMAKER_SEARCH_HINT");
        m_ScrollViewBackground = m_ScrollViewBackgroundSelector.Length > 0 ? PageRoot?.Q(m_ScrollViewBackgroundSelector) : m_TopLevelScrollView;
        // A release on the background closes the open card. Releases on a card or on the
        // leaderboard must not, or their buttons would close the card they belong to.
        m_ScrollViewBackground?.RegisterCallback<PointerUpEvent>(e => { if (!IsOnACard(e.Target)) SelectCard(null); });
        m_SearchField?.RegisterCallback<NavigationSubmitEvent>(_ => SearchIfChanged());
        m_SearchField?.RegisterCallback<FocusOutEvent>(_ => SearchIfChanged());
        if (PageRoot?.Q<Button>("BU_Search") is { } button) button.Clicked += () => Search(m_SearchField?.Value ?? "");
        // Back to the menu the page was opened from.
        if (PageRoot?.Q<Button>("BU_CloseLevelMaker") is { } close) close.Clicked += () => Show(false);
        if (PageRoot?.Q<Label>("LA_CloseLevelMaker") is { } closeLabel) closeLabel.Text = LocalizationManager.GetText("UI_LEVELMAKER_CLOSE");
    }

    /// <summary>
    /// Walks from the hit element up through its parents, since the target is usually a label or
    /// button deep inside the card.
    /// </summary>
    private bool IsOnACard(VisualElement? target)
    {
        for (var e = target; e != null; e = e.Parent)
            if (e.ClassListContains("level-card") || ReferenceEquals(e, m_LeaderboardCardParent)) return true;
        return false;
    }

    /// <summary>
    /// One edit can end twice, by Enter and then by leaving the field. The second time the text
    /// equals m_SearchString, so no second search starts.
    /// </summary>
    private void SearchIfChanged()
    {
        string text = m_SearchField?.Value ?? "";
        if (text != m_SearchString) Search(text);
    }

    /// <summary>The page's rows: the newest, the three ratings, the favourites and the hot levels.</summary>
    public static List<FilterTypeLID> DefaultFilterTypes() =>
    [
        new() { FilterType = FilterType.New, FilterTypeHeaderLID = "UI_LEVELMAKER_FILTER_NEW" },
        new() { FilterType = FilterType.Rating1, FilterTypeHeaderLID = "UI_LEVELMAKER_FILTER_FUN" },
        new() { FilterType = FilterType.Rating2, FilterTypeHeaderLID = "UI_LEVELMAKER_FILTER_SMART" },
        new() { FilterType = FilterType.Rating3, FilterTypeHeaderLID = "UI_LEVELMAKER_FILTER_CHALLENGING" },
        new() { FilterType = FilterType.Favorites, FilterTypeHeaderLID = "UI_LEVELMAKER_FILTER_FAVORITES" },
        // Last: its row is the endless list's, which later pages join.
        new() { FilterType = FilterType.Hot, FilterTypeHeaderLID = "UI_LEVELMAKER_FILTER_HOT" },
    ];

    protected override void OnUIEnable()
    {
        base.OnUIEnable();
        if (DatabaseManager.Instance == null) return;
        // Resets the paging counts, so EnableRoutine asks for the own levels from 0 again.
        Search("");
        // Has to be requested here: LoadCustomLevels holds back each reply until the quota is
        // known.
        LoadAmountOfMyLevels();
        if (m_EnableRoutine != null) StopRoutine(m_EnableRoutine);
        m_EnableRoutine = StartRoutine(EnableRoutine());
    }

    protected override void OnUIDisable()
    {
        base.OnUIDisable();
        if (m_ImageRoutine != null) StopRoutine(m_ImageRoutine);
        m_ImageRoutine = null;
        StopScrolling();
        // Closes the leaderboard as well, so the page does not reopen with an old selection.
        SelectCard(null);
    }

    private void ClearRows()
    {
        foreach (var e in m_CreatedElements) e.RemoveFromHierarchy();
        m_CreatedElements.Clear();
    }

    /// <summary>Replaces the rows by the search results for the text; an empty text brings the rows back.</summary>
    public void Search(string text)
    {
        // Stopped first, so that the old poll cannot ask for another row while the state is being
        // reset.
        StopScrolling();
        // The old rows' leaderboard goes with them.
        SelectCard(null);
        m_SearchString = text ?? "";
        // A reply still under way carries the old number and is dropped when it arrives, so old
        // rows cannot land among the new ones.
        m_Generation++;
        ClearRows();
        m_CurrentFilterTypeIndex = 0;
        m_Skip.Clear();
        m_EndOfList = false;
        if (m_SearchString.Length > 0)
        {
            CreateHeader(m_SearchingText);
            // The searching header stays until the first reply replaces it.
            m_SearchStart = true;
        }
        m_ScrollRoutine = StartRoutine(InfiniteScrollRoutine());
    }

    private void StopScrolling()
    {
        if (m_ScrollRoutine != null) StopRoutine(m_ScrollRoutine);
        m_ScrollRoutine = null;
    }

    private IEnumerator EnableRoutine()
    {
        // Emptied first, or the own levels would be added again behind those of the last opening.
        m_InstancedMyLevelsCardRow?.Clear();
        // One after the other: the own levels are handled before the first filter row is asked
        // for.
        yield return CreateNewLevelRow(FilterType.My);
        yield return CreateNewLevelRow(FilterType.None);
        if (m_ImageRoutine != null) StopRoutine(m_ImageRoutine);
        m_ImageRoutine = StartRoutine(ImageRoutine());
        // Search has already started a poll; it is stopped so that only one runs.
        StopScrolling();
        m_ScrollRoutine = StartRoutine(InfiniteScrollRoutine());
    }

    /// <summary>Loads the next row or page while the end of the list is less than one view height away.</summary>
    private IEnumerator InfiniteScrollRoutine()
    {
        while (true)
        {
            yield return new WaitForSeconds(0.1f);
            // All four conditions are checked after the wait, so a skipped round still costs 0.1 s
            // instead of spinning within a frame.
            if (!IsActivated || m_IsLoadingLevels || m_EndOfList || !NearTheEnd()) continue;
            // A routine of its own: a search that stops this one lets a request in flight finish and clear its flag.
            yield return StartRoutine(CreateNewLevelRow(FilterType.None));
        }
    }

    /// <summary>
    /// With a high value of 1000 and a view 400 high, this turns true once the scroller passes 600.
    /// If the content does not fill the view, 0 &gt; 0 - 400 holds, so rows keep coming until it
    /// does.
    /// </summary>
    public bool NearTheEnd()
    {
        if (m_TopLevelScrollView is not { } view) return false;
        var scroller = view.VerticalScroller;
        return scroller.Value > scroller.HighValue - view.Layout.Height;
    }

    /// <summary>At most one card's pictures every 0.1 s.</summary>
    private IEnumerator ImageRoutine()
    {
        while (true)
        {
            yield return new WaitForSeconds(0.1f);
            if (m_CardsWithImagesToLoad.Count == 0) continue;
            var card = m_CardsWithImagesToLoad[0];
            // Taken off before loading, so a card gets one turn only.
            m_CardsWithImagesToLoad.RemoveAt(0);
            card.LoadImages();
        }
    }

    /// <summary>
    /// None stands for whatever comes next. With the six default filters, the first six such calls
    /// load one listed filter each, with a header; the seventh asks for Hot again, without one. Any
    /// other value is loaded as given and leaves the index alone.
    /// </summary>
    public IEnumerator CreateNewLevelRow(FilterType filterType)
    {
        bool createLabel = false;
        if (filterType == FilterType.None)
        {
            filterType = m_InfiniteScrollFilterType;
            if (m_CurrentFilterTypeIndex < m_FilterTypes.Count)
            {
                filterType = m_FilterTypes[m_CurrentFilterTypeIndex].FilterType;
                // Advanced before the request, so a row that fails or comes back empty is passed
                // over and the next call moves on.
                m_CurrentFilterTypeIndex++;
                createLabel = true;
            }
        }
        yield return LoadCustomLevels(filterType, createLabel);
    }

    /// <summary>
    /// The enum member's name is part of the request: Rating1 becomes ":rating1", so renaming a
    /// member changes what the backend is asked.
    /// </summary>
    public static string FilterText(FilterType filterType) => ":" + filterType.ToString().ToLowerInvariant();

    /// <summary>
    /// Loads one page and hands it on. With 5 cards per page, successive calls for one filter skip
    /// 0, 5, 10 and so on until Search clears the counts.
    /// </summary>
    public virtual IEnumerator LoadCustomLevels(FilterType filterType, bool createLabel)
    {
        m_IsLoadingLevels = true;
        // A search is one list whichever row asks for its next page: one count of what it has shown.
        FilterType pageOf = m_SearchString.Length > 0 && filterType != FilterType.My ? FilterType.None : filterType;
        int skip = m_Skip.GetValueOrDefault(pageOf);
        string filter = m_SearchString.Length == 0 ? FilterText(filterType) : m_SearchString;
        // Search results stand under the search's own header, not under that of the filter whose
        // turn it was.
        if (m_SearchString.Length > 0) createLabel = false;
        var body = new[]
        {
            new KeyValuePair<string, string>("filter", filter),
            new KeyValuePair<string, string>("skip", IntegerField.Format(skip)),
            new KeyValuePair<string, string>("amount", IntegerField.Format(m_CardsPerPage)),
        };
        // Counts levels asked for, not levels received.
        m_Skip[pageOf] = skip + m_CardsPerPage;
        // Remembered before the waits below, as a search may reset the page during them.
        int generation = m_Generation;
        var result = new WebAPI.WebCommunicationResult("", 0);
        var database = DatabaseManager.Instance;
        if (database != null) yield return database.PostToWebAPIWithOAuthRoutine(APIEndPoints.GetAllCustomLevelMetadata, body, result);
        while (!LevelMakerMyLevelAmount.Initialized) yield return null;
        // The own levels are let through even after a reset, because Search neither clears their
        // row nor asks for them again. The wait above ensures the quota is there when their slots
        // are counted.
        if (generation == m_Generation || filterType == FilterType.My) OnLoadCustomLevelMetaData(result, filterType, createLabel);
        m_IsLoadingLevels = false;
    }

    /// <summary>
    /// A reply that is no JSON object ends here without a row; one with an error code is logged and
    /// reported as 0 cards.
    /// </summary>
    public void OnLoadCustomLevelMetaData(WebAPI.WebCommunicationResult result, FilterType filterType, bool createLabel)
    {
        var json = WebAPI.ConvertToJSON(result.response);
        if (json == null || !json.IsObject) return;
        int error = json["error"].AsInt;
        if (error != 0)
        {
            Log.Error("Getting custom level meta data failed with error code: " + CustomLevelData.ErrorName(error), this);
            OnLoadingFinished(0, filterType);
            return;
        }
        ParseCustomLevelMetaData(json, filterType, createLabel);
    }

    public virtual void ParseCustomLevelMetaData(JsonNode reply, FilterType filterType, bool createLabel)
    {
        var metadata = reply["metadata"];
        if (!metadata.Exists)
        {
            Log.Warning("No or invalid metadata received.", this);
            OnLoadingFinished(0, filterType);
            return;
        }
        if (!metadata.IsArray)
        {
            Log.Warning("Received metadata doesn't contain a valid 'metadata' array.", this);
            OnLoadingFinished(0, filterType);
            return;
        }
        // Leaves before the search handling below, so the own levels' reply cannot use up
        // m_SearchStart.
        if (filterType == FilterType.My)
        {
            CreateNewLevelData(metadata);
            return;
        }
        VisualElement? searchRow = null;
        if (m_SearchStart)
        {
            // Cleared at once, so later pages of the same search add to the results instead of
            // replacing them.
            m_SearchStart = false;
            ClearRows();
            if (metadata.Count == 0) CreateHeader(m_NoSearchResults);
            else
            {
                CreateHeader(m_SearchResults);
                searchRow = CreateEmptyCardRow(filterType, false);
            }
            // The high value is read when the timer fires, not now, so it can take in the rows
            // added below.
            Timers.Schedule(0.01f, () => { if (m_TopLevelScrollView is { } view) view.VerticalScroller.Value = view.VerticalScroller.HighValue; }, this);
        }
        // The index moved on when the request was made, so an empty reply for the last listed
        // filter, when it is the endless one, already ends the list.
        if (metadata.Count == 0)
        {
            // An empty listed filter leaves no row; an empty page of the endless list ends it.
            if (m_CurrentFilterTypeIndex >= m_FilterTypes.Count && (filterType == m_InfiniteScrollFilterType || m_SearchString.Length > 0)) m_EndOfList = true;
            return;
        }
        // The newest header or row. A page without a label of its own goes on filling it.
        var last = m_CreatedElements.Count > 0 ? m_CreatedElements[^1] : null;
        // The endless list never joins another filter's row: its pages fill a grid of their own.
        bool endlessNeedsItsRow = filterType == m_InfiniteScrollFilterType && m_SearchString.Length == 0 && last?.ClassListContains("card_grid") != true;
        // First choice is the row a new search has just made; then a fresh row with a header, for
        // a listed filter or an endless list without a grid; then the last row, for a further
        // page. A new row without a header is made only if the page has none.
        var row = searchRow ?? (createLabel || endlessNeedsItsRow ? CreateEmptyCardRow(filterType, true) : last ?? CreateEmptyCardRow(filterType, false));
        foreach (var entry in metadata) CreateCard(row, entry);
        OnLoadingFinished(metadata.Count, filterType);
    }

    /// <summary>The own levels, one slot per allowed level: cards, then the new-level button, then empty cards.</summary>
    public virtual void CreateNewLevelData(JsonNode levels)
    {
        // With 5 allowed, 2 owned and 2 received, the row gets two cards, the button and two empty
        // cards. With 5 owned there is no button. The unset quota of -1 would give no slots at
        // all.
        var row = m_InstancedMyLevelsCardRow;
        if (row == null) return;
        int allowed = LevelMakerMyLevelAmount.MaxLevelsAllowed, own = LevelMakerMyLevelAmount.AmountOfMyLevels;
        bool buttonPlaced = false;
        for (int i = 0; i < allowed; i++)
        {
            if (i < levels.Count) CreateCard(row, levels[i]);
            else if (!buttonPlaced && own < allowed)
            {
                buttonPlaced = true;
                AddMakeANewLevelButton(row);
            }
            else if (m_LevelMakerPlayPanel != null) NewCard(row).InitializeAsEmptyCard();
        }
        OnLoadingFinished(levels.Count, FilterType.My);
    }

    /// <summary>
    /// Empty hook for subclasses. It gets 0 after an error code or unusable metadata, and is not
    /// called for an empty filter page or a reply that is no JSON object.
    /// </summary>
    public virtual void OnLoadingFinished(int newCardsLoaded, FilterType filterType) { }

    public Label CreateHeader(string localizationID)
    {
        var header = new Label(LocalizationManager.GetText(localizationID));
        header.AddToClassList("nimbrel");
        header.AddToClassList("small");
        // Recorded so that the next ClearRows removes it.
        m_CreatedElements.Add(header);
        m_ContentParent?.Add(header);
        return header;
    }

    /// <summary>
    /// The header is created before the row, which puts it above and leaves the row as the last
    /// created element, where later pages look for it.
    /// </summary>
    public VisualElement CreateEmptyCardRow(FilterType filterType, bool withLabel)
    {
        // A filter that is not listed, or has an empty id, gets a row without a header.
        if (withLabel && m_FilterTypes.Find(f => f.FilterType == filterType)?.FilterTypeHeaderLID is { Length: > 0 } header) CreateHeader(header);
        var row = new VisualElement();
        row.AddToClassList("card_row");
        // The endless list wraps its cards into a grid instead of squeezing them into one line.
        if (filterType == m_InfiniteScrollFilterType || m_SearchString.Length > 0) row.AddToClassList("card_grid");
        m_CreatedElements.Add(row);
        m_ContentParent?.Add(row);
        return row;
    }

    /// <summary>
    /// Callers must have checked that m_LevelMakerPlayPanel is set; the ! only silences the
    /// compiler.
    /// </summary>
    private LevelMakerPlayCard NewCard(VisualElement row)
    {
        var card = new LevelMakerPlayCard(m_LevelMakerPlayPanel!, row, this);
        m_Cards.Add(card);
        return card;
    }

    public LevelMakerPlayCard? CreateCard(VisualElement row, JsonNode? metadata)
    {
        if (metadata == null || !metadata.IsObject)
        {
            Log.Warning("Received metadata array contains invalid 'metadata' in slot " + (metadata == null ? "" : JsonWriter.Write(metadata)) + ".", this);
            return null;
        }
        var record = new CustomLevelData();
        // Both checks come before NewCard, so a record that cannot be read leaves no empty card in
        // the row.
        if (!record.LoadMetaDataFromJSON(metadata) || m_LevelMakerPlayPanel == null) return null;
        var card = NewCard(row);
        card.Initialize(record);
        // Needs Initialize first, which sets the ownership and save data that decide the texts.
        card.SetupButtonVisuals(m_ButtonInfo);
        card.SetSoundEffects(m_CardFlipSoundEffectSO, m_CardClickSoundEffectSO);
        m_CardsWithImagesToLoad.Add(card);
        return card;
    }

    /// <summary>
    /// The panel is neither a card nor a created element; it goes when EnableRoutine clears the
    /// own-levels row.
    /// </summary>
    public VisualElement? AddMakeANewLevelButton(VisualElement row)
    {
        if (m_LevelMakerCreatePanel == null) return null;
        var panel = m_LevelMakerCreatePanel.Instantiate();
        row.Add(panel);
        if (panel.Q<Label>("LA_NewLevel") is { } label) label.Text = LocalizationManager.GetText("UI_LEVELMAKER_NEWLEVEL");
        if (panel.Q<Button>() is { } button) button.Clicked += OpenLevelMaker;
        return panel;
    }

    /// <summary>The new-level button: log in first, a full quota says so, otherwise one question and the editor.</summary>
    public void OpenLevelMaker()
    {
        m_CardClickSoundEffectSO?.Play();
        SelectCard(null);
        if (!CustomLevelPanelUI.IsLoggedInPopup()) return;
        // The unset quota (0 owned, -1 allowed) counts as full too, so the editor does not open
        // before the quota is known.
        if (LevelMakerMyLevelAmount.AmountOfMyLevels >= LevelMakerMyLevelAmount.MaxLevelsAllowed)
        {
            PopupSystem.ShowPopup(LocalizationManager.GetText("LEVELEDITOR_POPUP_MAXLEVELS_REACHED_TITLE"),
                LocalizationManager.GetText("LEVELEDITOR_POPUP_MAXLEVELS_REACHED_TEXT"));
            return;
        }
        if (GameSceneManager.Instance == null)
        {
            Log.Error("LevelManager.Instance is null!", this);
            return;
        }
        PopupSystem.ShowPopup(LocalizationManager.GetText("LEVELEDITOR_POPUP_OPENLEVELMAKER_TITLE"), LocalizationManager.GetText("LEVELEDITOR_POPUP_OPENLEVELMAKER_BODY"),
            PopupSystem.PopupType.YesNo, () => GameSceneManager.Instance?.CreateCustomLevel());
    }

    /// <summary>
    /// Null just closes the open card. The old card is turned back before the new one opens, so at
    /// most one is selected.
    /// </summary>
    public virtual void SelectCard(UICard? card)
    {
        if (m_SelectedCard != null)
        {
            m_SelectedCard.Deselect();
            ShowLeaderboard(null);
        }
        // Set before ShowLeaderboard, which positions the leaderboard from this field. A card
        // without a level-card type, or null, keeps it closed.
        m_SelectedCard = card;
        card?.Select();
        // On an inactive page the selection is still stored, but no leaderboard opens.
        if (GameObject.ActiveInHierarchy) ShowLeaderboard(card as LevelMakerPlayCard);
    }

    private void ShowLeaderboard(LevelMakerPlayCard? card)
    {
        m_LeaderboardCardOpen = card != null;
        if (m_LeaderboardCardParent == null) return;
        m_LeaderboardCardParent.Style.Display = card != null ? DisplayStyle.Flex : DisplayStyle.None;
        if (card == null) return;
        // Created at the first selection and refilled for each later one.
        if (m_LeaderboardCard == null && m_LeaderboardCardLayout != null)
        {
            m_LeaderboardCard = m_LeaderboardCardLayout.Instantiate();
            m_LeaderboardCardParent.Add(m_LeaderboardCard);
        }
        if (m_LeaderboardCard != null) card.SetLeaderboardCardVisuals(m_LeaderboardCard);
        UpdateLeaderboardCardPosition();
    }

    /// <summary>
    /// Repeated on each update, because scrolling moves the card while the leaderboard hangs on
    /// another parent.
    /// </summary>
    protected override void OnUpdate() => UpdateLeaderboardCardPosition();

    /// <summary>Beside the selected card: to its right on the left half of the page, to its left on the right half.</summary>
    public void UpdateLeaderboardCardPosition()
    {
        if (!m_LeaderboardCardOpen || m_SelectedCard == null || m_LeaderboardCardParent?.Parent is not { } page) return;
        var card = m_SelectedCard.CardVisualElementInstance.WorldBound;
        var pageBound = page.WorldBound;
        float width = m_LeaderboardCardParent.Layout.Width;
        bool leftHalf = card.Center.X < pageBound.Center.X;
        // On a page from X 0 to 1000, a card from 100 to 300 puts the leaderboard at 324. A card
        // from 700 to 900 with a leaderboard 250 wide puts it at 700 - 24 - 250 = 426. Subtracting
        // the page's X turns world into parent coordinates.
        m_LeaderboardCardParent.Style.Left = (leftHalf ? card.XMax + 24 : card.X - 24 - width) - pageBound.X;
        m_LeaderboardCardParent.Style.Top = card.Y - pageBound.Y;
    }

    /// <summary>
    /// Compares the placed bounds, not the half-page rule, so it tells where the leaderboard really
    /// stands.
    /// </summary>
    public bool LeaderboardOnTheRight(UICard card) => m_LeaderboardCardParent != null
        && m_LeaderboardCardParent.WorldBound.X >= card.CardVisualElementInstance.WorldBound.XMax;

    public virtual void DeleteCard(UICard? card)
    {
        if (card == null) return;
        // Closes the leaderboard first, since its position follows the selected card.
        SelectCard(null);
        // Read before RemoveCard, which detaches the card from its row. The empty card added next
        // goes to the row's end and keeps the number of slots.
        var row = card.CardVisualElementInstance.Parent;
        if (row != null && m_LevelMakerPlayPanel != null) NewCard(row).InitializeAsEmptyCard();
        RemoveCard(card);
        // The level's other cards (the newest, the hot list, ...) go at once too.
        string? code = (card as LevelMakerPlayCard)?.CustomLevelData?.Code;
        if (string.IsNullOrEmpty(code)) return;
        // ToList takes a copy, because RemoveCard changes m_Cards during the loop. Empty cards
        // have no code and so never match.
        foreach (var other in m_Cards.OfType<LevelMakerPlayCard>().Where(c => c.CustomLevelData?.Code == code).ToList()) RemoveCard(other);
    }

    private void RemoveCard(UICard card)
    {
        // Released while it is still listed and attached; after this method the page holds it
        // neither in m_Cards nor in the row.
        card.Release();
        m_Cards.Remove(card);
        card.CardVisualElementInstance.RemoveFromHierarchy();
    }

    /// <summary>
    /// The label is rewritten only after a good reply, so a failed one leaves the old amount
    /// standing.
    /// </summary>
    public void LoadAmountOfMyLevels() => LevelMakerMyLevelAmount.LoadAmountOfMyLevels(SetAmountText);

    public void SetAmountText()
    {
        if (string.IsNullOrEmpty(m_AmountMyLevelsLabel)) return;
        if (PageRoot?.Q<Label>(m_AmountMyLevelsLabel) is { } label) label.Text = LevelMakerMyLevelAmount.AmountPretty;
    }

    /// <summary>
    /// None is no filter of its own: it asks CreateNewLevelRow for the next row and serves as the
    /// key under which a search counts its pages.
    /// </summary>
    public enum FilterType
    {
        None = 0, Hot = 1, New = 2, Weeklyprev = 3, Rating1 = 4, Rating2 = 5, Rating3 = 6, Favorites = 10,
        Search = 1000, My = 1001, Quickplay = 1002, Weekly = 1003,
    }

    /// <summary>A listed filter row and the localization id of its header.</summary>
    public sealed class FilterTypeLID
    {
        public FilterType FilterType = FilterType.Hot;
        public string FilterTypeHeaderLID = "";
    }
}

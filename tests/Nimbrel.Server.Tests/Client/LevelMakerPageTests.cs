/*
 * Drives the level maker page with a virtual mouse and keyboard against a server that is started
 * for the test on a temporary database with demo levels. A test logs in a new account, builds the
 * page with Page, shows it, and steps the client until the expected cards have arrived, because
 * the lists are filled by server replies. LevelCards then reads what is on screen and Click sends
 * pointer input to it. Checks on positions need a layout pass first, since bounds are those of the
 * last layout.
 */
using Engine.Input;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Flow;
using Nimbrel.LevelEditor;
using Nimbrel.UI;
using Quillon.Localization;

namespace Nimbrel.Server.Tests.Client;

/// <summary>The level maker page against a real local server with the seeded community levels.</summary>
public sealed class LevelMakerPageTests : IAsyncLifetime
{
    /// <summary>
    /// The random part gives this instance a directory of its own, so servers of tests that run
    /// side by side do not share a database file.
    /// </summary>
    private readonly string m_Directory = Path.Combine(Path.GetTempPath(), "nimbrel-level-page-" + Guid.NewGuid().ToString("N"));
    private NimbrelServer m_Server = null!;

    /// <summary>
    /// The test framework makes a new instance of the class for each test and calls this before it,
    /// so levels added or deleted in one test are not seen by another. The directory must exist
    /// before the server opens its database there.
    /// </summary>
    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(m_Directory);
        m_Server = await NimbrelServer.StartAsync(new ServerOptions
        {
            DatabasePath = Path.Combine(m_Directory, "server.db"), SeedDemo = true, PasswordIterations = 1000,
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        });
    }

    /// <summary>
    /// The order matters: the server stops first, then the pooled SQLite connections are closed,
    /// because a pooled connection can keep the database file open and block the delete. An
    /// IOException from the delete is swallowed, so a leftover directory does not fail a test that
    /// passed.
    /// </summary>
    public async Task DisposeAsync()
    {
        await m_Server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(m_Directory, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Fills in by hand the layouts and settings the page needs. The object is switched off before
    /// the components are added and switched on last, so the page becomes active with its fields
    /// set. The filter order decides the order of the lists: New gives the row at index 1 of the
    /// created elements, Hot the grid at index 3.
    /// </summary>
    private static LevelMakerUIController Page()
    {
        var go = new GameObject("Level Maker Page");
        go.SetActive(false);
        var document = go.AddComponent<UIDocument>();
        document.Layout = UILayouts.Get("UILevelMaker");
        document.SortOrder = 10;
        var page = go.AddComponent<LevelMakerUIController>();
        page.m_UIControllerType = UIController.UIControllerType.Root;
        page.m_PageLayoutAsset = UILayouts.Get("UILevelMaker");
        page.m_AutoSetHeaderIcon = false;
        page.m_AutoSetHeaderTitle = false;
        page.m_SendMenuOpenAnalytics = false;
        page.m_LevelMakerPlayPanel = UILayouts.Get("UILevelMakerPlayCard");
        page.m_LevelMakerCreatePanel = UILayouts.Get("UILevelMakerCreatePanel");
        page.m_LeaderboardCardLayout = UILayouts.Get("UILevelMakerLeaderboardCard");
        page.m_FilterTypes =
        [
            new() { FilterType = LevelMakerUIController.FilterType.New, FilterTypeHeaderLID = "UI_LEVELMAKER_FILTER_NEW" },
            new() { FilterType = LevelMakerUIController.FilterType.Hot, FilterTypeHeaderLID = "UI_LEVELMAKER_FILTER_HOT" },
        ];
        go.SetActive(true);
        return page;
    }

    /// <summary>
    /// Leaves out cards without level data and cards whose element is not attached to a panel, so
    /// what remains is the level cards in the page's tree. The list is a copy and stays as it was
    /// when cards are removed later.
    /// </summary>
    private static List<LevelMakerPlayCard> LevelCards(LevelMakerUIController page) =>
        page.Cards.OfType<LevelMakerPlayCard>().Where(c => c.CustomLevelData != null && c.CardVisualElementInstance.Panel != null).ToList();

    /// <summary>
    /// Lays out first so that the element's bounds are current, then aims at its centre, converted
    /// from panel to screen coordinates. Move, press and release are separated by host steps, so
    /// the page sees them one after another and not as a single change.
    /// </summary>
    private static void Click(ClientHarness client, VisualElement e)
    {
        UIPanel.Instance.Layout();
        Assert.True(e.IsDisplayedInHierarchy, e.Name + " is not shown");
        var input = InputSystem.Instance.Virtual;
        input.PointerMoved(UIScreen.PanelToScreen(e.WorldBound.Center, UIPanel.Instance));
        client.Host.Step();
        input.MouseButtonDown(MouseButton.Left);
        client.Host.Step();
        input.MouseButtonUp(MouseButton.Left);
        client.Host.Step(2);
    }

    /// <summary>
    /// The eight cards are the four seeded levels shown twice: four in the newest row and the same
    /// four in the hot grid.
    /// </summary>
    [Fact]
    public void The_page_shows_the_quota_row_and_the_newest_levels_and_a_selected_card_opens_its_leaderboard_beside_it()
    {
        using var client = new ClientHarness(m_Server.Address);
        bool loggedIn = false;
        client.Manager.LoginSuccessEvent += _ => loggedIn = true;
        client.Manager.RegisterDummyAccount("Bouwer" + Guid.NewGuid().ToString("N")[..8], reloadGame: false);
        client.StepUntil(() => loggedIn);
        var scenes = new GameObject("Global").AddComponent<GameSceneManager>();

        var page = Page();
        page.Show(true);
        // The newest levels' row, then the hot levels in a grid of their own, page by page until an empty page ends the list.
        client.StepUntil(() => LevelCards(page).Count == 8);
        // Reaching eight is not enough: a second more gives a wrongly repeated page time to
        // arrive, and the count must still be eight.
        client.Host.StepSeconds(1f);
        Assert.Equal(8, LevelCards(page).Count);
        Assert.Equal(4, page.m_CreatedElements.Count);
        Assert.True(page.m_CreatedElements[3].ClassListContains("card_grid"));

        // None of the player's own yet: the new-level button and four empty slots of the five allowed.
        var own = page.m_InstancedMyLevelsCardRow!;
        Assert.Equal(5, own.ChildCount);
        Assert.NotNull(own.Q<Button>("BU_NewLevel"));
        Assert.Equal("0 / 5", page.PageRoot!.Q<Label>("LA_AmountMyLevels")!.Text);
        var row = page.m_CreatedElements[1];
        Assert.True(row.ClassListContains("card_row"));
        Assert.Equal(4, row.ChildCount);
        // The first four cards belong to the newest row. Their codes are sorted before comparing,
        // so the test fixes which levels are there but not their order.
        var names = LevelCards(page).Take(4).Select(c => c.CustomLevelData!.Code).ToList();
        Assert.Equal(new[] { "DEM-000-001", "DEM-000-002", "DEM-000-003", "DEM-000-004" }, names.OrderBy(n => n));

        var first = page.Cards.OfType<LevelMakerPlayCard>().First(c => c.CustomLevelData != null);
        Click(client, first.CardFrontButton!);
        Assert.Same(first, page.m_SelectedCard);
        Assert.True(page.m_LeaderboardCardOpen);
        client.Host.Step(2);
        // Placing the leaderboard uses the card's bounds, so a layout runs before it, and another
        // after it to apply the new position before the side is checked.
        UIPanel.Instance.Layout();
        page.UpdateLeaderboardCardPosition();
        UIPanel.Instance.Layout();
        Assert.True(page.LeaderboardOnTheRight(first), "the leaderboard of a card on the left half opens to its right");
        Assert.Equal(LocalizationManager.GetText("UI_CUSTOMLEVEL_NOPLAYS"), page.LeaderboardCard!.Q<Label>("LA_LevelStats01")!.Text);

        // The new-level button asks once (the harness says yes) and opens the editor on a new level.
        Click(client, own.Q<Button>("BU_NewLevel")!);
        Assert.Equal(GameMode.LevelEditor, scenes.CurrentGameMode);
        Assert.False(scenes.CurrentCustomLevel!.m_Editing);
    }

    [Fact]
    public void A_search_by_the_field_shows_its_results_or_says_none_and_an_empty_search_brings_the_rows_back()
    {
        using var client = new ClientHarness(m_Server.Address);
        bool loggedIn = false;
        client.Manager.LoginSuccessEvent += _ => loggedIn = true;
        client.Manager.RegisterDummyAccount("Zoeker" + Guid.NewGuid().ToString("N")[..8], reloadGame: false);
        client.StepUntil(() => loggedIn);
        var page = Page();
        page.Show(true);
        client.StepUntil(() => LevelCards(page).Count == 8);
        var input = InputSystem.Instance.Virtual;
        var field = page.PageRoot!.Q<TextField>("TF_Search")!;

        // The search's reply comes from the server in its own time: each search waits for the state it leads to.
        void Search(string text, Func<bool>? settled = null)
        {
            // Selecting the text and pressing Backspace removes the previous search, so the typed
            // text replaces it instead of being added to it.
            Click(client, field);
            field.SelectAll();
            input.Press(Key.Backspace);
            client.Host.Step();
            input.Release(Key.Backspace);
            input.Type(text);
            client.Host.Step();
            Click(client, page.PageRoot!.Q<Button>("BU_Search")!);
            // Both flags can be down while the cards of the previous search are still shown. The
            // pause and the caller's own condition keep the asserts from reading that older state.
            client.StepUntil(() => !page.m_SearchStart && !page.m_IsLoadingLevels);
            client.Host.StepSeconds(0.5f);
            if (settled != null) client.StepUntil(settled);
        }

        Search("Schakel", () => page.m_SearchString == "Schakel" && LevelCards(page).Count == 1);
        Assert.Equal("Schakel", page.m_SearchString);
        Assert.Equal(new[] { "DEM-000-002" }, LevelCards(page).Select(c => c.CustomLevelData!.Code));
        Assert.Equal(2, page.m_CreatedElements.Count); // the results' header and their row

        // Without results the single created element is a label with the message; with results
        // there are two, a header and a row.
        Search("zzz", () => LevelCards(page).Count == 0 && page.m_CreatedElements.Count == 1);
        Assert.Empty(LevelCards(page));
        Assert.IsType<Label>(Assert.Single(page.m_CreatedElements));

        // No condition is passed here; the wait on the next line asks for the eight cards of the
        // two standard lists.
        Search("");
        client.StepUntil(() => LevelCards(page).Count == 8);
    }

    [Fact]
    public void The_endless_list_wraps_forty_levels_at_full_size_a_deleted_level_leaves_every_row_and_a_cleared_search_closes_the_leaderboard()
    {
        var repository = m_Server.Repository;
        var maker = repository.FindAccountByName("Beheer Demo")!;
        // Written straight to the repository before the client logs in, so the page's first
        // request already finds them. With the four seeded levels this makes 44 public ones, the
        // number the grid must reach.
        for (int i = 0; i < 40; i++)
        {
            var level = new Nimbrel.Server.Storage.CustomLevelRecord
            {
                Name = "Rooster " + i, Public = true, CreatorId = maker.Id, Sectors = """[{"name":"Sector 1","nodes":[]}]""",
                CreatedAtUtc = DateTime.UtcNow, PublishedAtUtc = DateTime.UtcNow,
            };
            Assert.Equal(Nimbrel.Server.Storage.StoreResult.Ok, Nimbrel.Server.Api.CustomLevelRoutes.TryInsert(repository, ref level));
        }
        using var client = new ClientHarness(m_Server.Address);
        bool loggedIn = false;
        client.Manager.LoginSuccessEvent += _ => loggedIn = true;
        client.Manager.RegisterDummyAccount("Rooster" + Guid.NewGuid().ToString("N")[..8], reloadGame: false);
        client.StepUntil(() => loggedIn);
        var page = Page();
        page.Show(true);
        client.StepUntil(() => page.m_CreatedElements.Count == 4 && page.m_CreatedElements[3].ChildCount >= 10);

        // Scrolled down page by page, the grid takes all 44 public levels at the size of a card in the newest row.
        var view = page.m_TopLevelScrollView!;
        // Each poll lays out, which updates the scroll range to the cards loaded so far, and then
        // jumps to the new end. Reaching the end makes the page ask for more, so the range grows
        // until the grid holds 44 cards.
        client.StepUntil(() =>
        {
            UIPanel.Instance.Layout();
            view.VerticalScroller.Value = view.VerticalScroller.HighValue;
            return page.m_CreatedElements[3].ChildCount == 44;
        });
        UIPanel.Instance.Layout();
        var grid = page.m_CreatedElements[3].Children().Select(c => c.WorldBound).ToList();
        var single = page.m_CreatedElements[1].Children().First().WorldBound;
        // Bounds count the margins; the grid's cards have one below as well.
        Assert.All(grid, r => Assert.Equal((single.Width, single.Height + 24), (r.Width, r.Height)));
        // Cards in one row share a Y, so distinct values count the rows. With 44 cards, eight rows
        // come to five or six cards a row.
        Assert.True(grid.Select(r => r.Y).Distinct().Count() >= 8, "the grid wraps into rows");
        // Half a unit of slack allows for rounding in the layout; a card beyond that would stick
        // out of the grid.
        Assert.All(grid, r => Assert.True(r.XMax <= page.m_CreatedElements[3].WorldBound.XMax + 0.5f));

        // One wheel notch moves about a third of a card row.
        Assert.InRange(view.MouseWheelScrollSize, single.Height / 4, single.Height / 2);

        // A level deleted from one row leaves the others at once.
        string code = page.Cards.OfType<LevelMakerPlayCard>().First(c => c.CustomLevelData != null && c.CardVisualElementInstance.Parent == page.m_CreatedElements[1]).CustomLevelData!.Code;
        // The level must be shown at least twice, in the newest row and in the grid, or the check
        // after the delete would not prove that the other copy went too.
        Assert.True(LevelCards(page).Count(c => c.CustomLevelData!.Code == code) >= 2);
        page.DeleteCard(LevelCards(page).First(c => c.CustomLevelData!.Code == code));
        Assert.DoesNotContain(LevelCards(page), c => c.CustomLevelData!.Code == code);

        // A selected card's leaderboard closes with a search cleared, and with a click on the page's background.
        page.SelectCard(LevelCards(page)[0]);
        Assert.True(page.m_LeaderboardCardOpen);
        page.Search("");
        Assert.False(page.m_LeaderboardCardOpen);
        // Clearing the search loads the lists again, so a card is taken from the current list
        // instead of reusing the one selected before.
        client.StepUntil(() => LevelCards(page).Count > 0);
        page.SelectCard(LevelCards(page)[0]);
        Assert.True(page.m_LeaderboardCardOpen);
        var background = page.m_TopLevelScrollView!;
        var input = InputSystem.Instance.Virtual;
        UIPanel.Instance.Layout();
        // Click aims at an element's centre, where the scroll view has cards. This point lies 30
        // units in from the right edge and 10 up from the bottom, so that the press lands on the
        // background.
        input.PointerMoved(UIScreen.PanelToScreen(new System.Numerics.Vector2(background.WorldBound.XMax - 30, background.WorldBound.YMax - 10), UIPanel.Instance));
        client.Host.Step();
        input.MouseButtonDown(MouseButton.Left);
        client.Host.Step();
        input.MouseButtonUp(MouseButton.Left);
        client.Host.Step(2);
        Assert.False(page.m_LeaderboardCardOpen);
        Assert.Equal(LocalizationManager.GetText("UI_LEVELMAKER_SEARCH_HINT"), page.PageRoot!.Q<TextField>("TF_Search")!.Hint);
    }
}

/*
 * Drives the community level panel as a player would, with virtual mouse input on a headless host.
 * The constructor builds the scene, loads the texts and answers each popup with OK while noting
 * its title. A test usually logs in if it needs a user, initializes the panel with a level from
 * Level, opens the details and then clicks elements by name. Results are read both from the
 * widgets and from the level's CustomLevelSaveData, because the two have to agree.
 */
using Engine.Input;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.LevelEditor;
using Protocol.Json;
using Quillon.Localization;
using Quillon.Popup;
using Quillon.SaveGame;
using Quillon.WebAPI;
using static Nimbrel.LevelEditor.CustomLevelSaveData;

namespace Nimbrel.Tests.LevelEditor;

/// <summary>The community level's details panel and its favourite, rating and report widgets, used by pointer clicks.</summary>
public sealed class CustomLevelPanelTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly VirtualInput m_Input;
    private readonly List<string> m_Popups = new();
    /// <summary>
    /// Kept in a field so that Dispose can remove the very delegate that was added.
    /// </summary>
    private readonly PopupSystem.PopupDelegate m_PopupListener;
    private readonly CustomLevelPanelUI m_Panel;

    public CustomLevelPanelTests()
    {
        m_Input = InputSystem.Instance.Virtual;
        // Pressing OK at once leaves no popup waiting for an answer, so the next click can go to
        // the panel.
        m_PopupListener = data =>
        {
            m_Popups.Add(data.Title);
            data.PressOk();
        };
        PopupSystem.ShowPopupEvent += m_PopupListener;
        LocalizationManager.Initialize(LocalizationData.FromSettings());
        m_Panel = CustomLevelPanelScene.Build();
        // The texts are loaded by a routine, which needs the host steps below to advance; tests
        // compare labels with these texts.
        m_Panel.StartRoutine(LocalizationManager.LoadFromCacheOrBakedJSON());
        m_Host.Step(2);
    }

    public void Dispose()
    {
        // The popup event and the player's save data are static, so a listener or ratings left
        // behind would show up in the next test.
        PopupSystem.ShowPopupEvent -= m_PopupListener;
        PlayerSaveData.Reset();
        m_Host.World.Quit();
    }

    /// <summary>
    /// The best run is pasted in as raw JSON after the last property, so it has to begin with a
    /// comma. The creator's name isn't escaped and can't contain quotes.
    /// </summary>
    private static CustomLevelData Level(string creator = "Maker", int plays = 10, int clears = 3, string best = "")
    {
        var level = new CustomLevelData();
        var metadata = JsonNode.Parse("{\"code\":\"ACD-EFH-JKM\",\"name\":\"Brug\",\"creator_name\":\"" + creator + "\",\"play_count\":" + plays
            + ",\"clear_count\":" + clears + ",\"create_timestamp\":\"2026-03-04T10:00:00\",\"user_data\":{}" + best + "}");
        Assert.True(level.LoadMetaDataFromJSON(metadata));
        return level;
    }

    /// <summary>
    /// The type in the login data decides the role the panel sees, such as "admin" for the edit
    /// button on someone else's level.
    /// </summary>
    private DatabaseManager LogIn(string name, string type = "default")
    {
        var database = new GameObject("DatabaseManager").AddComponent<DatabaseManager>();
        var data = JsonNode.NewObject();
        data["type"] = type;
        database.Login(name, new string('t', 60), false, data);
        return database;
    }

    /// <summary>
    /// Throws with the name instead of returning null, so a renamed element is easy to recognise in
    /// the test output.
    /// </summary>
    private static VisualElement Element(string name) => UIPanel.Instance.Root.Q(name) ?? throw new InvalidOperationException(name + " is not there");

    /// <summary>
    /// Sends a real pointer click to the element's centre. The layout is brought up to date first
    /// because the position comes from it, and a hidden element fails the test instead of being
    /// clicked. Move, press and release each get their own step, so the UI sees them as separate
    /// events; the two steps after the release let the reaction happen.
    /// </summary>
    private void Click(string name)
    {
        UIPanel.Instance.Layout();
        var e = Element(name);
        Assert.True(e.IsDisplayedInHierarchy, name + " is not shown");
        var at = UIScreen.PanelToScreen(e.WorldBound.Center, UIPanel.Instance);
        m_Input.PointerMoved(at);
        m_Host.Step();
        m_Input.MouseButtonDown(MouseButton.Left);
        m_Host.Step();
        m_Input.MouseButtonUp(MouseButton.Left);
        m_Host.Step(2);
    }

    private void OpenDetails()
    {
        Click("BU_OpenDetails");
        // Gives the opening time to finish, so that the details can be clicked afterwards.
        m_Host.Step(30);
    }

    private static CanvasToggle Toggle(string name) => GameObject.Find(name)!.GetComponent<CanvasToggle>()!;

    /// <summary>
    /// The time is cut down to whole seconds and not rounded: 61500 gives 1m 1s and 59900 gives
    /// 59s. A level without plays shows a text instead of 0 / 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "", "UI_CUSTOMLEVEL_NOPLAYS", null)]
    [InlineData(10, 3, ",\"best_playdata\":{\"username\":\"Sam\",\"action_count\":12,\"time\":61500,\"timestamp\":\"2026-05-06T08:00:00\"}", "3 / 10", "1m 1s")]
    [InlineData(10, 3, ",\"best_playdata\":{\"username\":\"Sam\",\"action_count\":12,\"time\":59900,\"timestamp\":\"2026-05-06T08:00:00\"}", "3 / 10", "59s")]
    public void The_panel_shows_the_clear_rate_and_the_best_run(int plays, int clears, string best, string clearRate, string? time)
    {
        m_Panel.Initialize(Level(plays: plays, clears: clears, best: best));
        // A value starting with "UI_" is a text key and is translated first; others, like "3 /
        // 10", are compared as they stand.
        string expectedRate = clearRate.StartsWith("UI_", StringComparison.Ordinal) ? LocalizationManager.GetText(clearRate) : clearRate;
        Assert.Equal(expectedRate, m_Panel.m_ClearRateLabel!.Text);
        Assert.Equal("Brug", m_Panel.m_LevelNameLabel!.Text);
        Assert.Equal("Gemaakt door Maker", m_Panel.m_CreatorNameLabel!.Text);
        // Dates are shown with the day first, so 2026-03-04 becomes 04/03/2026.
        Assert.Equal(LocalizationManager.GetText("UI_CUSTOMLEVEL_TIMESTAMP", "04/03/2026"), m_Panel.m_CreationTimestampLabel!.Text);
        if (time == null)
        {
            // Without a best run the name label carries the "empty" text, and the score and date
            // labels are switched off.
            Assert.Equal(LocalizationManager.GetText("UI_CUSTOMLEVEL_RECORD_EMPTY"), m_Panel.m_BestPlayDataNameLabel!.Text);
            Assert.False(m_Panel.m_BestPlayDataScoreLabel!.Enabled);
            Assert.False(m_Panel.m_BestPlayDataTimestampLabel!.Enabled);
            return;
        }
        Assert.Equal("Sam", m_Panel.m_BestPlayDataNameLabel!.Text);
        Assert.Equal("12 acties in " + time, m_Panel.m_BestPlayDataScoreLabel!.Text);
        Assert.Equal(LocalizationManager.GetText("UI_CUSTOMLEVEL_RECORD_TIMESTAMP", "06/05/2026"), m_Panel.m_BestPlayDataTimestampLabel!.Text);
        Assert.True(m_Panel.m_BestPlayDataScoreLabel.Enabled);
    }

    [Fact]
    public void A_guests_favourite_springs_back_after_the_login_popup_and_a_rating_asks_to_log_in_too()
    {
        // A database manager without a login stands for a guest.
        new GameObject("DatabaseManager").AddComponent<DatabaseManager>();
        var level = Level();
        m_Panel.Initialize(level);
        OpenDetails();

        Click("TO_Favorite");
        Assert.Equal(new[] { LocalizationManager.GetText("LEVELEDITOR_POPUP_LOGIN_TITLE") }, m_Popups);
        // The click did switch the toggle, so it has to be set back, and the save data must not
        // have taken the favourite.
        Assert.False(Toggle("TO_Favorite").IsOn);
        Assert.False(level.GetCustomLevelSaveData().IsFavorited);
        // Switching it off shows nothing.
        m_Panel.m_FavoriteToggle!.SetFavorite(false);
        Assert.Single(m_Popups);

        Click("BU_Rating");
        Assert.Equal(2, m_Popups.Count);
        Assert.False(Element("VE_RatingPanel").IsDisplayedInHierarchy);
        // Neither refused action may mark the record as changed.
        Assert.False(level.GetCustomLevelSaveData().IsDirty);
    }

    [Fact]
    public void Fun_to_Smart_goes_through_None_and_ends_with_Smart_alone_on()
    {
        LogIn("Player");
        var level = Level();
        var mine = level.GetCustomLevelSaveData();
        var ratings = new List<RatingType>();
        mine.RatingChangedEvent += ratings.Add;
        m_Panel.Initialize(level);
        OpenDetails();
        Click("BU_Rating");
        Assert.True(Element("VE_RatingPanel").IsDisplayedInHierarchy);

        Click("TO_RatingFun");
        Click("TO_RatingSmart");
        // Choosing Smart first switches Fun off, which reports None, and only then sets Smart.
        // Listeners therefore have to accept a passing None between two ratings.
        Assert.Equal(new[] { RatingType.Fun, RatingType.None, RatingType.Smart }, ratings);
        Assert.Equal(new[] { false, true, false }, new[] { "TO_RatingFun", "TO_RatingSmart", "TO_RatingChallenging" }.Select(n => Toggle(n).IsOn));
        Click("TO_RatingSmart"); // off again: no rating
        Assert.Equal(RatingType.None, mine.Rating);
        Click("TO_RatingChallenging");

        Click("BU_RatingDone");
        Assert.False(Element("VE_RatingPanel").IsDisplayedInHierarchy);
        var rateButton = m_Panel.m_CustomLevelRatingButton!;
        // The button outside the rating panel shows its "on" icon because a rating is set when the
        // panel closes.
        Assert.True(rateButton.m_IconOn!.GameObject.ActiveSelf);
        Assert.False(rateButton.m_IconOff!.GameObject.ActiveSelf);
        Assert.Equal(RatingType.Challenging, mine.Rating);
    }

    [Fact]
    public void A_report_toggle_switched_on_and_off_leaves_the_bits_and_the_record_dirty()
    {
        LogIn("Player");
        var level = Level();
        var mine = level.GetCustomLevelSaveData();
        m_Panel.Initialize(level);
        OpenDetails();
        Click("BU_Report");
        Click("TO_ReportReason2");
        Click("TO_ReportReason3");
        // Each reason is its own bit, so two can be on together and switching one off leaves the
        // other.
        Assert.Equal(ReportType.Reason2 | ReportType.Reason3, mine.Report);
        Click("TO_ReportReason2");
        Assert.Equal(ReportType.Reason3, mine.Report);
        Click("TO_ReportReason3");
        Assert.Equal(ReportType.None, mine.Report);
        // The record stays dirty although the report is back at None: changes are noted as they
        // happen, not by comparing with the starting value.
        Assert.True(mine.IsDirty);
        Assert.False(m_Panel.m_CustomLevelReportButton!.m_IconOn!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("Maker", "default", false, true)]   // the creator: no rating or report, the edit button
    [InlineData("Player", "admin", true, true)]     // an administrator: both, and the edit button
    [InlineData("Player", "default", true, false)]  // anyone else: both, no edit button
    public void Own_levels_have_no_rating_or_report_and_the_creator_and_admins_get_the_edit_button(string user, string type, bool rates, bool edits)
    {
        // The login comes before Initialize, so the user is known when the panel is filled for
        // this level.
        LogIn(user, type);
        m_Panel.Initialize(Level(creator: "Maker"));
        OpenDetails();
        UIPanel.Instance.Layout();
        Assert.Equal(rates, Element("BU_Rating").IsDisplayedInHierarchy);
        Assert.Equal(rates, Element("BU_Report").IsDisplayedInHierarchy);
        Assert.Equal(edits, Element("BU_EditLevel").IsDisplayedInHierarchy);
        Assert.True(Element("BU_CopyCode").IsDisplayedInHierarchy);
        // Copying is open to each of these users and puts the code on the clipboard with its
        // dashes.
        Click("BU_CopyCode");
        Assert.Equal("ACD-EFH-JKM", UIPanel.Instance.Clipboard.GetText());
    }

    [Fact]
    public void Closing_the_panel_hides_it_and_raises_its_close_event()
    {
        m_Panel.Initialize(Level());
        int closed = 0;
        // Counting the calls shows that a single click raises the event once, not merely at least
        // once.
        m_Panel.OnDetailsClose += () => closed++;
        OpenDetails();
        Assert.True(m_Panel.m_CanvasGroupController!.IsVisible);
        Click("BU_CloseDetails");
        Assert.Equal(1, closed);
        Assert.False(m_Panel.m_CanvasGroupController.IsVisible);
    }
}

/*
 * Drives a community-level card headlessly, from pointer click to visible result. The constructor
 * sets up input, texts and a panel row; a test then builds a card with Card, turns it with Flip
 * where it needs the back, presses buttons with Click and reads labels, style classes, popup
 * titles or the current game mode. Popups are answered with OK as soon as they appear, so a
 * confirmation goes through without a step in the test. The class is also the card's selector and
 * logs the calls it receives. Who is logged in is decided before Card runs, and Dispose resets the
 * saved data.
 */
using Engine.Input;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Flow;
using Nimbrel.LevelEditor;
using Nimbrel.UI;
using Protocol.Json;
using Quillon.Localization;
using Quillon.Popup;
using Quillon.SaveGame;
using Quillon.WebAPI;
using static Nimbrel.LevelEditor.CustomLevelSaveData;

namespace Nimbrel.Tests.LevelEditor;

/// <summary>The flip card of a community level and its leaderboard, used by pointer clicks on a UI document.</summary>
public sealed class LevelMakerPlayCardTests : IDisposable, ICardSelector
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// constructor reads InputSystem.Instance and UIPanel.Instance.
    /// </summary>
    private readonly HeadlessHost m_Host = new();
    private readonly VirtualInput m_Input;
    private readonly List<string> m_Popups = new();
    /// <summary>
    /// Kept in a field so that Dispose removes the very delegate that was added. The event is
    /// static, and a listener left on it would go on answering popups in later tests.
    /// </summary>
    private readonly PopupSystem.PopupDelegate m_PopupListener;
    private readonly VisualElement m_Row;
    private readonly List<string> m_Selections = new();
    private UICard? m_Selected;

    public LevelMakerPlayCardTests()
    {
        m_Input = InputSystem.Instance.Virtual;
        m_PopupListener = data =>
        {
            // The title is recorded before OK is pressed, so a popup raised from inside PressOk is
            // listed after the one that led to it. The deletion test compares the titles in that
            // order.
            m_Popups.Add(data.Title);
            data.PressOk();
        };
        PopupSystem.ShowPopupEvent += m_PopupListener;
        LocalizationManager.Initialize(LocalizationData.FromSettings());
        // The component has no behaviour of its own; it only gives the text-loading routine an
        // object to run on. The steps at the end of the constructor give that routine frames to
        // run in before a test compares texts.
        var loader = new GameObject("Texts").AddComponent<LocalizedUIComponentProbe>();
        loader.StartRoutine(LocalizationManager.LoadFromCacheOrBakedJSON());
        m_Row = new VisualElement();
        m_Row.AddToClassList("card_row");
        UIPanel.Instance.CreateDocumentRoot(sortOrder: 10).Add(m_Row);
        m_Host.Step(2);
    }

    public void Dispose()
    {
        PopupSystem.ShowPopupEvent -= m_PopupListener;
        PlayerSaveData.Reset();
        m_Host.World.Quit();
    }

    /// <summary>
    /// The old card is deselected before the new one is selected, so passing the same card again
    /// deselects and reselects it. Null clears the selection and is logged as "none".
    /// </summary>
    public void SelectCard(UICard? card)
    {
        m_Selected?.Deselect();
        m_Selected = card;
        card?.Select();
        m_Selections.Add(card == null ? "none" : "card");
    }

    /// <summary>
    /// Only logs the request and leaves the card in its row, so a missing "delete" entry shows that
    /// the card never asked for its removal.
    /// </summary>
    public void DeleteCard(UICard? card) => m_Selections.Add("delete");

    /// <summary>
    /// Builds a card from metadata with 10 plays and 3 clears. The extra text is spliced in just
    /// before the closing brace, so it must be empty or start with a comma, as in
    /// ,"user_data":{"report":1}. The default creator is the name that the own-level tests use for
    /// the player.
    /// </summary>
    private LevelMakerPlayCard Card(string creator = "Maker", string extra = "")
    {
        var level = new CustomLevelData();
        Assert.True(level.LoadMetaDataFromJSON(JsonNode.Parse("{\"code\":\"ACD-EFH-JKM\",\"name\":\"Brug\",\"creator_name\":\"" + creator
            + "\",\"creator_id\":0,\"play_count\":10,\"clear_count\":3,\"create_timestamp\":\"2024-03-05T10:00:00\"" + extra + "}")));
        var card = new LevelMakerPlayCard(UILayouts.Get("UILevelMakerPlayCard"), m_Row, this);
        card.Initialize(level);
        card.SetupButtonVisuals(LevelMakerUIController.ButtonInfo.Default());
        m_Host.Step(2);
        return card;
    }

    private static void LogIn(string name)
    {
        var database = new GameObject("DatabaseManager").AddComponent<DatabaseManager>();
        database.Login(name, new string('t', 60), false, JsonNode.NewObject());
    }

    /// <summary>
    /// Layout runs first so that WorldBound is current when its centre is turned into a screen
    /// position. Move, press and release each get a frame of their own, so the UI meets them as
    /// separate events, and the last two steps let the click's effects settle before the caller
    /// asserts.
    /// </summary>
    private void Click(VisualElement e)
    {
        UIPanel.Instance.Layout();
        Assert.True(e.IsDisplayedInHierarchy, e.Name + " is not shown");
        var at = UIScreen.PanelToScreen(e.WorldBound.Center, UIPanel.Instance);
        m_Input.PointerMoved(at);
        m_Host.Step();
        m_Input.MouseButtonDown(MouseButton.Left);
        m_Host.Step();
        m_Input.MouseButtonUp(MouseButton.Left);
        m_Host.Step(2);
    }

    /// <summary>
    /// Reads the first label inside the named button. A missing button or label throws here and
    /// fails the test.
    /// </summary>
    private static string Text(LevelMakerPlayCard card, string button) => card.CardVisualElementInstance.Q<Button>(button)!.Q<Label>()!.Text;

    /// <summary>
    /// Turns the card to its back. The front takes the flipped class at once, while the back keeps
    /// it until the front's transition is over, so back buttons can be clicked only after the wait.
    /// The extra 0.05 seconds carries the clock past the end of the transition.
    /// </summary>
    private void Flip(LevelMakerPlayCard card)
    {
        Click(card.CardFrontButton!);
        Assert.True(card.CardFrontButton!.ClassListContains(UICard.FlippedClass));
        // The back turns round only after the face's transition, as the style sheet times it.
        float seconds = UICard.TransitionSeconds(card.CardFrontButton);
        // With a duration of zero the half-turned state checked next would not exist.
        Assert.True(seconds > 0);
        Assert.True(card.CardBackButton!.ClassListContains(UICard.FlippedClass));
        m_Host.StepSeconds(seconds + 0.05f);
        Assert.False(card.CardBackButton.ClassListContains(UICard.FlippedClass));
    }

    [Fact]
    public void Every_card_button_icon_is_one_the_icon_font_draws()
    {
        var info = LevelMakerUIController.ButtonInfo.Default();
        var icons = new[] { info.ShareButtonImage, info.DeleteButtonImage, info.AddToMyLevelsButtonImage, info.DuplicateButtonImage,
            info.ReportButtonImage, info.CheckButtonImage, info.EditButtonImage, info.PlayButtonImage };
        // As many distinct icons as entries means that no two buttons share one. Assert.Single
        // below also requires each icon string to be exactly one character.
        Assert.Equal(icons.Length, icons.Distinct().Count());
        // A code point outside the set is never rasterised and draws as another glyph.
        Assert.All(icons, i => Assert.Contains(Assert.Single(i), Engine.UI.Icons.All));
    }

    [Fact]
    public void An_own_level_shows_its_buttons_and_its_check_button_opens_the_editor_on_it()
    {
        LogIn("Maker");
        var scenes = new GameObject("Global").AddComponent<GameSceneManager>();
        var card = Card();
        Assert.True(card.CardVisualElementInstance.ClassListContains(LevelMakerPlayCard.YourLevelClass));
        Assert.Equal("Gemaakt door Maker", card.CardVisualElementInstance.Q<Label>("LAPlayerName")!.Text);
        // BU_3 changes its role with ownership: it deletes on the maker's own level and reports on
        // someone else's, as the report test shows.
        Assert.Equal(new[] { "Kopie maken", "Weggooien", "Bewerken" }, new[] { Text(card, "BU_1"), Text(card, "BU_3"), Text(card, "BU_Check") });

        Flip(card);
        Click(card.CardVisualElementInstance.Q<Button>("BU_Check")!);
        Assert.Equal(GameMode.LevelEditor, scenes.CurrentGameMode);
        Assert.Same(card.CustomLevelData, scenes.CurrentCustomLevel);
    }

    [Fact]
    public void A_reported_level_is_withdrawn_without_a_popup_and_then_reported_again_after_one()
    {
        LogIn("Player");
        // The level loads as already reported by this player, so the first click on BU_3 takes the
        // report back and the second makes a new one.
        var card = Card(extra: ",\"user_data\":{\"report\":1}");
        Assert.True(card.CardVisualElementInstance.ClassListContains(LevelMakerPlayCard.NotYourLevelClass));
        Assert.Equal("Gemeld", Text(card, "BU_3"));
        Flip(card);
        string reportTitle = LocalizationManager.GetText("UI_LEVELMAKER_REPORT_POPUP_TITLE");
        Click(card.CardVisualElementInstance.Q<Button>("BU_3")!);
        // (No server runs here: the sends only meet the connection popup.)
        Assert.DoesNotContain(reportTitle, m_Popups);
        Assert.Equal(ReportType.None, card.m_CustomLevelSaveData!.Report);
        Assert.Equal("Melden", Text(card, "BU_3"));

        Click(card.CardVisualElementInstance.Q<Button>("BU_3")!);
        // Counted by title because connection popups land in the same list. The title was absent
        // after the first click, so this one comes from the second.
        Assert.Equal(1, m_Popups.Count(t => t == reportTitle));
        Assert.Equal(ReportType.Reason1, card.m_CustomLevelSaveData.Report);
        Assert.Equal("Gemeld", Text(card, "BU_3"));
    }

    [Fact]
    public void A_guests_copy_asks_only_to_log_in_and_a_level_without_a_picture_shows_white()
    {
        // The manager exists but nobody logs in, which is what makes the player a guest here.
        new GameObject("DatabaseManager").AddComponent<DatabaseManager>();
        new GameObject("Global").AddComponent<GameSceneManager>();
        var card = Card();
        var picture = card.CardVisualElementInstance.Q("VEBigPlusBackground")!;
        Assert.Same(LevelMakerPlayCard.DefaultTexture, picture.Style.BackgroundImage!.Asset);
        Assert.Equal(255, LevelMakerPlayCard.DefaultTexture.Image.GetPixel(0, 0).R);
        Flip(card);
        Click(card.CardVisualElementInstance.Q<Button>("BU_1")!);
        // Comparing the whole list also rules out any further popup, and the game mode below shows
        // that no editor was opened.
        Assert.Equal(new[] { LocalizationManager.GetText("LEVELEDITOR_POPUP_LOGIN_TITLE") }, m_Popups);
        Assert.Equal(GameMode.None, GameSceneManager.Instance!.CurrentGameMode);
    }

    [Theory]
    [InlineData("", "Nog niet gespeeld", "Nog niemand heeft dit level gehaald.", null)]
    [InlineData(",\"best_playdata\":{\"username\":\"Sam\",\"user_id\":0,\"action_count\":12,\"time\":75000}", "3 / 10", "Sam", "12")]
    public void The_leaderboard_shows_the_counts_the_date_and_the_best_run(string best, string clearRate, string bestName, string? steps)
    {
        var card = Card(extra: best);
        // Card gives every level 10 plays, so the never-played case has to set the count to zero
        // by hand. In the other case the rate "3 / 10" is the clear count over the play count.
        if (best.Length == 0) card.m_CustomLevelData!.m_PlayCount = 0;
        var board = UILayouts.Get("UILevelMakerLeaderboardCard").Instantiate();
        m_Row.Add(board);
        card.SetLeaderboardCardVisuals(board);
        Assert.Equal(clearRate, board.Q<Label>("LA_LevelStats01")!.Text);
        Assert.Equal("Gemaakt op 05/03/2024", board.Q<Label>("LA_LevelStats02")!.Text);
        Assert.Equal(bestName, board.Q<Label>("LA_BestPlayerName")!.Text);
        var stepsLabel = board.Q<Label>("LA_LevelStats03")!;
        // Without a best run there is no step count, and the label must be hidden rather than left
        // with its layout text.
        Assert.Equal(steps != null, stepsLabel.Style.Display != DisplayStyle.None);
        if (steps != null) Assert.Equal(steps, stepsLabel.Text);
    }

    [Fact]
    public void A_failed_deletion_keeps_the_card_and_says_so()
    {
        // The maker, with no account service in the scene: the deletion cannot reach the server.
        PlayerSaveData.SetUsername("Maker");
        var card = Card();
        Flip(card);
        Click(card.CardVisualElementInstance.Q<Button>("BU_3")!);
        // The confirmation, then the failure.
        Assert.Equal(new[] { LocalizationManager.GetText("UI_LEVELMAKER_DELETE_POPUP_TITLE"), LocalizationManager.GetText("UI_LEVELMAKER_DELETE_FAILED_TITLE") }, m_Popups);
        Assert.DoesNotContain("delete", m_Selections);
        Assert.Same(m_Row, card.CardVisualElementInstance.Parent);
    }

    private sealed class LocalizedUIComponentProbe : Component { }
}

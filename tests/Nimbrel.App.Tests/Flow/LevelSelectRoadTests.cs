/*
 * Opens the level select as a guest, the cheat page by its two routes, and the teacher's level
 * select, all by clicking elements of the real menu. Click brings the layout up to date and steps
 * one frame, so each check after it sees the result of that frame. MenuButton and Cards look
 * elements up anew at each call, which matters after a page has rebuilt its list. Logins, scene
 * loads and portraits take longer than a frame and are waited for with StepUntil.
 */
using Engine.Platform;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.UI;
using Quillon.Popup;
using Quillon.SaveGame;
using Quillon.WebAPI;

namespace Nimbrel.App.Tests.Flow;

/// <summary>The level selects opened from the main menu against a real local server with its seeded teacher and classes.</summary>
public sealed class LevelSelectRoadTests() : GameRoadTest("nimbrel-levelselect-", seedDemo: true)
{
    /// <summary>
    /// The layout runs first so that the click meets the current positions of the elements, not
    /// those from before the last change.
    /// </summary>
    private static void Click(HeadlessHost host, VisualElement element)
    {
        UIPanel.Instance.Layout();
        UIPanel.Instance.Click(element);
        host.Step();
    }

    private static VisualElement MenuButton(string name) => Find<MainMenuButtons>().m_MainMenu!.PageRoot!.Q<Button>(name)!;

    /// <summary>
    /// The first and last children of the scroll view are not cards and are left out: of 12
    /// children, the second to the eleventh are returned. The list is a snapshot, so it must be
    /// fetched again once the cards change.
    /// </summary>
    private static List<VisualElement> Cards(LevelSelectUIController page) =>
        page.m_UILevelScrollView!.ScrollView!.Children().Skip(1).SkipLast(1).ToList();

    [Fact]
    public void A_guest_opens_the_level_select_from_the_menu_and_the_fresh_first_level_starts_at_checkpoint_0()
    {
        var host = Start();
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.AccountMenu), maxRealSeconds: 30), "the account menu was not reached");
        CreateGuest();
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.MainMenuKids), maxRealSeconds: 30), "the main menu was not reached");
        host.Step(2);
        // A guest is no teacher, so the button exists in the menu but takes no part in the layout.
        Assert.Equal(DisplayStyle.None, MenuButton("BU_TeacherLevelSelect").Style.Display);
        Click(host, MenuButton("BU_Story"));
        var page = Find<MainMenuButtons>().m_LevelSelectPage!;
        Assert.True(page.IsActivated);
        var cards = Cards(page);
        Assert.Equal(new[] { "Eerste stapjes", "Het sterke wachtwoord", "Bugs in het systeem", "Het nepbericht", "De toren van Ruzo" }, cards.Take(5).Select(c => c.Q<Label>("L_Header")!.Text));
        // Chapter 2 comes after chapter 1, locked like every level after the first.
        Assert.Equal(new[] { "Wat deel jij?", "Gratis is niet gratis", "De updatefabriek", "Vreemde in de chat", "Het grote lek" },
            cards.TakeLast(5).Select(c => c.Q<Label>("L_Header")!.Text));
        // The expected list is one false followed by true for each remaining card, so ten cards
        // give one open level and nine locked ones.
        Assert.Equal(new[] { false }.Concat(Enumerable.Repeat(true, cards.Count - 1)), cards.Select(c => c.ClassListContains("locked")));

        using var log = Log.Capture();
        Click(host, cards[0].Q<Button>("B_LevelButton")!);
        // Read right after the click, since the checkpoint is chosen before the level has loaded.
        Assert.Equal(0, GameSceneManager.Instance!.CheckpointToLoad);
        Assert.True(host.StepUntil(() => LevelDirector.Instance is { HasLevelStarted: true } d && d.LevelData?.SaveGameVariableName == "c1_l1", maxRealSeconds: 30), "c1_l1 did not start");
        Assert.Empty(log.OfLevel(LogLevel.Error).Select(e => e.Text));
    }

    [Fact]
    public void With_cheats_on_the_menu_and_the_options_cheat_button_both_open_the_cheat_page()
    {
        var host = Start();
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.AccountMenu), maxRealSeconds: 30), "the account menu was not reached");
        CreateGuest();
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.MainMenuKids), maxRealSeconds: 30), "the main menu was not reached");
        host.Step(2);
        var play = Find<MainMenuButtons>();
        Assert.Equal(DisplayStyle.None, MenuButton("BU_Cheats").Style.Display);
        // The menu is already open here, so the button has to appear without the menu being opened
        // again.
        OptionsSaveData.ToggleCheats(true);
        Click(host, MenuButton("BU_Cheats"));
        Assert.True(play.m_CheatsPage!.IsActivated);
        // Closed again so that the second route, through the options, starts from a closed page.
        Click(host, play.m_CheatsPage.PageRoot!.Q<Button>("BU_CloseCheats")!);
        Assert.False(play.m_CheatsPage.IsActivated);

        using var log = Log.Capture();
        host.StepSeconds(0.5f); // the page fades out before it leaves the layout
        Click(host, MenuButton("BU_Options"));
        Assert.True(play.m_MenuPages!.OptionsPage!.IsActivated);
        // The options page has a button with the same name as the one in the menu, so it is looked
        // up under that page's own root.
        Click(host, play.m_MenuPages.OptionsPage.PageRoot!.Q<Button>("BU_Cheats")!);
        Assert.True(play.m_CheatsPage.IsActivated, "the options' cheat button did not open the cheat page");
        Assert.False(play.m_MenuPages.OptionsPage.IsActivated);
        Assert.Empty(log.OfLevel(LogLevel.Error).Select(e => e.Text));
    }

    [Fact]
    public void The_seeded_teacher_sees_each_class_with_its_code_and_portraits_and_a_class_start_checks_the_count()
    {
        var repository = m_Server.Repository;
        // The side length serves as a marker: the pupils get images of 2 and 3 pixels, and the
        // width of the portrait shown later tells whose it is.
        string Portrait(int size) => "{\"avatar_attributes\":{\"avatar_icon\":\"" + Convert.ToBase64String(Png.Encode(new Engine.Platform.Image(size, size))) + "\"}}";
        repository.SetSaveBackup(repository.FindAccountByName("Speler Demo")!.Id, Portrait(2), DateTime.UtcNow);
        repository.SetSaveBackup(repository.FindAccountByName("Speelster Demo")!.Id, Portrait(3), DateTime.UtcNow);
        var popups = new List<PopupSystem.PopupData>();

        var host = Start();
        PopupSystem.ShowPopupEvent += popups.Add;
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.AccountMenu), maxRealSeconds: 30), "the account menu was not reached");
        DatabaseManager.Instance!.PasswordLogin("Juf Demo", "Demo2026Juf", reloadGame: true);
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.MainMenuTeacher), maxRealSeconds: 30), "the teacher's menu was not reached");
        host.Step(2);
        Click(host, MenuButton("BU_TeacherLevelSelect"));
        var page = Find<MainMenuButtons>().m_TeacherLevelSelectPage!;
        var root = page.PageRoot!;
        // The count alone does not show that loading has ended, so both conditions must hold
        // before the portrait is read.
        Assert.True(host.StepUntil(() => page.PlayerPortraits.Count == 1 && !page.IsLoadingPortraits, maxRealSeconds: 30), "the portrait never came");
        Assert.Equal("K7D-EMO-123", root.Q<Label>("LA_ClassCode")!.Text);
        Assert.Equal(2, page.PlayerPortraits[0].Width);

        // Another class from the dropdown replaces the code and the portraits; the empty class shows the message.
        Click(host, root.Q<Button>("BU_ShowClass")!);
        Click(host, root.Q<Button>("DD_Class")!);
        var entries = root.Q("SV_DropdownList")!.Query<Button>().ToList();
        Assert.Equal(3, entries.Count);
        Click(host, entries[1]);
        Assert.Equal("K8D-EMO-456", root.Q<Label>("LA_ClassCode")!.Text);
        // The previous class also had one portrait, so a count of 1 proves nothing by itself; the
        // loading flag and the width of 3 below show that the new class is there.
        Assert.True(host.StepUntil(() => page.PlayerPortraits.Count == 1 && !page.IsLoadingPortraits, maxRealSeconds: 30), "the other class's portrait never came");
        Assert.Equal(3, page.PlayerPortraits[0].Width);
        Assert.Single(page.ClassMembers!.Children());
        Click(host, root.Q<Button>("DD_Class")!);
        // The dropdown was opened again, so its buttons are queried anew rather than taken from
        // the earlier list.
        Click(host, root.Q("SV_DropdownList")!.Query<Button>().ToList()[2]);
        Assert.Equal("K6D-EMO-789", root.Q<Label>("LA_ClassCode")!.Text);
        // No wait is needed here: the old portrait must be gone within the frame of the click.
        Assert.Empty(page.PlayerPortraits);
        Assert.Equal("Er zit nog niemand in deze klas. Geef je leerlingen de klascode.", page.ClassMembers!.Q<Label>()!.Text);
        Click(host, root.Q<Button>("BU_HideClass")!);

        // Only the class quest the seed switches on has a card; the other levels come with cheats only.
        Assert.Equal(new[] { "Wachtwoordwachters" }, Cards(page).Select(c => c.Q<Label>("L_Header")!.Text));
        OptionsSaveData.ToggleCheats(true);
        // Fetched after the cheats were switched on, because the list now starts with c1_l1
        // instead of the class quest, as the start at the end confirms.
        var first = Cards(page)[0];
        var ok = Find<PopupUIController>().PageRoot!.Q<Button>("BU_Ok")!;
        // Accepted counts run from 1 to 100: "abc" and the empty text are not numbers, 101 is over
        // the limit and 0 is under it, each with the message for its case.
        foreach (var (typed, message) in new[]
                 {
                     ("abc", "Vul het aantal leerlingen in als getal."), ("101", "Een klas heeft hier hoogstens 100 leerlingen."),
                     ("0", "Vul in hoeveel leerlingen er meedoen."), ("", "Vul het aantal leerlingen in als getal."),
                 })
        {
            root.Q<TextField>("TF_StudentCount")!.Value = typed;
            Click(host, first.Q<Button>("B_LevelButton")!);
            Assert.Equal(message, popups[^1].Body);
            // A refused count must not begin a level load.
            Assert.False(Loaded(GameSceneManager.LoadingSceneKey));
            // The popup answers the tap: its OK button closes it.
            Click(host, ok);
            host.StepSeconds(0.5f);
        }
        // One popup for each refused input and none besides, before the valid 25 is tried.
        Assert.Equal(4, popups.Count);
        root.Q<TextField>("TF_StudentCount")!.Value = "25";
        Click(host, first.Q<Button>("B_LevelButton")!);
        Assert.True(host.StepUntil(() => LevelDirector.Instance is { HasLevelStarted: true } d && d.LevelData?.SaveGameVariableName == "c1_l1", maxRealSeconds: 30), "c1_l1 did not start");
        // The typed text must arrive as a number in the play data that the started level uses.
        Assert.Equal(25, NimbrelPlayerSaveData.s_CurrentClassquestPlayData.StudentCount);
    }
}

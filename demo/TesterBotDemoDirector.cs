/*
 * Builds a small start page from the cheats layout and links its test button to a bot run on one
 * community level. OnSystemsMade adds the tester manager, overlay and popup screen, while
 * OnGuestLoggedIn builds the page and registers OpenLevel as the bot's action for the mainMenu
 * sub-test. OpenLevel then removes the page and loads the level by its code.
 */
using Engine.UI;
using Nimbrel.Flow;
using Nimbrel.LevelEditor;
using Nimbrel.UI;
using Quillon.SaveGame;

namespace Nimbrel.Demo;

/// <summary>Makes a guest, switches cheats on and shows the cheat page's TestingBot button; the test it starts opens the seeded level.</summary>
public sealed class TesterBotDemoDirector : GuestDemoDirector
{
    protected override void OnSystemsMade(GameObject global)
    {
        global.AddComponent<LevelTesterManager>();
        StartupScenes.CreateTesterOverlay(global.Transform);
        StartupScenes.CreatePopupScreen();
    }

    protected override void OnGuestLoggedIn()
    {
        OptionsSaveData.ToggleCheats(true);
        var page = new GameObject("Tester Start");
        var doc = page.AddComponent<UIDocument>();
        doc.Layout = UILayouts.Get(LevelSelectPages.CheatsLayout);
        doc.SortOrder = 10;
        var root = doc.RootVisualElement;
        // The cheats layout brings more buttons than this page needs, so these are taken out of
        // the display by name; a name that isn't found is skipped.
        foreach (string hidden in new[] { "BU_GameSpeed", "BU_OpenLevel", "BU_CloseCheats" })
        {
            var element = root?.Q(hidden);
            if (element != null) element.Style.Display = DisplayStyle.None;
        }
        SceneFlowScenes.SetLabel(root!, "LA_CheatsTitle", "UI_CHEATS_TITLE");
        SceneFlowScenes.SetLabel(root!, "LA_TestingBot", "UI_MAINMENU_TESTINGBOT");
        var start = page.AddComponent<LevelTesterStartTestButton>();
        var button = root?.Q<Button>("BU_TestingBot");
        if (button != null) button.Clicked += start.StartTest;
        // Where the game's main menu opens the campaign level under test, this page opens the seeded level.
        var bot = page.AddComponent<UIControllerTesterbot>();
        bot.m_SubTestType = TesterBotBase.SubTest.mainMenu;
        var open = new SceneEvent();
        open.AddPersistentListener(this, OpenLevel);
        bot.m_Actions.Add(new UIControllerTesterbot.UIControllerTestAction { ActionDescription = "Open the seeded level", Function = open });
    }

    public void OpenLevel()
    {
        // The page is looked up by the name OnGuestLoggedIn gives it, so both strings must stay
        // equal, or the page would stay up when the level loads.
        var page = GameObject.Find("Tester Start");
        if (page != null) GameObject.Destroy(page);
        GameSceneManager.Instance?.LoadCustomLevel(new CustomLevelData { Code = CommunityLevelDemo.LevelCode });
    }
}

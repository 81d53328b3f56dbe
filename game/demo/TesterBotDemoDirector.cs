/*
 * Gets the tester bot going without the game's start-up scene. OnStarted sets up localisation and
 * save data where they are absent, puts the managers on an object that outlives scene changes, and
 * starts LogInAsGuest if the web environment is ready. That routine registers a guest account, and
 * the login event leads to OnLoggedIn, which builds the start page. The page hands the bot an
 * action that calls OpenLevel, which removes the page and loads the seeded level.
 */
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Flow;
using Nimbrel.LevelEditor;
using Nimbrel.UI;
using Quillon.Localization;
using Quillon.SaveGame;
using Quillon.WebAPI;

namespace Nimbrel.Demo;

/// <summary>Makes a guest, switches cheats on and shows the TestingBot button; the test it starts opens the seeded level.</summary>
public sealed class TesterBotDemoDirector : Component
{
    private DatabaseManager? m_Database;

    protected override void OnStarted()
    {
        // The game's start-up scene does this; the demo runs without it.
        if (LocalizationManager.Data is null) LocalizationManager.Initialize(LocalizationData.FromSettings());
        if (SaveGameManager.LocalFileManager is null)
        {
            // Both sets of save data are set up before the manager, and the file is read last,
            // once there is something to load into.
            PlayerSaveData.Initialize();
            OptionsSaveData.Initialize();
            SaveGameManager.Initialize();
            SaveGameManager.LoadFromFile();
        }
        var keep = new GameObject("Global");
        // Loading the level changes the scene; the managers and the tester overlay must survive
        // that.
        GameObject.DontDestroyOnLoad(keep);
        m_Database = DatabaseManager.Instance ?? keep.AddComponent<DatabaseManager>();
        if (GameSceneManager.Instance == null) keep.AddComponent<GameSceneManager>();
        keep.AddComponent<LevelTesterManager>();
        StartupScenes.CreateTesterOverlay(keep.Transform);
        StartupScenes.CreatePopupScreen();
        if (!WebEnvironment.IsInitialized)
        {
            Log.Error("The tester bot demo needs the local server.", this);
            return;
        }
        StartRoutine(LogInAsGuest());
    }

    private System.Collections.IEnumerator LogInAsGuest()
    {
        yield return LocalizationManager.LoadFromCacheOrBakedJSON();
        // Subscribed before the account is registered, so a quick success cannot be missed.
        m_Database!.LoginSuccessEvent += OnLoggedIn;
        // Next(900000) gives 0 to 899999, so the number runs from 100000 to 999999 and has six
        // digits.
        string guest = "Gast" + (100000 + RandomSource.CreateUnpredictable().Next(900000)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        m_Database.RegisterDummyAccount(guest, reloadGame: false);
    }

    protected override void OnDestroyed()
    {
        if (m_Database != null) m_Database.LoginSuccessEvent -= OnLoggedIn;
    }

    private void OnLoggedIn(bool isNewAccount)
    {
        // Handles one login; without this a later one would build a second start page.
        if (m_Database != null) m_Database.LoginSuccessEvent -= OnLoggedIn;
        OptionsSaveData.ToggleCheats(true);
        var page = new GameObject("Tester Start");
        var doc = page.AddComponent<UIDocument>();
        doc.Layout = UILayouts.Get("UIPlaceholderPlay");
        doc.SortOrder = 10;
        var root = doc.RootVisualElement;
        foreach (string hidden in new[] { "BU_Play", "BU_BackToLevel" })
        {
            var element = root?.Q(hidden);
            if (element != null) element.Style.Display = DisplayStyle.None;
        }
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
        // Found by the name OnLoggedIn gave it, so the two strings must stay equal. A repeated
        // call finds no page and just loads the level.
        var page = GameObject.Find("Tester Start");
        if (page != null) GameObject.Destroy(page);
        GameSceneManager.Instance?.LoadCustomLevel(new CustomLevelData { Code = CommunityLevelDemo.LevelCode });
    }
}

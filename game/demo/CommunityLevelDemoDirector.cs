/*
 * Brings up the localization, save and scene services when they are missing, then registers a
 * guest account and loads one custom level after login. Control runs from OnStarted through the
 * LogInAsGuest routine to the login event, whose handler passes the level code to the scene
 * manager. Without an initialized web environment it logs an error and stops before any account is
 * made.
 */
using Engine.Runtime;
using Nimbrel.Flow;
using Nimbrel.LevelEditor;
using Quillon.Localization;
using Quillon.SaveGame;
using Quillon.WebAPI;

namespace Nimbrel.Demo;

/// <summary>Makes a guest account on the server and then opens the seeded level by its code.</summary>
public sealed class CommunityLevelDemoDirector : Component
{
    private DatabaseManager? m_Database;

    protected override void OnStarted()
    {
        // The game's start-up scene does this; the demo runs without it.
        if (LocalizationManager.Data is null) LocalizationManager.Initialize(LocalizationData.FromSettings());
        if (SaveGameManager.LocalFileManager is null)
        {
            PlayerSaveData.Initialize();
            OptionsSaveData.Initialize();
            SaveGameManager.Initialize();
            SaveGameManager.LoadFromFile();
        }
        // Outlives scene changes, so managers added to it are still there once the custom level
        // replaces this scene.
        var keep = new GameObject("Global");
        GameObject.DontDestroyOnLoad(keep);
        m_Database = DatabaseManager.Instance ?? keep.AddComponent<DatabaseManager>();
        if (GameSceneManager.Instance == null) keep.AddComponent<GameSceneManager>();
        if (!WebEnvironment.IsInitialized)
        {
            Log.Error("The community level demo needs the local server.", this);
            return;
        }
        StartRoutine(LogInAsGuest());
    }

    private System.Collections.IEnumerator LogInAsGuest()
    {
        yield return LocalizationManager.LoadFromCacheOrBakedJSON();
        // Subscribed before registering, so that even an immediate login reaches the handler.
        m_Database!.LoginSuccessEvent += OnLoggedIn;
        // Next(900000) yields 0 to 899999, so the suffix has six digits, 100000 to 999999.
        string guest = "Gast" + (100000 + RandomSource.CreateUnpredictable().Next(900000)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        m_Database.RegisterDummyAccount(guest, reloadGame: false);
    }

    protected override void OnDestroyed()
    {
        if (m_Database != null) m_Database.LoginSuccessEvent -= OnLoggedIn;
    }

    private void OnLoggedIn(bool isNewAccount)
    {
        // One login is enough: a later one must not load the level again.
        if (m_Database != null) m_Database.LoginSuccessEvent -= OnLoggedIn;
        GameSceneManager.Instance?.LoadCustomLevel(new CustomLevelData { Code = CommunityLevelDemo.LevelCode });
    }
}

using Nimbrel.Flow;
using Quillon.Localization;
using Quillon.SaveGame;
using Quillon.WebAPI;

namespace Nimbrel.Demo;

/// <summary>
/// A demo on the local server without the game's start-up: texts and saves are read, the database and scene
/// manager are made, and a new guest is registered; the demo goes on once the guest is logged in.
/// </summary>
public abstract class GuestDemoDirector : Component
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
        var global = new GameObject("Global");
        GameObject.DontDestroyOnLoad(global);
        m_Database = DatabaseManager.Instance ?? global.AddComponent<DatabaseManager>();
        if (GameSceneManager.Instance == null) global.AddComponent<GameSceneManager>();
        OnSystemsMade(global);
        if (!WebEnvironment.IsInitialized)
        {
            Log.Error("This demo needs the local server.", this);
            return;
        }
        StartRoutine(LogInAsGuest());
    }

    /// <summary>Adds what the demo needs beside the database and the scene manager, on the object that outlives its scene loads.</summary>
    protected virtual void OnSystemsMade(GameObject global) { }

    /// <summary>The guest is logged in.</summary>
    protected abstract void OnGuestLoggedIn();

    private System.Collections.IEnumerator LogInAsGuest()
    {
        yield return LocalizationManager.LoadFromCacheOrBakedJSON();
        m_Database!.LoginSuccessEvent += OnLoggedIn;
        string guest = "Gast" + (100000 + RandomSource.CreateUnpredictable().Next(900000)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        m_Database.RegisterDummyAccount(guest, reloadGame: false);
    }

    protected override void OnDestroyed()
    {
        if (m_Database != null) m_Database.LoginSuccessEvent -= OnLoggedIn;
    }

    private void OnLoggedIn(bool isNewAccount)
    {
        if (m_Database != null) m_Database.LoginSuccessEvent -= OnLoggedIn;
        OnGuestLoggedIn();
    }
}

using Engine.Rendering;
using Quillon.SaveGame;
using Quillon.WebAPI;

namespace Nimbrel.Demo;

/// <summary>
/// Counts the walker's steps into <see cref="DemoStepsSaveData"/>, shows the total, saves and backs it up
/// after every step and saves when the scene goes, so the count survives a restart.
/// </summary>
public sealed class DemoProgress : Component
{
    public const string LocalDemoUser = "demo";
    // Every step is saved and backed up, so a restore after the next login is at most one step behind.
    private const int StepsPerSave = 1;

    private sealed class State
    {
        public DemoStepsSaveData? Record;
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());
    private static DemoStepsSaveData? s_Record { get => s_State.Value.Record; set => s_State.Value.Record = value; }

    private DemoWalker? m_Walker;
    private ScreenText? m_Label;
    private int m_CountedSteps;
    private int m_UnsavedSteps;

    public DemoWalker? Walker { get => m_Walker; set => m_Walker = value; }
    public ScreenText? Label { get => m_Label; set => m_Label = value; }

    public static DemoStepsSaveData? Record => s_Record;

    protected override void OnStarted()
    {
        StartUp();
        if (s_Record is null)
        {
            s_Record = new DemoStepsSaveData();
            SaveGameManager.PreSaveToDiskEvent -= s_Record.Serialize;
            SaveGameManager.PreSaveToDiskEvent += s_Record.Serialize;
        }
        SaveGameManager.LoadEvent += ShowStoredSteps;
        s_Record.OnLoadSave();
        ShowSteps();
        LogIn();
    }

    // The game's start-up scene does this; the demo runs without it.
    private static void StartUp()
    {
        if (WebEnvironment.IsInitialized && DatabaseManager.Instance is null)
        {
            var manager = new GameObject("DatabaseManager");
            GameObject.DontDestroyOnLoad(manager);
            manager.AddComponent<DatabaseManager>();
        }
        if (SaveGameManager.LocalFileManager is not null) return;
        PlayerSaveData.Initialize();
        OptionsSaveData.Initialize();
        SaveGameManager.Initialize();
        SaveGameManager.LoadFromFile();
    }

    /// <summary>
    /// With a server: the stored account logs in by token (its cloud save is restored), or a new guest
    /// account is made (its first save is backed up). Without one, progress stays under a local name.
    /// </summary>
    private static void LogIn()
    {
        DatabaseManager? manager = DatabaseManager.Instance;
        if (manager is null)
        {
            if (!PlayerSaveData.HasUsername())
            {
                PlayerSaveData.SetUsername(LocalDemoUser);
                PlayerSaveData.Serialize();
            }
            return;
        }
        if (manager.IsLoggedIn) return;
        if (PlayerSaveData.HasUsername() && PlayerSaveData.OAuthToken.Length == DatabaseManager.OAuthTokenLength)
        {
            manager.OAuthLogin();
        }
        else
        {
            manager.RegisterDummyAccount("Demo" + Guid.NewGuid().ToString("N")[..8], false);
        }
    }

    private void ShowStoredSteps() => ShowSteps();

    protected override void OnUpdate()
    {
        if (m_Walker is null || s_Record is null) return;
        int taken = m_Walker.StepsTaken - m_CountedSteps;
        if (taken <= 0) return;
        m_CountedSteps = m_Walker.StepsTaken;
        s_Record.AddSteps(taken);
        m_UnsavedSteps += taken;
        ShowSteps();
        if (m_UnsavedSteps >= StepsPerSave)
        {
            m_UnsavedSteps = 0;
            SaveGameManager.SaveToFileAndDatabase();
        }
    }

    protected override void OnDestroyed()
    {
        SaveGameManager.LoadEvent -= ShowStoredSteps;
        if (s_Record is null) return;
        SaveGameManager.SaveToFile();
        SaveGameManager.FlushPendingWrites();
    }

    private void ShowSteps()
    {
        if (m_Label is not null && s_Record is not null) m_Label.Text = "Steps: " + s_Record.Steps;
    }
}

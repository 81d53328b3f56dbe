/*
 * Plays a seeded level from its code to its exit and follows the run into the server's database.
 * InitializeAsync starts a server of its own on a temporary database, and DisposeAsync stops it
 * and removes the files. The nested Play class turns keys and clicks into stepped frames and waits
 * for the player's turn before each walk or click. The test then compares the client's recording
 * with the stored row, and goes on to retry, pause, reopen and leave the level, each step relying
 * on the state left by the one before.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Input;
using Engine.Runtime;
using Microsoft.Data.Sqlite;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.Input;
using Nimbrel.LevelEditor;
using Nimbrel.LevelObjects;
using Protocol.Json;
using Quillon.SaveGame;

namespace Nimbrel.Server.Tests.Client;

/// <summary>A seeded community level opened by its code, played headless to its exit against a real local server.</summary>
public sealed class CustomLevelPlayTests : IAsyncLifetime
{
    /// <summary>
    /// The level exists only because the server is started with SeedDemo.
    /// </summary>
    private const string SwitchesCode = "DEM-000-002";
    private readonly string m_Directory = Path.Combine(Path.GetTempPath(), "nimbrel-level-play-" + Guid.NewGuid().ToString("N"));
    private NimbrelServer m_Server = null!;

    private string DatabasePath => Path.Combine(m_Directory, "server.db");

    public async Task InitializeAsync()
    {
        // SQLite creates a missing database file but not a missing directory.
        Directory.CreateDirectory(m_Directory);
        m_Server = await NimbrelServer.StartAsync(new ServerOptions
        {
            DatabasePath = DatabasePath, SeedDemo = true, PasswordIterations = 1000, MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        });
    }

    public async Task DisposeAsync()
    {
        await m_Server.DisposeAsync();
        // Pooled connections, such as the one StoredDemo used, can keep the database file open
        // after they are disposed, which would block the delete on some platforms. Hence the
        // order: server, pools, directory.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(m_Directory, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Acts as the player's hands. Player and Builder are looked up at each use, because opening a
    /// level again brings new instances.
    /// </summary>
    private sealed class Play(ClientHarness client)
    {
        private readonly VirtualInput m_Input = InputSystem.Instance.Virtual;
        public Player Player => Player.Instance!;
        public LevelMaker Builder => GameObject.Find("Level Builder")!.GetComponent<LevelMaker>()!;

        public void Open(string code)
        {
            // On a second Open the old level's director has already started, so the wait must also
            // see a different director, or it would return before the new level is there.
            var before = LevelDirector.Instance;
            GameSceneManager.Instance!.LoadCustomLevel(new CustomLevelData { Code = code });
            client.StepUntil(() => LevelDirector.Instance is { HasLevelStarted: true } director && !ReferenceEquals(director, before)
                && Player.Instance != null && LevelTurnManager.Instance != null);
            WaitForTurn();
        }

        /// <summary>
        /// Holds the key for one frame and releases it in the next. It does not wait for a turn,
        /// which suits keys such as Escape.
        /// </summary>
        public void Tap(Key key)
        {
            m_Input.Press(key);
            client.Host.Step();
            m_Input.Release(key);
            client.Host.Step();
        }

        /// <summary>
        /// Ready means that the turn manager takes input and that neither a walk nor a teleport is
        /// still running.
        /// </summary>
        public void WaitForTurn() => client.StepUntil(() => LevelTurnManager.Instance!.HasPlayerInput(false) && !Player.IsMoving && !Player.IsTeleporting);

        /// <summary>
        /// Walks one tile and checks the node reached by reference, so a blocked step fails right
        /// here and not later in the route.
        /// </summary>
        public void Walk(Key key, int expectedTile)
        {
            WaitForTurn();
            m_Input.Press(key);
            // The move must have begun before IsMoving is polled, or the wait below would pass at
            // once. Releasing after one frame keeps it to a single step.
            client.Host.Step();
            m_Input.Release(key);
            client.StepUntil(() => !Player.IsMoving);
            client.Host.Step();
            Assert.Same(Builder.NodeInstances[expectedTile], Player.CurrentNode);
        }

        /// <summary>A left click on the object's use box, where the camera shows it.</summary>
        public void ClickOn(LevelMakerObject target)
        {
            WaitForTurn();
            var use = target.GetComponentInChildren<LevelMakerPlayerClickToUseCollider>()!;
            // Projects the centre of the use box through the main camera, so the click lands
            // wherever the camera currently shows the object.
            var p = Engine.Rendering.Camera.Main!.WorldToScreenPoint(use.Collider!.Bounds.Center);
            m_Input.PointerMoved(new Vector2(p.X, p.Y));
            // Pointer move, button down and button up each get a frame of their own, so input
            // polled once per frame sees them as separate events.
            client.Host.Step();
            m_Input.MouseButtonDown(MouseButton.Left);
            client.Host.Step();
            m_Input.MouseButtonUp(MouseButton.Left);
            client.Host.Step(2);
        }

        public void Seconds(float s) => client.Host.StepSeconds(s);
    }

    /// <summary>
    /// Reads the account's latest run straight from the database file, past the repository. No row,
    /// or a row without a demo text, gives null.
    /// </summary>
    private JsonNode? StoredDemo(long accountId)
    {
        using var connection = new SqliteConnection("Data Source=" + DatabasePath);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT demo FROM custom_level_best_runs WHERE account_id = $a ORDER BY played_at DESC LIMIT 1";
        command.Parameters.AddWithValue("$a", accountId);
        return command.ExecuteScalar() is string text ? JsonNode.Parse(text) : null;
    }

    [Fact]
    public void The_switches_level_is_played_by_code_to_its_exit_its_run_with_the_lever_use_is_posted_and_the_panel_shows_it_after_a_reload()
    {
        using var client = new ClientHarness(m_Server.Address);
        DefinitionRegistry.RegisterAssembly(typeof(Node).Assembly);
        LevelScene.Register();
        // Read only for the effect of the access; the value is discarded.
        _ = NBInput.Input;
        bool loggedIn = false;
        client.Manager.LoginSuccessEvent += _ => loggedIn = true;
        client.Manager.RegisterDummyAccount("Speler" + Guid.NewGuid().ToString("N")[..8], reloadGame: false);
        client.StepUntil(() => loggedIn);
        new GameObject("Global").AddComponent<GameSceneManager>();

        // Created after the harness, because Play takes the virtual input of the current
        // InputSystem when it is constructed.
        var play = new Play(client);
        play.Open(SwitchesCode);
        // Seven nodes, 0 to 6: the player starts on node 0 and the route below ends on node 6.
        Assert.Equal(7, play.Builder.NodeInstances.Count);
        var runs = CustomLevelDirector.Instance!;
        int victories = 0;
        runs.CustomLevelEndVictoryEvent += () => victories++;

        play.Walk(Key.D, 1);
        // Object 1 is the lever and object 2 the gate it works; the gate must report enabled
        // before the walk goes on.
        play.ClickOn(Assert.IsType<Switch>(play.Builder.LevelObjectInstances[1]));
        // The player's figure plays the use animation on the lever.
        Assert.True(client.Host.StepUntil(() => Player.Instance!.m_Animator!.IsInState("UseActivator"), 120), "the player did not play the use animation");
        play.Seconds(0.6f);
        Assert.True(Assert.IsType<Gate>(play.Builder.LevelObjectInstances[2]).IsEnabled);
        play.Walk(Key.D, 2);
        play.Walk(Key.D, 3);
        play.Seconds(0.6f);
        play.Walk(Key.D, 4);
        play.Walk(Key.D, 5);
        play.Seconds(0.6f);
        play.Walk(Key.D, 6);
        client.StepUntil(() => victories == 1);
        // The win is no dead end: the panel offers retry, which starts the level again.
        var end = GameObject.Find("Level End")!.GetComponentInChildren<CustomLevelVictoryUI>()!;
        client.StepUntil(() => end.IsShown);
        Assert.Equal("", GameObject.Find("Blockers")!.GetComponent<Engine.Rendering.ScreenText>()!.Text);

        var demo = runs.PlayerRecording!.GetJSON();
        // One entry per action: the walk to tile 1 (type 1), the lever (type 2), then five walks
        // to tiles 2 to 6. That makes seven, the ActionCount expected of the stored run.
        Assert.Equal(new[] { 1, 2, 1, 1, 1, 1, 1 }, demo.Select(a => a["type"].AsInt).ToArray());
        var account = m_Server.Repository.FindAccountByName(PlayerSaveData.Username)!;
        var level = m_Server.Repository.FindCustomLevel(SwitchesCode)!;
        var best = m_Server.Repository.BestCustomLevelPlay(level.Id)!;
        Assert.Equal((account.Id, 1, 7), (best.AccountId, best.Result, best.ActionCount));
        Assert.True(m_Server.Repository.GetCustomLevelUserData(account.Id, level.Id)!.Completed);
        var stored = StoredDemo(account.Id)!;
        // Both sides go through the same writer, so the comparison covers the whole content and
        // not the formatting of the stored text.
        Assert.Equal(JsonWriter.Write(demo), JsonWriter.Write(stored));
        end.ButtonRetry();
        // The retry starts the level over, so wait for a turn before checking that the player is
        // back on node 0.
        play.WaitForTurn();
        Assert.False(end.IsShown);
        Assert.Same(play.Builder.NodeInstances[0], play.Player.CurrentNode);
        // Escape pauses the level again; its page offers the same retry and the way back.
        play.Tap(Key.Escape);
        Assert.True(GameObject.Find("Level End")!.GetComponentInChildren<Nimbrel.UI.PauseMenuUIController>()!.IsActivated);

        // Opened again, the level's details come with the run just posted.
        play.Open(SwitchesCode);
        // Looked up after the second Open, so that it is the panel of the newly loaded level.
        var panel = GameObject.Find("VE_CustomLevelPanel")!.GetComponent<CustomLevelPanelUI>()!;
        Assert.Equal(PlayerSaveData.Username, panel.m_BestPlayDataNameLabel!.Text);
        // One finished run on a fresh database; the retry that was paused and left has not changed
        // either number.
        Assert.Equal("1 / 1", panel.m_ClearRateLabel!.Text);
        Assert.True(panel.CustomLevelData!.IsCompleted());
        // Leaving lands on the level maker page of the next main menu.
        GameObject.Find("Level End")!.GetComponentInChildren<CustomLevelVictoryUI>()!.ButtonReturnToMenu();
        Assert.True(GameSceneManager.Instance!.ReturnsToLevelMaker);
    }
}

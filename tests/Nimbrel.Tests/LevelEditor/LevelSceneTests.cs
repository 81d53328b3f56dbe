/*
 * Loads level documents as scenes in a headless host and plays them with key presses. Load
 * registers a document and opens its scene, Walk makes one player step per call and waits for
 * turns to come round, and the tests then check the director, the guard, the popups or the log.
 * Two tests play the same demo level to a win and to a loss, and two write a deliberately
 * incomplete or faulty document to a temporary file. Popups are recorded and answered with OK, and
 * the log is captured from before the scene loads so that import errors can be counted.
 */
using Engine.Assets;
using Engine.Input;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.Input;
using Nimbrel.LevelEditor;
using Quillon.Popup;

namespace Nimbrel.Tests.LevelEditor;

/// <summary>A level document played headless in the community-level scene, by keys.</summary>
public class LevelSceneTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly CapturingLogSink m_Log = Log.Capture();
    private readonly VirtualInput m_Input;
    private readonly List<string> m_Popups = new();
    private readonly PopupSystem.PopupDelegate m_PopupListener;

    public LevelSceneTests()
    {
        DefinitionRegistry.RegisterAssembly(typeof(Node).Assembly);
        // Read only for what touching the property sets up; the value is discarded.
        _ = NBInput.Input;
        m_Input = InputSystem.Instance.Virtual;
        m_PopupListener = data =>
        {
            m_Popups.Add(data.Title);
            data.PressOk();
        };
        PopupSystem.ShowPopupEvent += m_PopupListener;
    }

    public void Dispose()
    {
        PopupSystem.ShowPopupEvent -= m_PopupListener;
        m_Log.Dispose();
    }

    /// <summary>
    /// The document has to be registered under its prefixed key before LoadScene is given that key.
    /// The path may be a content path or an absolute temporary file, and the three steps let the
    /// scene come up before the caller looks for its objects.
    /// </summary>
    private void Load(string path)
    {
        string key = LevelScene.DocumentPrefix + path;
        Assert.True(LevelScene.RegisterDocument(key));
        m_Host.World.SceneManager.LoadScene(key);
        m_Host.Step(3);
    }

    /// <summary>
    /// Both halves are needed: the turn manager must be accepting input, and the player must have
    /// finished its own movement.
    /// </summary>
    private static bool CanAct(Player player) => LevelTurnManager.Instance!.HasPlayerInput(player.CanIgnoreEnemyMovement()) && !player.IsMoving;

    /// <summary>
    /// Makes exactly one step. The key is held for one frame, long enough to be seen, and released
    /// while the player is still moving so that it cannot start a second step. Waits are capped at
    /// 300 frames, so a stuck turn fails the test instead of hanging it.
    /// </summary>
    private void Walk(Player player, Key key)
    {
        Assert.True(m_Host.StepUntil(() => CanAct(player), 300), "the player never got its turn back");
        m_Input.Press(key);
        m_Host.Step();
        Assert.True(player.IsMoving, "the key did not start a step");
        m_Input.Release(key);
        Assert.True(m_Host.StepUntil(() => !player.IsMoving, 300));
        m_Host.Step();
    }

    [Fact]
    public void The_first_steps_level_starts_on_the_checkpoint_and_walking_past_the_guard_wins()
    {
        Load("levels/community/demo_first_steps.json");
        var player = Player.Instance!;
        var builder = GameObject.Find("Level Builder")!.GetComponent<LevelMaker>()!;
        var director = LevelDirector.Instance!;
        Assert.Equal(6, builder.NodeInstances.Count);
        // The popup for a missing checkpoint would be listed here, so an empty list shows that the
        // level started normally.
        Assert.Empty(m_Popups);
        Assert.Equal(GameMode.CustomLevel, GameSceneManager.Instance!.CurrentGameMode);
        Assert.True(director.HasLevelStarted);
        Assert.True(m_Host.StepUntil(() => CanAct(player), 300), "the intro never handed over");
        Assert.Same(builder.NodeInstances[0], player.CurrentNode);
        var guard = Assert.IsType<Guard>(Assert.Single(builder.EnemyInstances));

        int victories = 0;
        director.LevelEndVictoryEvent += () => victories++;
        // The guard's tile is sampled at the start and after each of the first two steps, because
        // its patrol may be on the lane's far tile at only one of those moments.
        var seen = new List<string> { guard.CurrentNode!.Name };
        Walk(player, Key.D);
        seen.Add(guard.CurrentNode!.Name);
        Walk(player, Key.D); // the crossing of the guard's lane
        // The player passes only because the guard is on another tile at this moment; the next
        // test turns into the lane instead and is caught.
        Assert.NotSame(player.CurrentNode, guard.CurrentNode);
        seen.Add(guard.CurrentNode!.Name);
        Assert.Contains(seen, n => n.StartsWith("Tile (8 / 8)", StringComparison.Ordinal)); // the guard patrols its lane
        Walk(player, Key.D); // the exit
        Assert.True(m_Host.StepUntil(() => director.HasLevelEnded, 300), "reaching the exit never ended the level");
        Assert.Equal(1, victories);
        Assert.False(player.IsDead);
        Assert.True(GameSceneManager.Instance!.CurrentCustomLevel!.IsCompleted());
    }

    [Fact]
    public void Turning_into_the_guards_lane_is_caught_and_a_reset_starts_again_on_the_checkpoint()
    {
        Load("levels/community/demo_first_steps.json");
        var player = Player.Instance!;
        var builder = GameObject.Find("Level Builder")!.GetComponent<LevelMaker>()!;
        var director = LevelDirector.Instance!;
        var guard = builder.EnemyInstances[0];
        Assert.True(m_Host.StepUntil(() => CanAct(player), 300), "the intro never handed over");
        Walk(player, Key.D);
        Walk(player, Key.D);
        Walk(player, Key.W); // into the lane, where the guard comes back down
        // Gives the guard's move and the catch time to play out before the result is read.
        m_Host.Step(30);
        Assert.True(player.IsDead);
        Assert.True(director.HasLevelEnded);

        director.ResetLevel(true);
        m_Host.Step();
        Assert.False(player.IsDead);
        Assert.Same(builder.NodeInstances[0], player.CurrentNode);
        // The reset also sends the guard back to its tile, so the patrol and the player start
        // again in step.
        Assert.Same(builder.NodeInstances[4], guard.CurrentNode);
        Assert.True(m_Host.StepUntil(() => CanAct(player), 300));
    }

    [Fact]
    public void Without_its_checkpoint_the_level_does_not_start_and_says_so()
    {
        string file = Path.Combine(Path.GetTempPath(), "nimbrel_no_checkpoint_" + Guid.NewGuid().ToString("N") + ".json");
        // The level's only object is of type 0001, an exit. A checkpoint would be type 0000, so
        // the document is valid but has nowhere to start.
        File.WriteAllText(file, """[{"name":"S","nodes":[{"type_id":"0000","levelobjects":[{"levelobject_id":0,"direction":4}]}],"levelobjects":[{"type_id":"0001"}]}]""");
        try
        {
            Load(file);
            Assert.Equal(new[] { Quillon.Localization.LocalizationManager.GetText("LEVELEDITOR_POPUP_CHECKPOINT_MISSING_TITLE") }, m_Popups);
            Assert.False(LevelDirector.Instance!.HasLevelStarted);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void A_faulty_document_builds_nothing_and_logs_one_error_entry()
    {
        string file = Path.Combine(Path.GetTempPath(), "nimbrel_faulty_" + Guid.NewGuid().ToString("N") + ".json");
        // Several faults at once: a neighbour of -2, links from the only tile to itself, and an
        // object on node 4 where just node 0 exists.
        File.WriteAllText(file, """[{"name":"S","nodes":[{"type_id":"0000","neighbours":[-2,0,0,0]}],"levelobjects":[{"type_id":"0000","node_id":4}]}]""");
        try
        {
            Load(file);
            // One bad record stops the whole build, so even the tile is not made.
            Assert.Empty(GameObject.Find("Level Builder")!.GetComponent<LevelMaker>()!.NodeInstances);
            var entry = Assert.Single(m_Log.OfLevel(LogLevel.Error), e => e.Text.StartsWith(LevelMaker.ImportHeader, StringComparison.Ordinal));
            // Two of the entry's non-empty lines are not faults, so eight lines mean six faults,
            // all gathered in one log entry.
            Assert.Equal(6, entry.Text.Split('\n').Count(l => l.Length > 0) - 2);
            // The player sees a single popup however many faults were found.
            Assert.Single(m_Popups);
        }
        finally { File.Delete(file); }
    }
}

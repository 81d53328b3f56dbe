/*
 * Plays the whole demo scene in one run, with virtual key presses as the only way to move the
 * player. The constructor registers definitions and the scene and hooks the overlay event; the
 * test then loads the scene and fills in the player and builder, which the helpers N, CanAct and
 * Walk depend on. The steps build on each other: the data bits open the bridge, the bridge leads
 * to the vault checkpoint, and that checkpoint decides which guard moves and where the player
 * resumes after being caught.
 */
using Engine.Assets;
using Engine.Input;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Timeline;
using Nimbrel.Core;
using Nimbrel.Demo;
using Nimbrel.Input;
using Nimbrel.LevelEditor;
using Nimbrel.LevelObjects;
using static Nimbrel.Demo.StoryCheckpointsScene;
using Key = Engine.Input.Key;

namespace Nimbrel.Tests.LevelObjects;

/// <summary>The story-checkpoints scene played headless by keys: counted, crossed, taken, caught and resumed.</summary>
public class StoryCheckpointsSceneTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly CapturingLogSink m_Log = Log.Capture();
    private readonly VirtualInput m_Input;
    private readonly List<TextOverlaySettings> m_Overlays = new();
    private Player m_Player = null!;
    private LevelMaker m_Builder = null!;

    public StoryCheckpointsSceneTests()
    {
        DefinitionRegistry.RegisterAssembly(typeof(Node).Assembly);
        _ = NBInput.Input;
        m_Input = InputSystem.Instance.Virtual;
        Register();
        TextOverlayUIController.textOverlay += m_Overlays.Add;
    }

    public void Dispose() => m_Log.Dispose();

    private Node N(int i) => m_Builder.NodeInstances[i];

    /// <summary>
    /// The movement blocker is asked separately, because the camera trigger holds back movement
    /// through it.
    /// </summary>
    private bool CanAct => LevelTurnManager.Instance!.HasPlayerInput(false) && !LevelTurnManager.Instance.IsPlayerMovementInputBlocked() && !m_Player.IsMoving;

    private void WaitForTurn() => Assert.True(m_Host.StepUntil(() => CanAct, 600), "the player never got its turn");

    /// <summary>
    /// The key is down for exactly one host step, so one press is read as one move.
    /// </summary>
    private void Press(Key key)
    {
        m_Input.Press(key);
        m_Host.Step();
        m_Input.Release(key);
    }

    /// <summary>
    /// Waits for the turn before the press, not after the move, so the caller can look at the state
    /// right after arriving. One more step runs before the tile is compared.
    /// </summary>
    private void Walk(Key key, int expectedTile)
    {
        WaitForTurn();
        Press(key);
        Assert.True(m_Host.StepUntil(() => !m_Player.IsMoving, 300));
        m_Host.Step();
        Assert.Same(N(expectedTile), m_Player.CurrentNode);
    }

    [Fact]
    public void The_player_counts_crosses_takes_the_vault_is_caught_and_goes_on_from_the_vault()
    {
        m_Host.World.SceneManager.LoadScene(StoryCheckpointsScene.Key);
        m_Host.Step(3);
        m_Player = Player.Instance!;
        m_Builder = GameObject.Find("Level Builder")!.GetComponent<LevelMaker>()!;
        var keeper = CheckpointSystem.Instance!;
        var runner = GameObject.Find("Level")!.GetComponent<StoryCheckpointsRunner>()!;
        var squareGuard = m_Builder.EnemyInstances[0];
        var vaultGuard = m_Builder.EnemyInstances[1];
        WaitForTurn();
        Assert.True(keeper.CurrentCheckpointID == 0, string.Join("\n", m_Log.Entries.Select(e => e.Level + " " + e.Text)));
        Assert.Same(N(StartTile), m_Player.CurrentNode);
        // The bridge tiles exist from the start but are inactive until the last data bit is taken.
        Assert.All(BridgeTiles, t => Assert.False(N(t).GameObject.ActiveSelf));

        // The counter's instruction, then 2 left, 1 left, done; the last bit shows the bridge.
        Walk(Key.D, CounterTile);
        // Remembered before the three walks, which give a guard that is allowed to move the turns
        // to do so.
        var vaultGuardAt = vaultGuard.CurrentNode;
        for (int i = 0; i < 3; i++) Walk(Key.D, FirstDataBitTile + i);
        m_Host.Step(2);
        Assert.Equal(new[] { CounterInstruction, CounterProgress, CounterProgress, CounterDone }, m_Overlays.Select(o => o.LocalizationID));
        // The first token is the number of bits left: 3 with the instruction, then 2 and 1, and 0
        // with the closing text.
        Assert.Equal(new object?[] { 3, 2, 1, 0 }, m_Overlays.Select(o => o.CustomTokens![0]));
        Assert.Same(vaultGuardAt, vaultGuard.CurrentNode); // the vault's sector is stopped
        Assert.All(BridgeTiles, t => Assert.True(N(t).GameObject.ActiveSelf));
        // The overlay page stays open after its text, see-through: clicks still reach the tiles.
        var panel = Engine.UI.UIPanel.Instance;
        // A null pick at the centre of the page means no interface element catches the pointer
        // there.
        Assert.Null(panel.Pick(panel.Root.WorldBound.Center));
        // Showing the bridge must also link it to the tile before it, or the player could not step
        // onto it.
        Assert.Same(N(BridgeTiles[0]), N(BridgeTriggerTile).GetNeighbour(Direction.East));
        Walk(Key.D, BridgeTiles[0]);
        Walk(Key.D, BridgeTiles[1]);

        // The vault's checkpoint: from now on only its guard moves.
        Walk(Key.D, VaultCheckpointTile);
        Assert.Equal(1, keeper.CurrentCheckpointID);

        // The camera trigger blends to the vault's view and holds the player until the blend ends.
        var vaultView = VirtualCameraSystem.s_Instance!.m_VirtualCameras[1];
        Walk(Key.D, CameraTile);
        Assert.True(m_Host.StepUntil(() => vaultView.IsLive, 60));
        Assert.True(LevelTurnManager.Instance!.IsPlayerMovementInputBlocked());
        // CanAct includes the movement blocker, so this returns only once the camera trigger has
        // let go, and the blend must be over by then.
        WaitForTurn();
        Assert.False(CameraBrains.Registry.GetActiveBrain(0)!.IsBlending);

        Walk(Key.D, TimelineTile);
        var timelines = N(TimelineTile).GetComponentInChildren<TimelineTrigger>()!;
        Assert.Equal(PlayState.Playing, timelines.m_TimelineDirectors[0]!.State);

        Walk(Key.D, FadeTile);
        var fade = N(FadeTile).GetComponentInChildren<FadeSpriteTrigger>()!;
        m_Host.StepSeconds(0.7f);
        Assert.Equal(1f, FadeSpriteTrigger.GetAlpha(fade.m_SpriteRenderer!), 3);

        // Into the vault guard's lane until it catches the player.
        Walk(Key.D, CrossingTile);
        // Taken after the vault checkpoint is active; the last check compares it again to show
        // this guard stood still through the catch and the resume.
        var squareGuardAt = squareGuard.CurrentNode;
        // The player steps back and forth between the crossing tile and its neighbour until
        // caught. Eight tries bound the loop, so a guard that never comes fails the check below
        // instead of hanging the test.
        for (int tries = 0; tries < 8 && !m_Player.IsDead; tries++)
        {
            // Death also ends the wait, since a dead player may never get another turn.
            if (!m_Host.StepUntil(() => CanAct || m_Player.IsDead, 600)) break;
            if (m_Player.IsDead) break;
            Press(ReferenceEquals(m_Player.CurrentNode, N(CrossingTile)) ? Key.W : Key.S);
            m_Host.StepUntil(() => !m_Player.IsMoving || m_Player.IsDead, 300);
            // The extra frames leave time for the guards to answer the move before the next try.
            m_Host.Step(30);
        }
        Assert.True(m_Player.IsDead, "the vault guard never caught the player");
        Assert.Equal(LevelDirector.LevelEndReason.Death, runner.EndReason);

        // Any key goes on from the vault's checkpoint, with only the vault's guard on the move.
        m_Host.Step(2);
        Press(Key.Space);
        m_Host.Step(2);
        Assert.False(m_Player.IsDead);
        Assert.Equal(1, keeper.CurrentCheckpointID);
        Assert.Same(N(VaultCheckpointTile), m_Player.CurrentNode);
        // Resuming puts the vault guard back on its lane tile, so a single player step is enough
        // to show below that it moves again.
        Assert.Same(N(LaneTile), vaultGuard.CurrentNode);
        Walk(Key.D, CameraTile);
        WaitForTurn();
        Assert.NotSame(N(LaneTile), vaultGuard.CurrentNode);
        Assert.Same(squareGuardAt, squareGuard.CurrentNode);
    }
}

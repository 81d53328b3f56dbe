/*
 * Drives whole levels through the same input a player has and checks tiles, objects and the win on
 * the way. Load registers a level document, loads it as a scene and picks up the player, builder
 * and director that the helpers share. Walk and Click first wait for the player's turn, because
 * input given earlier would not be taken. Tiles and objects are addressed by their index in the
 * builder's lists, so the numbers in a test belong to the level document it loads. The popup
 * listener and the log capture reach beyond one test and are undone in Dispose.
 */
using Engine.Assets;
using Engine.Dialogue;
using Engine.Input;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.Input;
using Nimbrel.LevelEditor;
using Nimbrel.LevelObjects;
using Quillon.Popup;

namespace Nimbrel.Tests.LevelObjects;

/// <summary>The community demo levels played headless in the community-level scene, by keys and clicks, to the win.</summary>
public class DemoPlaythroughTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly CapturingLogSink m_Log = Log.Capture();
    private readonly VirtualInput m_Input;
    /// <summary>
    /// Confirms a popup as soon as it is shown, so none can hold up a level. Kept in a field so
    /// that Dispose removes the very delegate that was added.
    /// </summary>
    private readonly PopupSystem.PopupDelegate m_PopupListener = data => data.PressOk();
    private Player m_Player = null!;
    private LevelMaker m_Builder = null!;
    private LevelDirector m_Director = null!;
    private int m_Victories;

    public DemoPlaythroughTests()
    {
        DefinitionRegistry.RegisterAssembly(typeof(Node).Assembly);
        // The value is thrown away; the property is read before the virtual input device is
        // fetched from the input system.
        _ = NBInput.Input;
        m_Input = InputSystem.Instance.Virtual;
        // The event is static and would keep calling this listener in later tests if Dispose did
        // not remove it.
        PopupSystem.ShowPopupEvent += m_PopupListener;
    }

    public void Dispose()
    {
        PopupSystem.ShowPopupEvent -= m_PopupListener;
        m_Log.Dispose();
    }

    private void Load(string name)
    {
        string key = LevelScene.DocumentPrefix + "levels/community/" + name + ".json";
        Assert.True(LevelScene.RegisterDocument(key));
        m_Host.World.SceneManager.LoadScene(key);
        // Gives the scene a few frames to load and build before the player, builder and director
        // are looked up.
        m_Host.Step(3);
        m_Player = Player.Instance!;
        m_Builder = GameObject.Find("Level Builder")!.GetComponent<LevelMaker>()!;
        m_Director = LevelDirector.Instance!;
        // Counted rather than flagged, so that AssertWon can also catch a victory reported twice.
        m_Director.LevelEndVictoryEvent += () => m_Victories++;
        WaitForTurn();
        Assert.Same(m_Builder.NodeInstances[0], m_Player.CurrentNode);
    }

    /// <summary>
    /// Looks an object up by its place in the builder's list and fails at once if it is not a T,
    /// which catches an index that no longer matches the document.
    /// </summary>
    private T O<T>(int index) where T : LevelMakerObject => Assert.IsAssignableFrom<T>(m_Builder.LevelObjectInstances[index]);

    private Node N(int index) => m_Builder.NodeInstances[index];

    /// <summary>
    /// Having the turn is not enough: the player must also have finished walking and teleporting.
    /// The limit of 600 turns a level that hangs into a failed test.
    /// </summary>
    private void WaitForTurn()
        => Assert.True(m_Host.StepUntil(() => LevelTurnManager.Instance!.HasPlayerInput(false) && !m_Player.IsMoving && !m_Player.IsTeleporting, 600), "the player never got its turn");

    /// <summary>
    /// Takes one step by keyboard and checks where the player ends up. Because it waits until all
    /// movement is over, the expected tile is the final one, including any further walk that the
    /// entered tile sets off.
    /// </summary>
    private void Walk(Key key, int expectedTile)
    {
        WaitForTurn();
        m_Input.Press(key);
        m_Host.Step();
        // Released after a single frame, so that one call means one step and not a run.
        m_Input.Release(key);
        Assert.True(m_Host.StepUntil(() => !m_Player.IsMoving, 300));
        // One more frame after the arrival, before the tile is compared.
        m_Host.Step();
        Assert.Same(N(expectedTile), m_Player.CurrentNode);
    }

    /// <summary>
    /// Hands the object's click collider straight to the click controller, so no pointer position
    /// or camera is involved.
    /// </summary>
    private void Click(LevelMakerObject target)
    {
        WaitForTurn();
        var use = target.GetComponentInChildren<LevelMakerPlayerClickToUseCollider>()!;
        GameObject.Find("Click Controller")!.GetComponent<PlayerClickController>()!.FakeClick(use.GameObject, 0);
        m_Host.Step(2);
    }

    private void Seconds(float s) => m_Host.StepSeconds(s);

    /// <summary>
    /// Steps through a dialogue until neither a line nor a choice is showing. Choices are looked at
    /// first and answered with the first option; otherwise Enter moves on. The cap of 40 rounds
    /// makes a stuck dialogue fail the assertion at the end instead of looping for ever.
    /// </summary>
    private void PlayDialogueThrough()
    {
        var ui = GameObject.FindObjectOfType<DialogueUI>()!;
        var choices = ui.m_MultipleChoicePanel!;
        for (int i = 0; i < 40 && (ui.CurrentSubtitle != null || choices.IsActive); i++)
        {
            if (choices.IsActive) choices.m_ChoiceButtons[0].Press();
            else
            {
                m_Input.Press(Key.Enter);
                m_Host.Step();
                m_Input.Release(Key.Enter);
            }
            Seconds(0.2f);
        }
        Assert.Null(ui.CurrentSubtitle);
    }

    private void AssertWon()
    {
        Assert.True(m_Host.StepUntil(() => m_Director.HasLevelEnded, 300), "the exit never ended the level");
        Assert.Equal(1, m_Victories);
    }

    [Fact]
    public void Demo_switches_opens_its_gates_by_lever_and_floor_button_and_its_exit_by_plate()
    {
        Load("demo_switches");
        Walk(Key.D, 1);
        // Checked before the lever is used, to show that the gate was really shut and the lever is
        // what opens it.
        Assert.False(N(2).CanEnter(Direction.East));
        Click(O<Switch>(1));
        // Long enough for the gate to finish opening before it is checked.
        Seconds(0.6f);
        Assert.True(O<Gate>(2).IsEnabled);
        Walk(Key.D, 2);
        Walk(Key.D, 3); // the floor button
        Seconds(0.6f);
        Assert.True(O<Gate>(4).IsEnabled);
        Walk(Key.D, 4);
        Walk(Key.D, 5); // the plate switches the exit on
        Seconds(0.6f);
        Assert.True(O<Exit>(6).IsEnabled);
        Walk(Key.D, 6);
        AssertWon();
    }

    [Fact]
    public void Demo_teleports_hops_once_and_rides_the_tile_mover_to_the_exit()
    {
        Load("demo_teleports");
        Walk(Key.D, 1);
        // Covers the hop from tile 1 to tile 2, which begins by itself on arrival.
        Seconds(1.3f);
        WaitForTurn();
        Assert.Same(N(2), m_Player.CurrentNode); // not sent back by the teleport there
        Walk(Key.D, 3);
        Seconds(0.6f);
        WaitForTurn();
        // Tile 3 itself has moved, carrying the player, so its position is checked and not just
        // the tile the player stands on.
        Assert.Equal(16f, N(3).Transform.Position.X);
        Walk(Key.D, 4);
        AssertWon();
    }

    [Fact]
    public void Played_outside_the_editor_a_level_shows_no_target_rings_or_mover_arrows()
    {
        Load("demo_teleports");
        var overlays = m_Builder.LevelObjectInstances.SelectMany(o => o.ObjectInfo!.m_AllVisuals).ToList();
        var rings = overlays.OfType<Nimbrel.LevelEditor.ObjectTeleportVisuals>().Select(v => v.m_TargetNodeLocation!.GameObject).ToList();
        var arrows = overlays.OfType<Nimbrel.LevelEditor.ObjectTileMoverVisuals>().Select(v => v.m_ArrowRectTransform!.GameObject).ToList();
        // The counts come first because a check over an empty list would pass without testing
        // anything.
        Assert.Equal((2, 1), (rings.Count, arrows.Count));
        Assert.All(rings.Concat(arrows), go => Assert.False(go.ActiveInHierarchy));
    }

    [Fact]
    public void Demo_everything_uses_every_object_and_wins()
    {
        Load("demo_everything");
        var checkpoint = O<LevelMakerCheckpoint>(0);
        Assert.True(checkpoint.m_TakenPose!.IsOn); // taken: the level started there
        Walk(Key.D, 1);
        Click(O<Switch>(2));
        Seconds(0.6f);
        Walk(Key.D, 2);
        int coins = 0;
        // Only a pickup by the player is counted; one by another character would add 0.
        O<Pickup>(4).PickupEvent += (_, c) => coins += ReferenceEquals(c, m_Player) ? 1 : 0;
        Walk(Key.D, 3); // the coin
        Assert.Equal(1, coins);
        Assert.False(O<Pickup>(4).GameObject.ActiveSelf);
        Walk(Key.D, 4); // the floor button lets the item gate's key appear
        var itemGate = O<ItemGate>(6);
        // At 0.7 seconds the key is showing but the gate still blocks. It opens within the further
        // second waited below.
        Seconds(0.7f);
        Assert.True(itemGate.m_ItemPose!.IsOn);
        Assert.False(N(5).CanEnter(Direction.East));
        Seconds(1f);
        Assert.True(itemGate.IsEnabled);
        Walk(Key.D, 5);
        Walk(Key.D, 6); // the teleport
        Seconds(1.3f);
        WaitForTurn();
        Assert.Same(N(7), m_Player.CurrentNode);
        Walk(Key.W, 8); // the plate holds its gate open while the player stands on it
        Seconds(0.6f);
        Assert.True(O<Gate>(10).IsEnabled);
        // Asked apart from CanEnter, which stays false for another reason and so could not show
        // that the gate is open.
        Assert.False(N(8).HasCharacterBlockers(Direction.North));
        Assert.False(N(8).CanEnter(Direction.North)); // the server rack beyond blocks its tile
        // Stepping off the plate must shut the gate again, unlike the floor buttons, which are
        // pressed once.
        Walk(Key.S, 7);
        Seconds(0.6f);
        Assert.False(O<Gate>(10).IsEnabled);
        Walk(Key.D, 9); // the floor button sends the tile mover
        Seconds(0.6f);
        WaitForTurn();
        Assert.Equal(36f, N(9).Transform.Position.X);
        Walk(Key.D, 10); // the lift rises three tiles
        Seconds(0.6f);
        Assert.True(O<TileMoverElevator>(14).m_GatePose!.IsOn);
        WaitForTurn();
        Assert.Equal(24f, N(10).Transform.Position.Z);
        Assert.False(N(11).CanEnter(Direction.West)); // the wall
        Walk(Key.W, 11);
        AssertWon();
    }

    [Fact]
    public void Demo_everythings_hints_each_do_their_job_along_the_northern_row()
    {
        Load("demo_everything");
        // Offsets are added to these two bases. The first key press goes from tile 0 to tile 14,
        // and the arrow there walks the player on, so the step ends on tile 15.
        const int row = 14, hint = 17; // the first tile and the first object of the hint row
        // One step north onto the walk arrow, which walks the player on by one more tile.
        Walk(Key.W, row + 1);
        // The forced walk must not leave the player's movement blocked once it is over.
        Assert.False(LevelTurnManager.Instance!.IsPlayerMovementInputBlocked());
        // The use hint (entered by the arrow's walk) and the mouse hint vanish.
        Seconds(0.2f);
        var use = O<InteractIconTrigger>(hint + 1);
        Assert.False(use.IsActive);
        Assert.False(use.m_IconTransform!.GameObject.ActiveSelf);
        Walk(Key.W, row + 2);
        Seconds(0.4f);
        Assert.False(O<MouseIconTrigger>(hint + 2).m_MouseIcon!.GameObject.ActiveSelf);
        // Each tip post starts its dialogue once and goes off; Enter plays it through, the first option is taken.
        var started = new List<string>();
        // A named local function, so that the same handler can be taken off the static event in
        // the finally block, even when an assertion fails.
        void Started(DialogueTree tree) => started.Add(tree.name);
        DialogueTree.OnDialogueStarted += Started;
        try
        {
            // One offset serves both lists: for 3, the tile is 14 + 3 = 17 and the trigger is
            // object 17 + 3 = 20.
            foreach (var (tile, dialogue) in new[] { (3, "dlg_lm_tip_password"), (4, "dlg_lm_tip_phishing"), (5, "dlg_lm_tip_privacy") })
            {
                Walk(Key.W, row + tile);
                Assert.Equal(dialogue, started[^1]);
                Assert.False(O<DialogueTrigger>(hint + tile).IsEnabled);
                // The dialogue has to be finished before the next step, since Walk waits for the
                // player's turn.
                PlayDialogueThrough();
            }
        }
        finally { DialogueTree.OnDialogueStarted -= Started; }
        Assert.Equal(3, started.Count);
        var party = GameObject.Find("Level")!.GetComponent<CelebrationListener>()!;
        Walk(Key.W, row + 6);
        Assert.Equal(1, party.CelebrationCount);
        // Remembered before the next tile swaps the player's figure, so that the tile after it can
        // be shown to bring back the same animator and not a new one.
        var own = m_Player.m_Animator;
        Walk(Key.W, row + 7);
        Assert.StartsWith("Raziz", m_Player.m_Animator!.GameObject.Name, StringComparison.Ordinal);
        Walk(Key.W, row + 8);
        Assert.Same(own, m_Player.m_Animator);
        Walk(Key.W, row + 9);
        var track = Nimbrel.Audio.AudioLoopManager.Instance!.GetAudioLoop(Nimbrel.Audio.AudioTrackSettings.TrackID.TRACK_1)!;
        // Both the clip and the playing state are awaited, because a clip can be assigned to a
        // source before it plays.
        Assert.True(m_Host.StepUntil(() => track.AudioSource.Clip?.Name == "music_tension" && track.AudioSource.IsPlaying, 120),
            "the speaker box did not start music_tension: " + track.AudioSource.Clip?.Name);
    }
}

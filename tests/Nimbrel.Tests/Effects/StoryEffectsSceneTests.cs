/*
 * Plays the whole story-effects scene as a user would, with virtual key presses and mouse clicks,
 * and checks what each station shows. The constructor prepares definitions, input and the scene;
 * the single test loads it, waits until its texts are ready and walks tile by tile through WalkTo.
 * Stations depend on the ones before, because a walk only moves one tile onward and the game state
 * carries over. Waits are in game time or bounded frame counts, so a stuck turn fails instead of
 * hanging. Error logs are checked after loading and again at the end.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Input;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.Demo;
using Nimbrel.Input;
using Nimbrel.LevelEditor;
using Nimbrel.LevelObjects;
using static Nimbrel.Demo.StoryEffectsScene;
using Key = Engine.Input.Key;

namespace Nimbrel.Tests.Effects;

/// <summary>The story-effects scene walked headless by keys and clicks, station by station.</summary>
public class StoryEffectsSceneTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    /// <summary>
    /// Field initializers run before the constructor body, so errors logged during registration and
    /// loading are captured too.
    /// </summary>
    private readonly CapturingLogSink m_Log = Log.Capture();
    private readonly VirtualInput m_Input;
    private Player m_Player = null!;
    private LevelMaker m_Builder = null!;

    /// <summary>
    /// The input property is read only for its side effect, before the virtual device is fetched.
    /// Register comes from the static import of the scene class and must run before the scene is
    /// loaded by key.
    /// </summary>
    public StoryEffectsSceneTests()
    {
        DefinitionRegistry.RegisterAssembly(typeof(Node).Assembly);
        _ = NBInput.Input;
        m_Input = InputSystem.Instance.Virtual;
        Register();
    }

    public void Dispose() => m_Log.Dispose();

    private Node N(int i) => m_Builder.NodeInstances[i];

    /// <summary>
    /// Being the player's turn is not enough: movement must also be unblocked and the last step
    /// finished, or a key press could go unused.
    /// </summary>
    private bool CanAct => LevelTurnManager.Instance!.HasPlayerInput(false) && !LevelTurnManager.Instance.IsPlayerMovementInputBlocked() && !m_Player.IsMoving;

    /// <summary>
    /// Presses D for one frame, which takes the player one tile further. The tile number does not
    /// steer anything; it is the expected arrival, so callers must pass the next tile in the row.
    /// Up to 600 frames are allowed for the turn to come back and 300 for the move.
    /// </summary>
    private void WalkTo(int tile)
    {
        Assert.True(m_Host.StepUntil(() => CanAct, 600), "the player never got its turn");
        m_Input.Press(Key.D);
        m_Host.Step();
        m_Input.Release(Key.D);
        Assert.True(m_Host.StepUntil(() => !m_Player.IsMoving, 300));
        m_Host.Step(2);
        Assert.Same(N(tile), m_Player.CurrentNode);
    }

    /// <summary>
    /// Aims one unit above the target's origin and projects that point anew for each click, as the
    /// camera may have moved. Press and release fall in separate frames so that the game sees the
    /// button held for one.
    /// </summary>
    private void ClickOn(GameObject target)
    {
        var p = Camera.Main!.WorldToScreenPoint(target.Transform.Position + new Vector3(0, 1f, 0));
        m_Input.PointerMoved(new Vector2(p.X, p.Y));
        m_Input.MouseButtonDown(MouseButton.Left);
        m_Host.Step();
        m_Input.MouseButtonUp(MouseButton.Left);
        m_Host.Step();
    }

    private static T Find<T>(string name) where T : class => GameObject.Find(name)!.GetComponent<T>()!;

    /// <summary>
    /// The null-forgiving marks check nothing at run time: a missing object or label ends the test
    /// with a null reference exception.
    /// </summary>
    private static string Text(string name) => GameObject.Find(name)!.GetComponent<ScreenText>()!.Text;

    [Fact]
    public void The_player_walks_every_station_and_each_does_its_part()
    {
        m_Host.World.SceneManager.LoadScene(StoryEffectsScene.Key);
        m_Host.Step(3);
        m_Player = Player.Instance!;
        m_Builder = GameObject.Find("Level Builder")!.GetComponent<LevelMaker>()!;
        var runner = GameObject.Find("Level")!.GetComponent<StoryEffectsRunner>()!;
        // Station texts are compared further down, so the walk waits for them first. This can use
        // up some seconds of the countdown, which is why the timer may already show 09:5x.
        Assert.True(m_Host.StepUntil(() => runner.TextsReady, 300));
        Assert.Empty(m_Log.OfLevel(LogLevel.Error));
        Assert.Matches("^(10:00|09:5[0-9])$", runner.Timer!.m_TimerText!.Text);
        Assert.Equal(DoorClosed, runner.Door!.GetDrawColor());

        // The guard dissolves out and back while the player stands at the start.
        float most = 0f;
        // Keeps the highest value because the guard comes back again within these 240 frames; the
        // last value alone would say nothing. It has to reach exactly 1.
        for (int i = 0; i < 240; i++) { m_Host.Step(); most = MathF.Max(most, runner.Guard!.m_DissolveRenderers[0].GetDrawMaterial(0)!.GetFloat("_TeleportTime")); }
        Assert.Equal(1f, most);

        WalkTo(DissolveTile);
        WalkTo(PropTile);
        var statue = GameObject.Find("Statue")!.Transform;
        m_Host.StepSeconds(0.75f);
        Assert.InRange(Rotation.ToEuler(statue.Rotation).Y, 20f, 110f); // turning toward 120 on the rotator track
        WalkTo(MaterialsTile);
        WalkTo(DoorTile);
        m_Host.StepSeconds(0.2f);
        Assert.Equal(DoorOpen, runner.Door.GetDrawColor());
        Assert.NotEqual("10:00", runner.Timer.m_TimerText.Text);
        Assert.StartsWith("09:", runner.Timer.m_TimerText.Text, StringComparison.Ordinal);

        // Relies on the tile constants from TimerTile to PuzzleTile being consecutive, since a
        // walk covers one tile.
        for (int tile = TimerTile; tile <= PuzzleTile; tile++) WalkTo(tile);
        Assert.Equal(new[] { "Z", "26", "11010" }, new[] { "Letter letter", "Letter number", "Letter binary" }.Select(Text));
        Assert.Equal(4, GameObject.Find("Sorted Columns")!.GetComponent<AssignmentSortTexts>()!.m_TextComponents.Count(t => t.Text.Length > 0));
        Assert.NotEmpty(Text("Random Text"));
        Assert.Equal(ReverseText.ReverseString(Quillon.Localization.LocalizationManager.GetText(TextPrefix + "REVERSE")), Text("Reversed"));
        // Guards the comparison above, which two empty strings would also satisfy.
        Assert.NotEmpty(Text("Reversed"));

        WalkTo(HackTile);
        var zevoro = GameObject.Find("Zevoro")!;
        int fired = 0;
        runner.Hack!.m_HackEvent.AddListener(() => fired++);
        // Four clicks with 0.6 s between them must raise the event once in total. The listener is
        // added beforehand so that an early event would be counted as well.
        for (int click = 1; click <= 4; click++)
        {
            ClickOn(zevoro);
            m_Host.StepSeconds(0.6f);
        }
        Assert.Equal(1, fired);
        Assert.False(runner.HackProgress!.GameObject.ActiveSelf);
        // Time for the view to return to the follow camera before the next walk.
        m_Host.StepSeconds(1.5f);
        Assert.True(runner.FollowCamera!.IsLive);

        WalkTo(HealthTile);
        m_Host.StepSeconds(0.6f);
        Assert.Equal(50, runner.Healthbar!.Health);
        Assert.True(runner.Healthbar.m_Visuals!.ActiveSelf);
        Assert.Equal(-200f, runner.Healthbar.m_Healthbar!.AnchoredPosition.X, 1);

        WalkTo(TelescopeTile);
        var seen = new List<string>();
        TelescopeTrigger.OnObjectEnteredView += o => seen.Add(o.Name);
        m_Host.StepSeconds(11f);
        // Distinct keeps the order of first sight, so an object may enter the view repeatedly but
        // the three must first appear in this order.
        Assert.Equal(new[] { "Sky Object 1", "Sky Object 2", "Sky Object 3" }, seen.Distinct());
        m_Host.StepSeconds(1f);
        Assert.True(runner.FollowCamera.IsLive);

        // Both hints shrink to nothing when their tile is entered. The difference shows later,
        // when the player has moved on: the second is back at full size and the first stays gone.
        var onceHint = runner.Hints[0];
        var backHint = runner.Hints[1];
        WalkTo(HintTile);
        m_Host.StepSeconds(1.3f);
        Assert.Equal(Vector3.Zero, onceHint.Transform.LocalScale);
        WalkTo(StayingHintTile);
        m_Host.StepSeconds(1.3f);
        Assert.Equal(Vector3.Zero, backHint.Transform.LocalScale);
        WalkTo(LampTile);
        m_Host.StepSeconds(1.5f);
        Assert.Equal(Vector3.One, backHint.Transform.LocalScale); // back when the player left its tile
        Assert.Equal(Vector3.Zero, onceHint.Transform.LocalScale);
        var lamps = runner.Lamps!.m_Children.Select(c => c.GetComponent<DemoLamp>()!.m_IsEnabled).ToArray();
        // Reaching the lamp tile has switched on the first lamp only.
        Assert.Equal(new[] { true, false, false, false }, lamps);
        Assert.Empty(m_Log.OfLevel(LogLevel.Error));
    }
}

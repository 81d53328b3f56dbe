using Engine.Assets;
using Engine.Input;
using Engine.Rendering;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.Demo;
using Nimbrel.Input;
using Nimbrel.LevelObjects;
using Quillon.Popup;

namespace Nimbrel.Tests.LevelObjects;

/// <summary>The story-props scene played headless by keys, meeting every component object on the way to the exit.</summary>
public class StoryPropsPlaythroughTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly CapturingLogSink m_Log = Log.Capture();
    private readonly VirtualInput m_Input;
    private readonly PopupSystem.PopupDelegate m_PopupListener = data => data.PressOk();
    private Player m_Player = null!;
    private StoryPropsRunner m_Runner = null!;

    public StoryPropsPlaythroughTests()
    {
        DefinitionRegistry.RegisterAssembly(typeof(Node).Assembly);
        _ = NBInput.Input;
        m_Input = InputSystem.Instance.Virtual;
        PopupSystem.ShowPopupEvent += m_PopupListener;
        StoryPropsScene.Register();
    }

    public void Dispose()
    {
        PopupSystem.ShowPopupEvent -= m_PopupListener;
        m_Log.Dispose();
    }

    private Node N((int, int) cell) => m_Runner.Nodes[cell];

    private void WaitForTurn()
        => Assert.True(m_Host.StepUntil(() => LevelTurnManager.Instance!.HasPlayerInput(false) && !m_Player.IsMoving && !m_Player.IsTeleporting, 900), "the player never got its turn");

    private void Press(Key key)
    {
        WaitForTurn();
        m_Input.Press(key);
        m_Host.Step();
        m_Input.Release(key);
        m_Host.Step();
        Assert.True(m_Host.StepUntil(() => !m_Player.IsMoving, 300));
        m_Host.Step();
    }

    private void Walk(Key key, (int, int) expected)
    {
        Press(key);
        Assert.Same(N(expected), m_Player.CurrentNode);
    }

    private void Seconds(float s) => m_Host.StepSeconds(s);

    private string? WornHat => m_Runner.Avatars!.GetEquippedAttribute(StoryPropsScene.HatSlot)?.ReferenceID;

    [Fact]
    public void Every_component_object_does_its_job_on_the_way_to_the_exit()
    {
        m_Host.World.SceneManager.LoadScene(StoryPropsScene.Key);
        m_Host.Step(3);
        m_Player = Player.Instance!;
        m_Runner = GameObject.Find("Level")!.GetComponent<StoryPropsRunner>()!;
        WaitForTurn();
        Assert.Same(N(StoryPropsScene.Start), m_Player.CurrentNode);
        Assert.Equal("hat_cap_sky", WornHat);
        Assert.True(m_Host.StepUntil(() => m_Player.m_BugSwarm!.ActiveBugCount == 2, 100));

        // The lever opens the door that closed its west side.
        Walk(Key.D, StoryPropsScene.Lever);
        Walk(Key.D, StoryPropsScene.Lever);
        Press(Key.Space);
        Seconds(0.5f);
        Assert.Equal("Open", m_Runner.Door!.CurrentState!.Name);
        Walk(Key.D, StoryPropsScene.Door);

        // The data block is kept in the level record at once.
        Walk(Key.D, StoryPropsScene.DataBlock);
        Assert.Equal(1, m_Runner.Inventory!.GetItemAmount(StoryPropsScene.DataBlockItem));
        Assert.True(LevelDirector.Instance!.GetLevelSaveData()!.IsPickupCollected(StoryPropsScene.DataBlockKey));

        // The gate asks 3 databits: short, it blinks and stays shut; paid, it opens.
        Walk(Key.D, StoryPropsScene.Terminal);
        Assert.Equal("3", m_Runner.Gate!.CostTextField!.Text);
        Press(Key.Space);
        Assert.True(m_Runner.Gate.IsBlinking);
        Assert.Equal("UI_STORY_PROPS_SHORT", m_Runner.CaptionId);
        Walk(Key.D, StoryPropsScene.Terminal);
        Walk(Key.W, StoryPropsScene.Databits);
        Assert.Equal(3, m_Runner.Inventory.GetItemAmount(StoryPropsScene.MoneyItem));
        Walk(Key.S, StoryPropsScene.Terminal);
        Seconds(2f);
        Press(Key.Space);
        Seconds(0.3f);
        Assert.Equal(0, m_Runner.Inventory.GetItemAmount(StoryPropsScene.MoneyItem));
        Walk(Key.D, StoryPropsScene.Gate);

        // The moving tile carries the player to its stop along its dotted path.
        Assert.Equal(3, GameObject.Find("Tile Mover")!.GetComponent<LevelObjectTileMoverPathVisual>()!.PathVisuals.Count);
        Walk(Key.D, StoryPropsScene.Mover);
        Seconds(1.2f);
        WaitForTurn();
        Assert.Equal(StoryPropsScene.CellPosition(StoryPropsScene.MoverStop), N(StoryPropsScene.Mover).Transform.Position);
        Assert.Equal(1, m_Runner.Mover!.TargetIndex);

        // The teleporter sends the player over the gap; the arrows walk it on.
        Press(Key.A);
        Assert.True(m_Host.StepUntil(() => ReferenceEquals(m_Player.CurrentNode, N(StoryPropsScene.TeleportTarget)), 300));
        WaitForTurn();
        Assert.Equal(Direction.West, m_Player.Direction);
        Walk(Key.A, StoryPropsScene.Autowalk);
        Assert.True(m_Host.StepUntil(() => ReferenceEquals(m_Player.CurrentNode, N(StoryPropsScene.AutowalkEnd)) && !m_Player.IsMoving, 300));

        // Two hats of one slot swap the worn hat and bring each other back.
        Walk(Key.W, StoryPropsScene.BlueHat);
        Assert.Equal("hat_blue", WornHat);
        Walk(Key.A, StoryPropsScene.RedHat);
        Assert.Equal("hat_red", WornHat);
        m_Host.Step();
        Assert.True(m_Runner.Hats[0].Active);
        Walk(Key.D, StoryPropsScene.BlueHat);
        Assert.Equal("hat_blue", WornHat);
        Assert.True(m_Runner.Hats[1].Active);

        // The walk spot walks the player under the weight, which squashes one bug off its head.
        Walk(Key.D, StoryPropsScene.WalkToNode);
        Assert.True(m_Host.StepUntil(() => ReferenceEquals(m_Player.CurrentNode, N(StoryPropsScene.Crusher)) && !m_Player.IsMoving, 300));
        Assert.True(m_Host.StepUntil(() => m_Player.m_BugSwarm!.ActiveBugCount == 1, 200));
        Assert.False(LevelTurnManager.Instance!.PlayerMovementInputBlocker.IsBlocked);
        Seconds(2.5f);

        // The booth makes the player Raziz the robot.
        Walk(Key.D, StoryPropsScene.Booth);
        Seconds(0.5f);
        Assert.Equal("Raziz Model(Clone)", m_Player.Animator!.GameObject.Name);

        // The clicker counts each press; at 5 the confetti flies.
        Walk(Key.D, StoryPropsScene.Clicker);
        var spray = GameObject.Find("Confetti")!.GetComponent<LevelObjectParticleSpray>()!;
        while (m_Runner.Clicker!.Counter < StoryPropsScene.ClickerTarget) Press(Key.Space);
        Assert.True(spray.m_SprayParticle!.GameObject.ActiveSelf || spray.m_FireWorkParticles[0].GameObject.ActiveSelf);

        // Three shots of the cannon count down to the last door.
        Walk(Key.W, StoryPropsScene.Cannon);
        Walk(Key.A, StoryPropsScene.Cannon);
        for (int i = 0; i < StoryPropsScene.CannonShots; i++) Press(Key.Space);
        Assert.Equal(3, m_Runner.Cannon!.CannonBallPool.Count(b => b.Ball!.ActiveSelf));
        Assert.Equal("Open", m_Runner.LastDoor!.CurrentState!.Name);

        // The camera trigger blends to the close view and holds the walk while it blends; the exit wins.
        Walk(Key.A, StoryPropsScene.LastDoor);
        m_Input.Press(Key.A);
        m_Host.Step();
        m_Input.Release(Key.A);
        Assert.True(m_Host.StepUntil(() => LevelTurnManager.Instance!.PlayerMovementInputBlocker.ActiveKeys.Contains(LevelObjectCameraTrigger.c_BlendBlockerKey), 120));
        Assert.Same(N(StoryPropsScene.CameraTrigger), m_Player.CurrentNode);
        var brain = Camera.Main!.GetComponent<CameraBrain>()!;
        Assert.Same(m_Runner.CloseUp, brain.ActiveVirtualCamera);
        m_Host.Step(2);
        Assert.True(brain.IsBlending);
        m_Input.Press(Key.A);
        m_Host.Step();
        m_Input.Release(Key.A);
        m_Host.Step(3);
        Assert.Same(N(StoryPropsScene.CameraTrigger), m_Player.CurrentNode);
        Assert.False(m_Player.IsMoving);
        Assert.True(m_Host.StepUntil(() => !LevelTurnManager.Instance!.PlayerMovementInputBlocker.IsBlocked, 120));
        Assert.False(brain.IsBlending);
        Walk(Key.A, StoryPropsScene.Exit);
        Assert.True(m_Host.StepUntil(() => m_Runner.Won, 120));
        Assert.Equal("UI_STORY_PROPS_WON", m_Runner.CaptionId);
        Assert.Empty(m_Log.OfLevel(LogLevel.Error));
    }
}

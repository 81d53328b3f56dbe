/*
 * Builds the smallest playable level for player tests without a window, and gives them shortcuts
 * to drive it. The constructor sets up the host, then the scene objects, runs the caller's setup
 * hook and one step, and then starts the level unless told not to. After that a test presses keys
 * or calls the player directly and uses the wait helpers to step the host until a state is
 * reached.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Input;
using Engine.Rendering;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.Demo;
using Nimbrel.Input;

namespace Nimbrel.Tests.Core;

/// <summary>
/// A headless level: director, turn manager, a tile grid, a camera looking north and the player on (0, 0).
/// With <c>animated</c> the player gets the demo's model animator (0.8 s intro, stomp impact at 0.3 s).
/// </summary>
internal sealed class PlayerLevelRig
{
    public PlayerLevelRig(int w = 3, int h = 3, string[]? rows = null, bool animated = false, bool start = true, Action<PlayerLevelRig>? setup = null)
    {
        Host = new HeadlessHost();
        // The value is discarded, so this read matters only for what the getter does; it comes
        // before the virtual input is fetched.
        _ = NBInput.Input;
        Input = InputSystem.Instance.Virtual;
        var level = new GameObject("Level");
        Director = level.AddComponent<LevelDirector>();
        Turns = level.AddComponent<LevelTurnManager>();
        Grid = GraphFixture.Grid(w, h, null, rows);

        var cameraObject = new GameObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(4, 20, -12);
        cameraObject.Transform.LookAt(new Vector3(4, 0, 4));
        Camera = cameraObject.AddComponent<Camera>();

        var go = new GameObject("Player");
        if (animated)
        {
            var model = new GameObject("Model", go.Transform);
            Animator = model.AddComponent<Animator>();
            Animator.Controller = PlayerFigure.AnimatorController();
            model.AddComponent<PlayerAnimationEventForwarder>();
        }
        Player = go.AddComponent<Player>();
        Player.m_Animator = Animator;
        Player.m_Faction = DemoLevel.PlayerFaction;
        Player.StartNode = Grid[0, 0];
        Player.StartDirection = Direction.North;
        // Runs before the first step, so whatever a test adds here goes through that step together
        // with the player.
        setup?.Invoke(this);
        Host.Step();
        // With start false the director is not initialised here, and the constructor does not wait
        // for a turn.
        if (!start) return;
        Director.Initialize(true);
        WaitForInput();
    }

    public HeadlessHost Host { get; }
    public VirtualInput Input { get; }
    public LevelDirector Director { get; }
    public LevelTurnManager Turns { get; }
    public Node?[,] Grid { get; }
    public Camera Camera { get; }
    public Player Player { get; }
    public Animator? Animator { get; }

    public Node N(int x, int z) => Grid[x, z]!;

    public bool CanAct => Turns.HasPlayerInput(Player.CanIgnoreEnemyMovement()) && !Player.IsMoving;

    public void WaitForInput()
    {
        // The limit of 600 steps turns a level that never hands over the turn into an exception
        // instead of an endless loop.
        if (!Host.StepUntil(() => CanAct, 600)) throw new InvalidOperationException("the player never got its turn");
    }

    public void WaitForArrival()
    {
        if (!Host.StepUntil(() => !Player.IsMoving, 600)) throw new InvalidOperationException("the player never arrived");
    }

    /// <summary>Presses a key for one frame.</summary>
    public void Tap(Key key)
    {
        // Press and release each get a step of their own, so the game sees both changes.
        Input.Press(key);
        Host.Step();
        Input.Release(key);
        Host.Step();
    }

    public T MakeCharacter<T>(string name, Node node, FactionTypeDefinition? faction, bool blocks = false) where T : Character, new()
    {
        var c = GraphFixture.MakeCharacter<T>(name, node, blocks);
        c.m_Faction = faction;
        return c;
    }
}

using Engine.Assets;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.Input;
using Nimbrel.LevelEditor;
using Nimbrel.LevelObjects;
using Protocol.Json;

namespace Nimbrel.Tests.LevelObjects;

/// <summary>
/// A custom level built from a document with the content catalogue: director, turn manager, checkpoint keeper,
/// and the player (of the catalogue's player faction) on a chosen tile.
/// </summary>
internal sealed class PlaceableRig : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly CapturingLogSink Log = Engine.Runtime.Log.Capture();
    public readonly LevelDirector Director;
    public readonly LevelTurnManager Turns;
    public readonly LevelMaker Builder;
    public readonly CheckpointSystem Checkpoints;
    public readonly Player Player;
    public readonly FactionTypeDefinition PlayerFaction;

    /// <param name="start">The player's tile by global index; -1 takes the first checkpoint's tile.</param>
    /// <param name="animated">Gives the player a model with the player's animator (for model swaps).</param>
    public PlaceableRig(string document, int start = -1, bool startLevel = true, bool animated = false)
    {
        DefinitionRegistry.RegisterAssembly(typeof(Node).Assembly);
        _ = NBInput.Input;
        var level = new GameObject("Level");
        Director = level.AddComponent<LevelDirector>();
        Turns = level.AddComponent<LevelTurnManager>();
        Checkpoints = new GameObject("Checkpoint System").AddComponent<CheckpointSystem>();
        var go = new GameObject("Level Builder");
        go.SetActive(false);
        Builder = go.AddComponent<LevelMaker>();
        Builder.m_LevelMakerSettings = LevelMakerCatalogueDefinition.LoadSettings();
        Builder.m_CheckpointSystem = Checkpoints;
        go.SetActive(true);
        if (!Builder.ImportSectors(JsonNode.Parse(document)))
            throw new InvalidOperationException(string.Join("\n", Log.OfLevel(LogLevel.Error).Select(e => e.Text)));
        PlayerFaction = Definitions.Get<FactionTypeDefinition>(FactionTypeDefinition.PlayerFactionKey)!;
        var startNode = start >= 0 ? Builder.NodeInstances[start] : Checkpoints.LevelMakerCheckpoints[0].Node!;
        var p = new GameObject("Player");
        p.Transform.Position = startNode.GetPosition();
        Player = p.AddComponent<Player>();
        Player.m_Faction = PlayerFaction;
        Player.m_Inventory = p.AddComponent<Inventory>();
        Player.StartNode = startNode;
        Player.StartDirection = Direction.North;
        if (animated)
        {
            var model = new GameObject("Model", p.Transform);
            Player.m_Animator = model.AddComponent<Engine.Animation.Animator>();
            Player.m_Animator.Controller = PlayerFigure.AnimatorController();
            model.AddComponent<PlayerAnimationEventForwarder>();
        }
        Host.Step();
        if (!startLevel) return;
        Director.Initialize(true);
        WaitForInput();
    }

    public Node N(int globalIndex) => Builder.NodeInstances[globalIndex];

    public T O<T>(int globalIndex) where T : LevelMakerObject => (T)Builder.LevelObjectInstances[globalIndex];

    public bool CanAct => Turns.HasPlayerInput(false) && !Player.IsMoving;

    public void WaitForInput()
    {
        if (!Host.StepUntil(() => CanAct, 600)) throw new InvalidOperationException("the player never got its turn");
    }

    /// <summary>One step in a direction, then frames until the player may act again.</summary>
    public void Walk(Direction direction)
    {
        WaitForInput();
        if (!Player.Move(direction)) throw new InvalidOperationException("the player could not move " + direction + " from " + Player.CurrentNode?.Name);
        Host.StepUntil(() => !Player.IsMoving, 600);
        WaitForInput();
    }

    /// <summary>As a click on an object of the player's tile: the player uses it.</summary>
    public void Use(LevelMakerObject target)
    {
        WaitForInput();
        Player.RegisteredUserOnScreenInput(target);
        Host.Step();
        WaitForInput();
    }

    /// <summary>The sector reset, as the checkpoint keeper runs it.</summary>
    public void ResetSectors() => Director.RunWhileResetting(() =>
    {
        foreach (var s in Builder.GetComponentsInChildren<LevelSector>()) s.ResetLevelSector();
    });

    public void Seconds(float seconds) => Host.StepSeconds(seconds);

    public IReadOnlyList<string> Warnings => Log.OfLevel(LogLevel.Warning).Select(e => e.Text).ToList();

    public void Dispose() => Log.Dispose();
}

using System.Text;
using Engine.Tweening;
using Nimbrel.LevelEditor;
using Protocol.Json;

namespace Nimbrel.Core;

/// <summary>
/// Base of the level's opponents: initialised when its sector starts, one <see cref="DoEnemyTurn"/> per enemy
/// turn, deinitialised when the sector stops, reset with the level, and a tweened move from node to node.
/// </summary>
public abstract class Enemy : Character
{
    public enum EnemyTypes { Guard = 0, Hacker = 1, HackPawn = 2, Miner = 3, BugEnemy = 4 }

    public bool m_IsInitialized;
    public bool m_CanPatrol = true;
    protected bool m_CanPatrolOnReset = true;
    public float m_MovementTime = 0.3f;
    public bool m_IsStompable;
    // Kept and replayed for every step: a new tween per step would be garbage for every enemy every turn.
    private Tweener<System.Numerics.Vector3>? m_MoveTween;
    private float m_MoveTweenDuration;
    private Action? m_OnMoveTweenComplete;

    public bool IsInitialized => m_IsInitialized;
    public bool CanPatrol => m_CanPatrol;

    /// <summary>The player lands on this enemy with a stomp instead of walking onto it.</summary>
    public bool IsStompable => m_IsStompable;

    /// <summary>The move tween under way, if any.</summary>
    public Tween? MoveTween => m_MoveTween is { IsPlaying: true } ? m_MoveTween : null;

    public abstract EnemyTypes EnemyType { get; }

    protected override void OnCreated()
    {
        base.OnCreated();
        m_CanPatrolOnReset = m_CanPatrol;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        Deinitialize();
    }

    /// <summary>The sector calls this one frame after it starts.</summary>
    public virtual void Initialize() { }

    public virtual void Deinitialize()
    {
        m_CanPatrol = false;
        KillMoveTween();
    }

    public abstract void DoEnemyTurn();

    public override bool CanMove() => m_CanPatrol && base.CanMove();

    public override bool MoveToNode(Node? node, Direction direction, bool skipAnimation)
    {
        if (!base.MoveToNode(node, direction, skipAnimation)) return false;
        var position = node!.GetPosition();
        if (skipAnimation) return true;
        KillMoveTween();
        if (m_MoveTween is { IsActive: true } && m_MoveTweenDuration == m_MovementTime && m_MoveTween.RestartTowards(position)) return true;
        m_MoveTween?.Kill(false);
        m_OnMoveTweenComplete ??= OnMoveTweenComplete;
        m_MoveTween = Transform.TweenPosition(position, m_MovementTime).SetAutoKill(false).OnComplete(m_OnMoveTweenComplete);
        m_MoveTweenDuration = m_MovementTime;
        return true;
    }

    private void OnMoveTweenComplete() => OnMoveEnd(false);

    public override void OnMoveEnd(bool skipAnimation)
    {
        // A move ended some other way (a snap, or a walker without animation) must not end again when the tween does.
        KillMoveTween();
        base.OnMoveEnd(skipAnimation);
    }

    /// <summary>Stops the move under way where it is, without its completion (the kept tween waits for the next step).</summary>
    protected void KillMoveTween()
    {
        if (m_MoveTween is { IsPlaying: true }) m_MoveTween.Pause();
    }

    public override bool CheckJSON(JsonNode characterObjectData, string characterID, int maxNodeID, string errorPrefix, string errorSuffix, ref StringBuilder errorStringBuilder)
        => base.CheckJSON(characterObjectData, characterID, maxNodeID, errorPrefix, errorSuffix, ref errorStringBuilder);

    public override bool BuildJSON(JsonNode characterObjectData, Character? characterTemplate, ref StringBuilder errorStringBuilder)
        => base.BuildJSON(characterObjectData, characterTemplate, ref errorStringBuilder);

    public override bool ConnectJSON(JsonNode characterObjectData, List<Node> allNodes, LevelMakerSettings? levelEditorSettings, ref StringBuilder errorStringBuilder)
        => base.ConnectJSON(characterObjectData, allNodes, levelEditorSettings, ref errorStringBuilder);

    public override bool SaveJSON(JsonNode characterObjectData, List<Node> allNodes, LevelMakerSettings? levelEditorSettings, ref StringBuilder errorStringBuilder)
        => base.SaveJSON(characterObjectData, allNodes, levelEditorSettings, ref errorStringBuilder);

    /// <summary>A straight patrol takes the enemy's new facing as its direction, when that is North, East, South or West.</summary>
    protected static void TurnStraightPatrol(EnemyBehaviour? behaviour, System.Numerics.Vector3 direction)
    {
        if (behaviour is not StraightPatrolBehaviour straight) return;
        var d = DirectionUtilities.DirectionFromVector3(direction);
        if (d is >= Direction.North and <= Direction.West) straight.SetCurrentRotation(d);
    }

    // The document passes of an enemy that patrols (guards and bugs): its behaviour's passes beside the character's,
    // and the enemy initialized once connected.

    protected bool CheckJSONWithBehaviour(EnemyBehaviour? behaviour, JsonNode characterObjectData, string characterID, int maxNodeID, string errorPrefix, string errorSuffix, ref StringBuilder errorStringBuilder)
    {
        bool behaviourOk = behaviour == null || behaviour.CheckJSON(characterObjectData, characterID, maxNodeID, errorPrefix, errorSuffix, ref errorStringBuilder);
        bool characterOk = base.CheckJSON(characterObjectData, characterID, maxNodeID, errorPrefix, errorSuffix, ref errorStringBuilder);
        return behaviourOk && characterOk;
    }

    protected bool BuildJSONWithBehaviour(EnemyBehaviour? behaviour, JsonNode characterObjectData, Character? characterTemplate, ref StringBuilder errorStringBuilder)
    {
        if (behaviour != null && !behaviour.BuildJSON(characterObjectData, characterTemplate, ref errorStringBuilder)) return false;
        return base.BuildJSON(characterObjectData, characterTemplate, ref errorStringBuilder);
    }

    protected bool ConnectJSONAndInitialize(JsonNode characterObjectData, List<Node> allNodes, LevelMakerSettings? levelEditorSettings, ref StringBuilder errorStringBuilder)
    {
        if (!base.ConnectJSON(characterObjectData, allNodes, levelEditorSettings, ref errorStringBuilder)) return false;
        Initialize();
        return true;
    }

    protected bool SaveJSONWithBehaviour(EnemyBehaviour? behaviour, JsonNode characterObjectData, List<Node> allNodes, LevelMakerSettings? levelEditorSettings, ref StringBuilder errorStringBuilder)
    {
        if (!base.SaveJSON(characterObjectData, allNodes, levelEditorSettings, ref errorStringBuilder)) return false;
        behaviour?.SaveJSON(characterObjectData, allNodes, levelEditorSettings, ref errorStringBuilder);
        return true;
    }

    public override void Reset()
    {
        // The move under way would otherwise finish after the reset and slide the enemy off its start.
        KillMoveTween();
        base.Reset();
        m_CanPatrol = m_CanPatrolOnReset;
    }

    /// <summary>Scene-wired: switches the enemy's turns on or off.</summary>
    public void EnemyCanPatrol(bool setTo) => m_CanPatrol = setTo;

}

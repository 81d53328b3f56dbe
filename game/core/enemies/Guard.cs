/*
 * Runs an enemy that walks by a patrol behaviour and strikes a character sharing its node.
 * DoEnemyTurn passes the turn to the behaviour; when a step ends, OnMoveEnd first tells the
 * behaviour, then runs the characters on the node through OnCharacterEnterCurrentNode. That method
 * spares allies and kills the others, or teleports them with player input held until the teleport
 * ends. Initialize and Deinitialize come in pairs, guarded by m_IsInitialized.
 */
using System.Numerics;
using System.Text;
using Nimbrel.LevelEditor;
using Protocol.Json;

namespace Nimbrel.Core;

/// <summary>An enemy that patrols with its movement behaviour and catches whoever of another side it meets.</summary>
public class Guard : Enemy
{
    public const string HitPlayerKey = "Guard OnInteractWithCharacterOnSameTile hit Player";

    public EnemyBehaviour? m_PatrolBehaviour;
    public bool m_TeleportPlayerOnHit;
    public Node? m_NodeToTeleportTo;
    public float m_TeleportDelay = 1.3f;
    public PlayerAnimationState? m_PlayerTeleportAnimation;
    /// <summary>
    /// Lets one meeting at most count until it is cleared, which happens in OnMoveEnd and Reset,
    /// not on a frame tick.
    /// </summary>
    protected bool m_HasCollidedWithCharacterThisFrame;

    public override EnemyTypes EnemyType => EnemyTypes.Guard;

    public EnemyBehaviour? PatrolBehaviour => m_PatrolBehaviour;

    // Made once: every switch on and off would otherwise make a delegate to add and another to remove.
    // A copy carries its source's field along, so the handler counts only when bound to this guard.
    private CharacterDelegate? m_DeathHandler;

    /// <summary>
    /// With its source's delegate, a copy that dies would run OnDeath on the source and stop the
    /// wrong guard.
    /// </summary>
    private CharacterDelegate DeathHandler => m_DeathHandler is { } h && ReferenceEquals(h.Target, this) ? h : m_DeathHandler = OnDeath;

    protected override void OnEnabled() => DieEvent += DeathHandler;

    protected override void OnDisabled() => DieEvent -= DeathHandler;

    /// <summary>
    /// ConnectJSON already runs this, so the sector's later call must return at once. The behaviour
    /// is initialized before Reset because Reset also resets it; Reset also restores the
    /// m_CanPatrol that Deinitialize turns off.
    /// </summary>
    public override void Initialize()
    {
        if (m_IsInitialized) return;
        if (m_PatrolBehaviour != null) m_PatrolBehaviour.Initialize(this);
        else Log.Warning("Guard doesn't have a patrol behaviour!", this);
        Reset();
        GameObject.SetActive(true);
        m_IsInitialized = true;
    }

    public override void Deinitialize()
    {
        if (!m_IsInitialized) return;
        base.Deinitialize();
        // The base call has just paused the move tween, so no completion will come. The behaviour
        // has to end an open step itself, or its movement key would stay held.
        if (m_PatrolBehaviour != null) m_PatrolBehaviour.DeInitialize();
        GameObject.SetActive(false);
        m_IsInitialized = false;
    }

    public override void DoEnemyTurn()
    {
        if (!m_CanPatrol || LevelDirector.Instance?.HasLevelEnded == true || !GameObject.ActiveInHierarchy) return;
        if (m_PatrolBehaviour != null) m_PatrolBehaviour.LevelPlayerUpdate();
    }

    public override void LookAt(Vector3 direction)
    {
        base.LookAt(direction);
        TurnStraightPatrol(m_PatrolBehaviour, direction);
    }

    public override void OnMoveEnd(bool skipAnimation)
    {
        base.OnMoveEnd(skipAnimation);
        if (m_PatrolBehaviour != null) m_PatrolBehaviour.OnMoveEnd(skipAnimation);
        if (EngineObject.IsAlive(m_CurrentNode))
        {
            // Iterates a snapshot because a death or teleport inside the loop can change who is on
            // the node. The guard may meet itself here and is skipped by the method called.
            using var here = new PooledSnapshot<Character>(m_CurrentNode!.Characters);
            foreach (var c in here) OnCharacterEnterCurrentNode(c);
        }
        m_HasCollidedWithCharacterThisFrame = false;
    }

    public override void OnCharacterEnterCurrentNode(Character character)
    {
        base.OnCharacterEnterCurrentNode(character);
        if (m_HasCollidedWithCharacterThisFrame || ReferenceEquals(character, this) || m_IsDead) return;
        m_HasCollidedWithCharacterThisFrame = true;
        if (IsAlly(character)) return;
        // A teleport needs both the flag and a node; with the flag set but no node, the character
        // dies.
        if (!m_TeleportPlayerOnHit || m_NodeToTeleportTo is null)
        {
            character.Die();
            return;
        }
        LevelTurnManager.Instance?.PlayerInputBlocker.Add(HitPlayerKey, this);
        // Subscribed before the teleport starts, so an end raised during the call is caught too.
        // The handler unsubscribes itself, which pairs one key added with one removed.
        character.OnTeleportEndEvent += OnHitCharacterTeleportEnd;
        character.TeleportToNode(m_NodeToTeleportTo, m_TeleportDelay, Direction.None, m_PlayerTeleportAnimation, null);
    }

    public void OnHitCharacterTeleportEnd(Character character)
    {
        character.OnTeleportEndEvent -= OnHitCharacterTeleportEnd;
        LevelTurnManager.Instance?.PlayerInputBlocker.Remove(HitPlayerKey, this);
    }

    public void OnDeath(Character character)
    {
        m_BlocksNode = true;
        m_CanPatrol = false;
    }

    public override void Reset()
    {
        base.Reset();
        m_HasCollidedWithCharacterThisFrame = false;
        // The tween paused by the base reset raises no move end, so a step in progress has to be
        // dropped here.
        if (m_PatrolBehaviour != null) m_PatrolBehaviour.Reset();
    }

    /// <summary>
    /// Both checks run even when the first fails, so the builder collects the errors of behaviour
    /// and character together.
    /// </summary>
    public override bool CheckJSON(JsonNode characterObjectData, string characterID, int maxNodeID, string errorPrefix, string errorSuffix, ref StringBuilder errorStringBuilder)
        => CheckJSONWithBehaviour(m_PatrolBehaviour, characterObjectData, characterID, maxNodeID, errorPrefix, errorSuffix, ref errorStringBuilder);

    public override bool BuildJSON(JsonNode characterObjectData, Character? characterTemplate, ref StringBuilder errorStringBuilder)
        => BuildJSONWithBehaviour(m_PatrolBehaviour, characterObjectData, characterTemplate, ref errorStringBuilder);

    public override bool ConnectJSON(JsonNode characterObjectData, List<Node> allNodes, LevelMakerSettings? levelEditorSettings, ref StringBuilder errorStringBuilder)
        => ConnectJSONAndInitialize(characterObjectData, allNodes, levelEditorSettings, ref errorStringBuilder);

    public override bool SaveJSON(JsonNode characterObjectData, List<Node> allNodes, LevelMakerSettings? levelEditorSettings, ref StringBuilder errorStringBuilder)
        => SaveJSONWithBehaviour(m_PatrolBehaviour, characterObjectData, allNodes, levelEditorSettings, ref errorStringBuilder);
}

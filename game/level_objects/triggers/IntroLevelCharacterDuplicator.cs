using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Mathematics;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>
/// When the player steps on its tile, a copy of the player appears at a spawn tile, walks to a target tile and
/// vanishes in particles there: the intro's "someone went ahead of you".
/// </summary>
public class IntroLevelCharacterDuplicator : LevelMakerObject
{
    public const float c_StartDelay = 0.37f;
    public const float c_VanishDelay = 1f;
    // The clone carries the player's animator table, where walking is a trigger, not a bool.
    public const string c_WalkTrigger = "Walk";
    public const string c_IdleTrigger = "Idle";

    public Player? m_Player;
    public GameObject? m_PlayerClone;
    public Animator? m_CloneAnimator;
    public Node? m_TargetNodeSouth;
    public Node? m_TargetNodeNorth;
    public Node? m_SpawnNodeSouth;
    public Node? m_SpawnNodeNorth;
    public List<GameObject?> m_Particles = new();

    // Takes the place of the base creation: the duplicator never consults its enabled state.
    protected override void OnCreated() => m_Player = GameObject.FindObjectOfType<Player>();

    protected override void OnStarted()
    {
        m_Player ??= GameObject.FindObjectOfType<Player>();
        m_PlayerClone = CreatePlayerClone();
        m_CloneAnimator = m_PlayerClone?.GetComponentInChildren<Animator>(includeInactive: true);
    }

    public GameObject? CreatePlayerClone()
    {
        if (m_Player == null || m_Player.m_Animator == null) return null;
        var clone = GameObject.Instantiate(m_Player.m_Animator.GameObject, Transform);
        clone.SetActive(false);
        clone.Transform.LocalPosition = Vector3.Zero;
        return clone;
    }

    public override void OnCharacterEnter(Character character, Direction direction, bool snap, int numCharactersOnNode)
    {
        RaiseCharacterEnter(character, snap, numCharactersOnNode);
        ActivateCloneWithOrientation(direction.InverseDirection());
        if (m_CloneAnimator != null) m_CloneAnimator.SetTrigger(c_WalkTrigger);
        var (start, target) = direction switch
        {
            Direction.North => (Position(m_SpawnNodeNorth), Position(m_TargetNodeNorth)),
            Direction.South => (Position(m_SpawnNodeSouth), Position(m_TargetNodeSouth)),
            _ => (Vector3.Zero, Vector3.Zero),
        };
        StartRoutine(CloneWalkRoutine(start, target));
    }

    private static Vector3 Position(Node? node) => node != null ? node.GetPosition() : Vector3.Zero;

    public void ActivateCloneWithOrientation(Direction direction)
    {
        if (m_PlayerClone == null) return;
        m_PlayerClone.SetActive(true);
        m_PlayerClone.Transform.Rotation = Rotation.Euler(0, 180f, 0);
        m_PlayerClone.Transform.Position = SetCloneOnCorrectNodePosition(direction);
    }

    /// <summary>The direction is the inverse of the travel: a character moving north makes the clone appear at the north spawn tile.</summary>
    public Vector3 SetCloneOnCorrectNodePosition(Direction direction) => direction switch
    {
        Direction.North => Position(m_SpawnNodeSouth),
        Direction.South => Position(m_SpawnNodeNorth),
        _ => Vector3.Zero,
    };

    public IEnumerator CloneWalkRoutine(Vector3 start, Vector3 target)
    {
        yield return new WaitForSeconds(c_StartDelay);
        float t = 0f;
        while (t < 1f)
        {
            if (m_PlayerClone != null) m_PlayerClone.Transform.Position = Vector3.Lerp(start, target, Maths.Clamp01(t));
            yield return null;
            t += Time.DeltaTime;
        }
        if (m_PlayerClone != null) m_PlayerClone.Transform.Position = target;
        if (m_CloneAnimator != null)
        {
            m_CloneAnimator.ResetTrigger(c_WalkTrigger);
            m_CloneAnimator.SetTrigger(c_IdleTrigger);
        }
        yield return new WaitForSeconds(c_VanishDelay);
        DespawnCloneWithParticle();
    }

    public void DespawnCloneWithParticle()
    {
        var at = m_PlayerClone != null ? m_PlayerClone.Transform.Position : Vector3.Zero;
        foreach (var particles in m_Particles)
        {
            if (particles == null) continue;
            if (particles.ActiveSelf) particles.SetActive(false);
            particles.Transform.Position = at;
            particles.SetActive(true);
        }
        if (m_PlayerClone != null) m_PlayerClone.SetActive(false);
    }
}

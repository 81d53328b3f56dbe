/*
 * Drops a weight, then squashes the characters on the node. OnEventCrushCharacter starts Crush,
 * which times the fall, sends the weight up again and starts one Squash routine per living
 * character, so their waits run side by side.
 */
using System.Collections;
using System.Numerics;
using Engine.Tweening;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>A weight that drops on its node and squashes whoever stands there; the player loses one bug off its head.</summary>
public class LevelObjectAvatarCrusher : Component
{
    public GameObject? m_CrusherSceneObject;
    public BugHeadSwarm? m_BugHeadSwarmPlayer;
    public float m_StartHeight = 12f;
    public float m_LandingHeight = 0.1f;
    public float m_FallSpeed = 0.15f;
    public float m_WaitTime;
    public float m_RiseSpeed = 0.5f;
    public Ease m_EaseType = Ease.InExpo;
    public GameObject? m_CrushParticles;
    public Node? m_Node;

    private static readonly Vector3 s_Squashed = new(1.5f, 0.3f, 1.5f);

    protected override void OnStarted()
    {
        if (m_CrusherSceneObject is not null) m_CrusherSceneObject.Transform.TweenLocalPositionY(m_StartHeight, 1.5f);
    }

    public void OnEventCrushCharacter() => StartRoutine(Crush());

    private IEnumerator Crush()
    {
        var crusher = m_CrusherSceneObject is null ? null : m_CrusherSceneObject.Transform;
        crusher?.TweenLocalPositionY(m_LandingHeight, m_FallSpeed).SetEase(m_EaseType);
        // Tweens run on their own, so the routine waits for the fall itself plus any pause: with
        // the defaults 0 + 0.15 = 0.15 s, and the rise starts on landing.
        yield return new WaitForSeconds(m_WaitTime + m_FallSpeed);
        crusher?.TweenLocalPositionY(m_StartHeight, m_RiseSpeed).SetEase(m_EaseType);
        if (m_CrushParticles is not null) m_CrushParticles.SetActive(true);
        if (m_Node is null) yield break;
        // Read after the fall, so whoever left in time is spared; the copy keeps the loop valid if
        // the node's list changes meanwhile.
        foreach (var character in m_Node.Characters.ToArray())
            if (EngineObject.IsAlive(character)) StartRoutine(Squash(character));
    }

    private IEnumerator Squash(Character character)
    {
        character.Transform.TweenScale(s_Squashed, 0.1f).SetEase(Ease.OutBounce);
        // One bug leaves the player's head, not the whole swarm.
        if (character is Player && m_BugHeadSwarmPlayer is not null) m_BugHeadSwarmPlayer.RemoveBug(false);
        yield return new WaitForSeconds(2f);
        // The character may have been destroyed during the 2 s wait.
        if (EngineObject.IsAlive(character)) character.Transform.TweenScale(Vector3.One, 0.4f).SetEase(Ease.OutBounce);
    }
}

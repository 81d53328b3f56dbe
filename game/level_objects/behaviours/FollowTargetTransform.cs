/*
 * On each enemy turn the overload without parameters copies the chosen axes from m_Follower into a
 * goal and tweens m_Target there. The overload with a bool turns this on or off together with the
 * subscription to the turn manager. m_Target is what moves; m_Follower is only read.
 */
using System.Numerics;
using Engine.Tweening;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>Moves a target toward a follower's position on chosen axes, once per enemy turn, after a delay.</summary>
public class FollowTargetTransform : Component, IResetableEvents
{
    public float m_Delay = 0.5f;
    public float m_Speed = 1f;
    public bool m_FollowX;
    public bool m_FollowY;
    public bool m_FollowZ;
    public Transform? m_Target;
    public Transform? m_Follower;
    public bool m_Following;
    public Vector3 m_StartPostition;
    private LevelTurnManager? m_Subscribed;

    protected override void OnStarted()
    {
        m_Target ??= Transform;
        if (m_Target is null) Log.Warning("Could not assign target (transform) on self and no target(transform)set!", this);
        if (m_Follower is null) Log.Warning("No follow target (transform) set!", this);
        m_StartPostition = Transform.Position;
    }

    public void OnEventFollowTarget(bool value)
    {
        // Only a change of the flag touches the subscription.
        if (value == m_Following) return;
        m_Following = value;
        if (value) Subscribe();
        else Unsubscribe();
    }

    /// <summary>
    /// Changes the flag alone: a handler already attached stays attached and does nothing while the
    /// flag is off.
    /// </summary>
    public void OnEventSetFollowing(bool value) => m_Following = value;

    public void OnEventFollowTarget()
    {
        if (m_Target is null || m_Follower is null || !m_Following) return;
        var goal = m_Target.Position;
        var follow = m_Follower.Position;
        // With only X chosen, a target at (0, 1, 0) and a follower at (4, 1, 3) give the goal (4,
        // 1, 0).
        if (m_FollowX) goal.X = follow.X;
        if (m_FollowY) goal.Y = follow.Y;
        if (m_FollowZ) goal.Z = follow.Z;
        if (goal == m_Target.Position) return;
        // Keeps the speed constant: 4 units at speed 2 take 2 seconds. m_Speed is a divisor and
        // must be above zero.
        float duration = Vector3.Distance(goal, m_Target.Position) / m_Speed;
        Tween.Sequence().AppendInterval(m_Delay).Append(m_Target.TweenPosition(goal, duration)).SetTarget(m_Target);
    }

    private void Subscribe()
    {
        var turns = LevelTurnManager.Instance;
        // Being subscribed to this manager already means nothing to do, so the handler is not
        // added twice. A different manager replaces the old one.
        if (turns is null || ReferenceEquals(turns, m_Subscribed)) return;
        Unsubscribe();
        turns.EnemyTurnEvent += OnEventFollowTarget;
        m_Subscribed = turns;
    }

    private void Unsubscribe()
    {
        // Uses the remembered manager, since Instance may by now be another one that never had the
        // handler.
        if (m_Subscribed is not null && IsAlive(m_Subscribed)) m_Subscribed.EnemyTurnEvent -= OnEventFollowTarget;
        m_Subscribed = null;
    }

    protected override void OnDisabled() => Unsubscribe();

    public void OnReset()
    {
        Transform.Position = m_StartPostition;
        Unsubscribe();
    }
}

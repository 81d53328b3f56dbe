/*
 * TweenAlongPath starts a routine that raises the start event, waits a frame and builds one tween
 * sequence from the path points. The end of each segment raises its point's event, and the end of
 * the sequence runs OnTweenEnd, which turns the walker to its end direction and, with m_Loop,
 * starts the next round. m_TweenSequence holds the current walk; a new walk, a reset,
 * OnEventEndTween and destruction all drop it through KillWalk.
 */
using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Tweening;
using Nimbrel.Avatar;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>
/// Walks a transform along authored points: each segment takes its share of the whole duration by length, the
/// walker turns toward each point as it goes, and the whole path (delays included) is eased as one.
/// </summary>
public class ObjectTweenAlongPath : Component, IResetableEvents
{
    private const float c_TurnDuration = 0.2f;

    public string m_ID = "";
    public Ease m_EaseType = Ease.Linear;
    public List<TweenPathPoint> m_PathPoints = new();
    public SceneEvent m_OnTweenStart = new();
    public bool m_StartOnStart;
    public bool m_Loop;
    public float m_Duration = 1f;
    public Transform? m_Transform;
    public Direction m_EndLookDirection = Direction.None;
    public float m_LookRotationOffset;
    public string m_WalkAnimationTrigger = "";
    public Animator? m_NPCAnimator;
    public PlayerPreviewCopy? m_PlayerPreviewCopy;
    private Tween? m_TweenSequence;
    private Vector3 m_StartPosition;

    public List<TweenPathPoint> PathPoints => m_PathPoints;
    public Direction EndLookDirection => m_EndLookDirection;
    public bool IsWalking => m_TweenSequence is { IsActive: true, IsComplete: false };

    private Transform Walker => m_Transform ?? Transform;

    protected override void OnStarted()
    {
        m_StartPosition = Transform.Position;
        if (m_StartOnStart) TweenAlongPath();
    }

    protected override void OnDestroyed() => KillWalk();

    public void TweenAlongPath() => StartRoutine(WalkRoutine());

    /// <summary>
    /// Lets one event address many walkers, of which only those with exactly this ID start.
    /// </summary>
    public void OnEventTweenAlongPathByID(string id)
    {
        if (string.Equals(id, m_ID, StringComparison.Ordinal)) TweenAlongPath();
    }

    private Animator? WalkAnimator()
    {
        // An assigned animator wins over the preview copy, whose animator is searched for anew on
        // each call.
        if (m_NPCAnimator is not null) return m_NPCAnimator;
        return m_PlayerPreviewCopy is not null && IsAlive(m_PlayerPreviewCopy) ? m_PlayerPreviewCopy.GetComponentInChildren<Animator>() : null;
    }

    private IEnumerator WalkRoutine()
    {
        m_OnTweenStart.Invoke();
        // The points are read after this wait, so changes made by the start event still count. It
        // also puts a frame between rounds when a looping path has no points.
        yield return null;
        if (m_PathPoints.Count == 0)
        {
            OnTweenEnd();
            yield break;
        }
        if (!string.IsNullOrEmpty(m_WalkAnimationTrigger)) WalkAnimator()?.SetTrigger(m_WalkAnimationTrigger);
        // Drops a walk still under way, so that two sequences don't pull on the walker at once.
        KillWalk();
        var walker = Walker;
        var sequence = Tween.Sequence();
        if (m_PathPoints.Count == 1)
        {
            var p = m_PathPoints[0];
            // With a single point the turn starts at once, while the move waits for the startup
            // delay. The ease applies to the move alone and not to the delay.
            sequence.Insert(0f, Turn(walker.Position, p.Point));
            sequence.Insert(p.StartupDelay, walker.TweenPosition(p.Point, m_Duration).SetEase(m_EaseType).OnComplete(() => OnPathReached(0)));
        }
        else
        {
            // The way from the walker's current position to the first point counts as a segment
            // too.
            float length = Vector3.Distance(walker.Position, m_PathPoints[0].Point);
            for (int i = 1; i < m_PathPoints.Count; i++) length += Vector3.Distance(m_PathPoints[i - 1].Point, m_PathPoints[i].Point);
            var from = walker.Position;
            for (int i = 0; i < m_PathPoints.Count; i++)
            {
                // The callback runs after the loop has ended, when i would equal the point count,
                // so each pass captures its own copy.
                int index = i;
                var p = m_PathPoints[i];
                // Segments of 3 and 1 units with a duration of 4 take 3 seconds and 1 second.
                // Startup delays come on top. A path of no length gets zero shares instead of a
                // division by zero.
                float share = length > 0f ? Vector3.Distance(from, p.Point) / length : 0f;
                if (p.StartupDelay > 0f) sequence.AppendInterval(p.StartupDelay);
                sequence.Append(walker.TweenPosition(p.Point, share * m_Duration).SetEase(Ease.Linear).OnComplete(() => OnPathReached(index)));
                // Joined to the move just appended, so the turn starts with that move, after any
                // startup delay.
                sequence.Join(Turn(from, p.Point));
                from = p.Point;
            }
            // The segments are linear and the ease lies over the whole sequence; easing each one
            // would make the walker slow down at every point.
            sequence.SetEase(m_EaseType);
        }
        sequence.SetTarget(this).OnComplete(OnTweenEnd);
        m_TweenSequence = sequence;
    }

    private RotationTween Turn(Vector3 from, Vector3 to)
    {
        var d = to - from;
        // Yaw is measured from +Z toward +X, so a step along +X gives 90 degrees, the angle
        // GetAngleFromDirection uses for East. A step too short to have a heading gets only the
        // offset.
        float yaw = d.Length() < 0.00001f ? m_LookRotationOffset : MathF.Atan2(d.X, d.Z) * 180f / MathF.PI + m_LookRotationOffset;
        return Walker.TweenRotation(new Vector3(0f, yaw, 0f), c_TurnDuration);
    }

    public void OnPathReached(int index)
    {
        // Checked because the list may have changed since the sequence was built.
        if (index >= 0 && index < m_PathPoints.Count) m_PathPoints[index].OnPathReachedEvent.Invoke();
    }

    public void OnTweenEnd()
    {
        if (m_EndLookDirection != Direction.None) Walker.TweenRotation(new Vector3(0f, GetAngleFromDirection(), 0f), c_TurnDuration);
        if (!string.IsNullOrEmpty(m_WalkAnimationTrigger)) WalkAnimator()?.ResetTrigger(m_WalkAnimationTrigger);
        // The next round starts from where the walker now stands, so it walks back to the first
        // point instead of jumping.
        if (m_Loop) TweenAlongPath();
    }

    public float GetAngleFromDirection() => m_EndLookDirection switch
    {
        Direction.North => 0f + m_LookRotationOffset,
        Direction.East => 90f + m_LookRotationOffset,
        Direction.South => 180f + m_LookRotationOffset,
        Direction.West => 270f + m_LookRotationOffset,
        _ => 0f,
    };

    /// <summary>
    /// Ends the walk and glides the walker back over m_Duration; IsWalking is false during the
    /// return.
    /// </summary>
    public void OnEventEndTween()
    {
        KillWalk();
        Walker.TweenPosition(m_StartPosition, m_Duration);
    }

    public void OnReset() => KillWalk();

    private void KillWalk()
    {
        m_TweenSequence?.Kill();
        m_TweenSequence = null;
    }
}

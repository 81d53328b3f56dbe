using System.Collections;
using System.Numerics;
using Engine.Tweening;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>Plays a fixed list of move-and-scale steps on a target and puts it back where it started on a level reset.</summary>
public class AnimateProp : Component
{
    /// <summary>One step: move to a transform's position and scale to a size together, then wait as long before the next.</summary>
    public sealed class MoveInstruction
    {
        public Transform? m_TargetPosition;
        public Vector3 m_TargetLocalScale = Vector3.One;
        public float Duration = 1f;

        public void Execute(Transform target)
        {
            ArgumentNullException.ThrowIfNull(target);
            if (m_TargetPosition is not null && EngineObject.IsAlive(m_TargetPosition)) target.TweenPosition(m_TargetPosition.Position, Duration);
            target.TweenScale(m_TargetLocalScale, Duration);
        }

    }

    public Transform? m_Target;
    public MoveInstruction[] m_MoveInstructions = Array.Empty<MoveInstruction>();
    private Vector3 m_InitialPosition;
    private Vector3 m_InitialLocalScale = Vector3.One;
    private LevelDirector? m_Director;

    protected override void OnCreated()
    {
        if (m_Target is not null)
        {
            m_InitialPosition = m_Target.Position;
            m_InitialLocalScale = m_Target.LocalScale;
        }
        m_Director = LevelDirector.Instance;
        if (m_Director is not null) m_Director.LevelResetEvent += OnLevelReset;
    }

    /// <summary>Sets the target after creation (scene builders) and records its start.</summary>
    public void SetTarget(Transform target)
    {
        m_Target = target;
        m_InitialPosition = target.Position;
        m_InitialLocalScale = target.LocalScale;
    }

    protected override void OnDestroyed()
    {
        if (m_Target is not null && IsAlive(m_Target)) m_Target.KillTweens();
        StopAllRoutines();
        if (m_Director is not null && IsAlive(m_Director)) m_Director.LevelResetEvent -= OnLevelReset;
        m_Director = null;
    }

    private void OnLevelReset() => ResetTransform();

    public void Animate()
    {
        ResetTransform();
        StartRoutine(AnimateTarget());
    }

    public void ResetTransform()
    {
        if (m_Target is null || !IsAlive(m_Target)) return;
        m_Target.KillTweens();
        StopAllRoutines();
        m_Target.Position = m_InitialPosition;
        m_Target.LocalScale = m_InitialLocalScale;
    }

    private IEnumerator AnimateTarget()
    {
        foreach (var instruction in m_MoveInstructions)
        {
            if (m_Target is null) yield break;
            instruction.Execute(m_Target);
            yield return new WaitForSeconds(instruction.Duration);
        }
    }
}

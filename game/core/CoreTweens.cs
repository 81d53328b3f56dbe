using System.Numerics;
using Engine.Runtime;

namespace Nimbrel.Core;

/// <summary>A running tween of the gameplay core: stop it with or without its end.</summary>
public interface ICoreTween
{
    bool IsActive { get; }

    /// <summary>complete: jump to the end value and run the completion; otherwise stop where it is, silently.</summary>
    void Kill(bool complete);
}

/// <summary>
/// The few tweens the node graph and characters use, in one place so that the tween facility behind them can
/// change without touching the callers. Tweens run in the tweens step on game time, take their first step in
/// the frame after they were made, and end at the first step whose elapsed time reaches their duration; a tween
/// whose target is gone ends silently.
/// </summary>
public static class CoreTweens
{
    public enum Ease { Linear, OutQuad }

    /// <summary>World position of a transform, linear.</summary>
    public static ICoreTween MovePosition(Transform target, Vector3 to, float duration, Action? onComplete)
    {
        var t = new Tween(target, duration, Ease.Linear, onComplete);
        Vector3 from = default;
        t.Begin = () => from = target.Position;
        t.Apply = k => target.Position = Vector3.Lerp(from, to, k);
        return Driver.Instance.Add(t);
    }

    /// <summary>Local y of a transform, ease out quad (the default ease).</summary>
    public static ICoreTween LocalY(Transform target, float to, float duration)
        => LocalYSequence(target, new[] { (to, duration) });

    /// <summary>Local y through a list of (value, duration) legs, one after the other.</summary>
    public static ICoreTween LocalYSequence(Transform target, IReadOnlyList<(float y, float duration)> legs)
    {
        float total = 0;
        foreach (var l in legs) total += Math.Max(0, l.duration);
        var t = new Tween(target, total, Ease.Linear, null);
        float start = 0;
        t.Begin = () => start = target.LocalPosition.Y;
        t.Apply = k =>
        {
            float time = k * total, from = start;
            foreach (var (y, d) in legs)
            {
                if (time <= d || d <= 0 && time <= 0)
                {
                    float u = d <= 0 ? 1 : time / d;
                    SetLocalY(target, from + (y - from) * OutQuad(u));
                    return;
                }
                time -= Math.Max(0, d);
                from = y;
            }
            SetLocalY(target, from);
        };
        return Driver.Instance.Add(t);
    }

    /// <summary>A free tween over 0..1 (eased) for anything else: local moves, scales, turns.</summary>
    public static ICoreTween Value(Transform owner, float duration, Action<float> apply, Action? onComplete = null, Ease ease = Ease.OutQuad)
    {
        var t = new Tween(owner, duration, ease, onComplete) { Apply = apply };
        return Driver.Instance.Add(t);
    }

    private static void SetLocalY(Transform t, float y) { var p = t.LocalPosition; t.LocalPosition = new Vector3(p.X, y, p.Z); }

    private static float OutQuad(float u) => 1f - (1f - u) * (1f - u);

    private sealed class Tween : ICoreTween
    {
        private readonly Transform m_Target;
        private readonly float m_Duration;
        private readonly Ease m_Ease;
        private readonly Action? m_OnComplete;
        private float m_Elapsed;
        private bool m_Begun;
        internal long m_Frame;

        public Tween(Transform target, float duration, Ease ease, Action? onComplete)
        {
            m_Target = target;
            m_Duration = Math.Max(0, duration);
            m_Ease = ease;
            m_OnComplete = onComplete;
        }

        public Action? Begin;
        public Action<float>? Apply;

        public bool IsActive { get; private set; } = true;

        public void Kill(bool complete)
        {
            if (!IsActive) return;
            IsActive = false;
            if (!complete || !EngineObject.IsAlive(m_Target)) return;
            EnsureBegun();
            Apply?.Invoke(1f);
            m_OnComplete?.Invoke();
        }

        private void EnsureBegun()
        {
            if (m_Begun) return;
            m_Begun = true;
            Begin?.Invoke();
        }

        public void Step(float delta)
        {
            if (!IsActive) return;
            if (!EngineObject.IsAlive(m_Target)) { IsActive = false; return; }
            EnsureBegun();
            m_Elapsed += delta;
            if (m_Elapsed + 1e-6f >= m_Duration)
            {
                IsActive = false;
                Apply?.Invoke(1f);
                m_OnComplete?.Invoke();
                return;
            }
            float u = m_Elapsed / m_Duration;
            Apply?.Invoke(m_Ease == Ease.OutQuad ? OutQuad(u) : u);
        }
    }

    private sealed class Driver
    {
        private readonly List<Tween> m_Tweens = new();

        public static Driver Instance => World.Current.GetService(() =>
        {
            var d = new Driver();
            World.Current.RegisterStep(FramePhase.Tweens, d.Step);
            return d;
        });

        public Tween Add(Tween t)
        {
            t.m_Frame = Time.FrameCount;
            m_Tweens.Add(t);
            return t;
        }

        private void Step()
        {
            float dt = Time.DeltaTime;
            long frame = Time.FrameCount;
            foreach (var t in m_Tweens.ToArray())
            {
                if (t.m_Frame >= frame) continue;
                t.Step(dt);
            }
            m_Tweens.RemoveAll(t => !t.IsActive);
        }
    }
}

using Engine.Runtime;

namespace Engine.Tweening;

/// <summary>
/// A running animation of a value (or, for a <see cref="Sequence"/>, of other tweens) over time.
/// Timing: a tween waits its delay, then plays its loops; its first step is in the frame after its
/// creation, and it completes at the first step whose elapsed time reaches delay + duration × loops,
/// setting exactly the end value. A tween whose target is gone dies silently.
/// </summary>
public abstract partial class Tween : IKeepWaiting
{
    // Completion tolerance on accumulated float deltas, so 18 frames of 1/60 s finish a 0.3 s tween.
    internal const double TimeEpsilon = 1e-6;

    internal TweenManager? m_Manager;
    internal Sequence? m_Parent;
    internal long m_BornFrame;

    internal float m_Delay;
    internal double m_Duration;
    internal int m_Loops = 1;
    internal LoopType m_LoopType;
    internal Ease m_Ease;
    internal Func<float, float>? m_CustomEase;
    internal bool m_Unscaled;
    internal bool m_AutoKill = true;

    internal double m_Position;      // time since the play began, delay included
    internal int m_RenderedLoop = -1; // -1: not shown since the (re)start
    internal bool m_Begun;           // start values captured
    internal bool m_Started;         // OnStart fired for this play-through
    internal bool m_Completed;
    internal bool m_Killed;
    internal bool m_Playing = true;
    private bool m_InCompletion;
    private bool m_KillAfterCompletion;

    internal Action? m_OnStart, m_OnUpdate, m_OnStepComplete, m_OnComplete, m_OnKill;

    protected Tween(double duration, Ease ease)
    {
        m_Duration = SanitizeDuration(duration);
        m_Ease = ease;
    }

    /// <summary>The object this tween animates; a gone engine object kills the tween silently.</summary>
    public object? Target { get; internal set; }

    /// <summary>Any id for killing tweens by id.</summary>
    public object? Id { get; internal set; }

    /// <summary>Length of one loop in seconds (without delay).</summary>
    public float Duration => (float)m_Duration;
    public float Delay => m_Delay;
    /// <summary>Number of loops; -1 is endless.</summary>
    public int Loops => m_Loops;
    public LoopType LoopType => m_LoopType;
    public Ease Ease => m_Ease;
    public bool IsUnscaled => m_Unscaled;
    public bool AutoKill => m_AutoKill;

    /// <summary>Seconds played, delay included.</summary>
    public float Elapsed => (float)m_Position;
    /// <summary>Delay plus all loops; infinity when endless.</summary>
    public double TotalDuration => m_Loops < 0 ? double.PositiveInfinity : m_Delay + m_Duration * m_Loops;
    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops => m_Completed ? Math.Max(m_Loops, 1) : Math.Max(0, m_RenderedLoop);

    /// <summary>False once killed (explicitly, by completion with auto-kill, or by a gone target).</summary>
    public bool IsActive => !m_Killed;
    public bool IsComplete => m_Completed;
    public bool IsPlaying => !m_Killed && m_Playing && !m_Completed;
    /// <summary>True when this tween is part of a sequence (the sequence drives it).</summary>
    public bool IsNested => m_Parent is not null;

    // ---- what subclasses provide -------------------------------------------------------------

    /// <summary>Captures the start values; called once, when the tween first starts (after its delay).</summary>
    private protected abstract void Begin();

    /// <summary>Shows the value at eased progress <paramref name="eased"/> of loop <paramref name="loop"/>.</summary>
    private protected abstract void Apply(float eased, int loop);

    /// <summary>Puts the values back to where the tween started (rewind).</summary>
    private protected virtual void ResetToStart() => Apply(0f, 0);

    /// <summary>True when this tween or anything it drives has a target that is gone.</summary>
    internal virtual bool HasGoneTarget() => Target is EngineObject && !EngineObject.IsAlive(Target);

    /// <summary>True when this tween, or a tween inside it, has the given target (an object matches its components' tweens).</summary>
    internal virtual bool Matches(object target) =>
        ReferenceEquals(Target, target)
        || (target is GameObject go && Target is Component c && ReferenceEquals(c.GameObject, go));

    /// <summary>A routine that yields the tween waits until it completes or is killed.</summary>
    bool IKeepWaiting.KeepWaiting => !m_Killed && !m_Completed;

    // ---- control ------------------------------------------------------------------------------

    public void Play()
    {
        if (!m_Killed) m_Playing = true;
    }

    public void Pause() => m_Playing = false;

    /// <summary>Back to the start values and plays again from the beginning.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!CanReplay(nameof(Restart))) return;
        try
        {
            RewindValues();
            m_Position = includeDelay ? 0 : m_Delay;
            m_Playing = true;
        }
        catch (Exception ex) { Fail(ex); }
    }

    /// <summary>Back to the start values, paused.</summary>
    public void Rewind()
    {
        if (!CanReplay(nameof(Rewind))) return;
        try
        {
            RewindValues();
            m_Position = 0;
            m_Playing = false;
        }
        catch (Exception ex) { Fail(ex); }
    }

    private bool CanReplay(string what)
    {
        if (m_Parent is not null)
        {
            Log.Warning($"{what} of a tween inside a sequence does nothing; {what.ToLowerInvariant()} the sequence.", Target as EngineObject);
            return false;
        }
        if (m_Killed)
        {
            Log.Warning($"{what} of a killed tween does nothing; keep it with SetAutoKill(false).", Target as EngineObject);
            return false;
        }
        return true;
    }

    /// <summary>Jumps to the end: sets the end value and runs the completion callbacks; an auto-kill tween is then killed.</summary>
    public void Complete()
    {
        if (m_Killed || m_Completed || m_Parent is not null) return;
        if (HasGoneTarget()) { KillSilently(); return; }
        try
        {
            CompleteNow();
            if (m_Completed && m_AutoKill) KillInternal();
        }
        catch (Exception ex) { Fail(ex); }
    }

    /// <summary>
    /// Stops the tween for good. With <paramref name="complete"/> it first sets the end value and runs the
    /// completion callbacks at once; without it the value stays where it is and no completion runs.
    /// OnKill runs in both cases.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (m_Killed) return;
        if (m_InCompletion)
        {
            // Killed with completion from one of its own callbacks while completing: finish first.
            if (complete) { m_KillAfterCompletion = true; return; }
        }
        else if (complete && !m_Completed)
        {
            if (HasGoneTarget()) { KillSilently(); return; }
            try { CompleteNow(); }
            catch (Exception ex) { Fail(ex); }
        }
        KillInternal();
    }

    internal void KillInternal()
    {
        if (m_Killed) return;
        KillSilently();
        try
        {
            Invoke(m_OnKill);
        }
        catch (Exception ex)
        {
            TweenManager.ReportError(this, ex);
        }
    }

    /// <summary>Kills without any callback (gone target, errors).</summary>
    internal void KillSilently()
    {
        m_Killed = true;
        m_Playing = false;
        OnKilled();
    }

    /// <summary>A sequence kills what it drives.</summary>
    private protected virtual void OnKilled() { }

    /// <summary>Runs before the first showing, when the settings are final.</summary>
    private protected virtual void BeforeFirstRender() { }

    // Control calls catch a callback's error here, without a closure per call: a kept tween replays every step.
    private void Fail(Exception ex)
    {
        TweenManager.ReportError(this, ex);
        KillSilently();
    }

    /// <summary>
    /// Plays again from the beginning without rewinding the values: the start values are taken anew at the next
    /// step (the first step comes in the next frame, as for a new tween). For kept tweens that are replayed often.
    /// </summary>
    private protected void Replay()
    {
        m_Begun = false;
        m_Started = false;
        m_Completed = false;
        m_RenderedLoop = -1;
        m_Position = 0;
        m_Playing = true;
        m_BornFrame = m_Manager?.CurrentFrame ?? -2;
    }

    private void RewindValues()
    {
        if (m_Begun && m_RenderedLoop >= 0) ResetToStart();
        m_RenderedLoop = -1;
        m_Completed = false;
        m_Started = false;
    }

    private void CompleteNow()
    {
        m_InCompletion = true;
        try
        {
            if (m_Loops >= 0)
            {
                Render(TotalDuration, true);
                return;
            }
            // Endless: the end of the current loop.
            if (!m_Begun) { m_Begun = true; Begin(); }
            if (!m_Started) { m_Started = true; Invoke(m_OnStart); if (m_Killed) return; }
            int loop = Math.Max(m_RenderedLoop, 0);
            ApplyAt(loop, 1.0);
            m_RenderedLoop = loop;
            m_Completed = true;
            Invoke(m_OnUpdate); if (m_Killed) return;
            Invoke(m_OnStepComplete); if (m_Killed) return;
            Invoke(m_OnComplete);
        }
        finally
        {
            m_InCompletion = false;
        }
        if (m_KillAfterCompletion)
        {
            m_KillAfterCompletion = false;
            KillInternal();
        }
    }

    // ---- timing -------------------------------------------------------------------------------

    /// <summary>Moves a root tween on by one frame's delta.</summary>
    internal void Advance(double delta)
    {
        if (m_Killed || !m_Playing || m_Completed) return;
        Render(m_Position + delta, true);
        if (m_Completed && m_AutoKill && !m_Killed) KillInternal();
    }

    /// <summary>
    /// Shows the tween at <paramref name="position"/> (seconds from its beginning, delay included).
    /// Going forward fires start, step and completion callbacks; going backward only updates.
    /// </summary>
    internal void Render(double position, bool fireCallbacks, bool backward = false)
    {
        if (!m_Begun) BeforeFirstRender();
        double total = TotalDuration;
        if (position > total) position = total;
        if (position < 0 || double.IsNaN(position)) position = 0;
        bool forward = !backward && position >= m_Position;
        m_Position = position;

        if (position < m_Delay - TimeEpsilon || (!forward && position <= m_Delay))
        {
            if (m_Begun && m_RenderedLoop >= 0)
            {
                ResetToStart();
                if (fireCallbacks) Invoke(m_OnUpdate);
            }
            m_RenderedLoop = -1;
            m_Completed = false;
            m_Started = false;
            return;
        }

        if (!m_Begun) { m_Begun = true; Begin(); }
        if (!m_Started && forward)
        {
            m_Started = true;
            if (fireCallbacks) { Invoke(m_OnStart); if (m_Killed) return; }
        }

        double t = Math.Max(0, position - m_Delay);
        int loop;
        double fraction;
        bool complete = false;
        if (m_Loops >= 0 && t >= m_Duration * m_Loops - TimeEpsilon)
        {
            complete = true;
            loop = Math.Max(0, m_Loops - 1);
            fraction = 1;
        }
        else if (m_Duration <= 0)
        {
            loop = 0;
            fraction = 1;
        }
        else
        {
            loop = (int)Math.Min(Math.Floor(t / m_Duration), int.MaxValue - 1);
            fraction = (t - loop * m_Duration) / m_Duration;
            if (fraction >= 1 - TimeEpsilon / m_Duration) { loop++; fraction = 0; }
        }

        int previousLoop = m_RenderedLoop;
        ApplyAt(loop, fraction);
        m_RenderedLoop = loop;
        if (!complete) m_Completed = false;
        if (!fireCallbacks) { if (complete) m_Completed = true; return; }

        Invoke(m_OnUpdate);
        if (m_Killed) return;
        // Without a step callback the loop would only count: a tween of 2^31 loops completed at once would spin.
        if (forward && m_OnStepComplete is not null)
        {
            for (int k = Math.Max(previousLoop, 0); k < loop; k++)
            {
                Invoke(m_OnStepComplete);
                if (m_Killed) return;
            }
        }
        if (complete && !m_Completed)
        {
            m_Completed = true;
            if (forward)
            {
                Invoke(m_OnStepComplete);
                if (m_Killed) return;
                Invoke(m_OnComplete);
            }
        }
    }

    private void ApplyAt(int loop, double fraction)
    {
        bool reversed = m_LoopType == LoopType.Yoyo && (loop & 1) == 1;
        float x = (float)(reversed ? 1 - fraction : fraction);
        Apply(EaseValue(x), loop);
    }

    internal float EaseValue(float x)
    {
        if (m_CustomEase is null) return Easing.Evaluate(m_Ease, x);
        if (!(x > 0f)) return 0f;
        if (x >= 1f) return 1f;
        return m_CustomEase(x);
    }

    private void Invoke(Action? callback)
    {
        callback?.Invoke();
    }

    internal static double SanitizeDuration(double duration) =>
        double.IsFinite(duration) && duration > 0 ? duration : 0;

    internal static float SanitizeDelay(float delay) =>
        float.IsFinite(delay) && delay > 0 ? delay : 0;

    // Sequences change their length as items are added.
    internal void SetDuration(double duration) => m_Duration = SanitizeDuration(duration);
}

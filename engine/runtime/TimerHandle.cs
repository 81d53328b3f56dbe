/*
 * Holds what one scheduled timer needs, fixed at construction, plus the one flag that changes.
 * TimerService reads the fields in its step and clears IsActive when the timer fires or its owner
 * is gone. Cancel clears the same flag, and the service drops the entry from its list later.
 */
namespace Engine.Runtime;

/// <summary>A one-shot timer; cancel it to drop the callback.</summary>
public sealed class TimerHandle
{
    internal readonly Action m_Callback;
    internal readonly Action<float>? m_OnUpdate;
    internal readonly EngineObject? m_Owner;
    internal readonly bool m_HasOwner;
    internal readonly bool m_Unscaled;
    internal readonly double m_Start;
    internal readonly double m_Due;
    internal readonly long m_Sequence;
    internal readonly long m_RegisteredFrame;
    internal readonly bool m_RegisteredInTimersStep;

    internal TimerHandle(Action callback, Action<float>? onUpdate, EngineObject? owner, bool unscaled, double start, double due, long sequence, long frame, bool inStep)
    {
        m_Callback = callback;
        m_OnUpdate = onUpdate;
        m_Owner = owner;
        // A reference test, so an owner already destroyed at scheduling still counts and the timer
        // is dropped, not fired as ownerless.
        m_HasOwner = owner is not null;
        m_Unscaled = unscaled;
        m_Start = start;
        m_Due = due;
        m_Sequence = sequence;
        m_RegisteredFrame = frame;
        m_RegisteredInTimersStep = inStep;
    }

    /// <summary>True until the timer fired, was cancelled or its owner was destroyed.</summary>
    public bool IsActive { get; internal set; } = true;

    public float Duration => (float)(m_Due - m_Start);

    public void Cancel() => IsActive = false;
}

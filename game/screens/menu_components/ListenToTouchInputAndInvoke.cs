using Engine.Input;

namespace Nimbrel.UI;

/// <summary>
/// Raises its event when its input action was performed a number of times within one time window. The windows
/// follow each other from the first frame on; they do not start at the first performance.
/// </summary>
public class ListenToTouchInputAndInvoke : Component
{
    public InputAction? invokeKey;
    public SceneEvent? m_InvokeEvent = new();
    public int m_RequiredPerformCount = 5;
    public float m_RequiredDuration = 5f;

    private int m_PerformCount;
    private float m_Duration;

    public int PerformCount => m_PerformCount;

    protected override void OnStarted() => invokeKey?.Enable(this);

    protected override void OnDestroyed() => invokeKey?.Disable(this);

    protected override void OnUpdate()
    {
        if (m_InvokeEvent == null) return;
        m_Duration -= Time.DeltaTime;
        if (m_Duration < 0f)
        {
            m_PerformCount = 0;
            m_Duration = m_RequiredDuration;
        }
        if (invokeKey == null || !invokeKey.WasPerformedThisFrame()) return;
        m_PerformCount++;
        if (m_PerformCount < m_RequiredPerformCount) return;
        m_PerformCount = 0;
        m_InvokeEvent.Invoke();
    }
}

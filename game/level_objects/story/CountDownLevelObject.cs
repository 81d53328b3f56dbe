using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>Counts down the values it is sent and fires its event once when it reaches zero.</summary>
public class CountDownLevelObject : Component, IResetableEvents
{
    public int m_CountDownStartValue = 1;
    public int m_CurrentCountDownValue = -1;
    public SceneEvent m_CountDownCompleteEvent = new();
    private bool m_CountDownEventTriggered;
    public bool m_DoNotResetOnRestart;

    public int CurrentValue => m_CurrentCountDownValue;

    protected override void OnEnabled()
    {
        m_CountDownEventTriggered = false;
        m_CurrentCountDownValue = m_CountDownStartValue;
    }

    public void OnEventCountDown(int value)
    {
        m_CurrentCountDownValue -= value;
        if (m_CountDownEventTriggered || m_CurrentCountDownValue > 0) return;
        m_CountDownCompleteEvent?.Invoke();
        m_CountDownEventTriggered = true;
    }

    // A kept countdown that already finished fires again on every reset pass.
    public virtual void OnReset()
    {
        m_CountDownEventTriggered = false;
        if (m_DoNotResetOnRestart) OnEventCountDown(0);
        else m_CurrentCountDownValue = m_CountDownStartValue;
    }
}

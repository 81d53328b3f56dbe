namespace Nimbrel.LevelObjects;

/// <summary>Raises one of two scene events at start, by platform: the desktop build raises the not-mobile one.</summary>
public class EventIfMobile : Component
{
    public SceneEvent? m_OnIsMobile = new();
    public SceneEvent? m_OnIsNotMobile = new();

    protected override void OnStarted()
    {
        if (Application.IsMobilePlatform) m_OnIsMobile?.Invoke();
        else m_OnIsNotMobile?.Invoke();
    }
}

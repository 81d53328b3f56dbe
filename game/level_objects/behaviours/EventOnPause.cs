/*
 * Relays the pause menu's two static events to scene events that can be set up per object.
 */
using Nimbrel.UI;

namespace Nimbrel.LevelObjects;

/// <summary>Raises scene events when the pause page opens and closes.</summary>
public class EventOnPause : Component
{
    public SceneEvent m_OnPauseEvent = new();
    public SceneEvent m_OnResumeEvent = new();

    protected override void OnStarted()
    {
        PauseMenuUIController.OnGamePausedEvent += OnPause;
        PauseMenuUIController.OnGameResumedEvent += OnResume;
    }

    /// <summary>
    /// Static events outlive this object, so without the removal they would go on holding and
    /// calling it after its destruction.
    /// </summary>
    protected override void OnDestroyed()
    {
        PauseMenuUIController.OnGamePausedEvent -= OnPause;
        PauseMenuUIController.OnGameResumedEvent -= OnResume;
    }

    public void OnPause() => m_OnPauseEvent.Invoke();

    public void OnResume() => m_OnResumeEvent.Invoke();
}

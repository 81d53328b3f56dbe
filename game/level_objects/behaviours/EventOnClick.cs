namespace Nimbrel.LevelObjects;

/// <summary>Scene events for clicks on its object: pressed (a whole click), and the left button going down and up over it.</summary>
public class EventOnClick : Component
{
    public SceneEvent? m_OnMousePressedEvent = new();
    public SceneEvent? m_OnMouseUpEvent = new();
    public SceneEvent? m_OnMouseDownEvent = new();

    public void OnMousePressed() => m_OnMousePressedEvent?.Invoke();

    public void OnMouseDown() => m_OnMouseDownEvent?.Invoke();

    public void OnMouseUp() => m_OnMouseUpEvent?.Invoke();
}

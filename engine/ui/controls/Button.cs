namespace Engine.UI;

/// <summary>A pressable element. <see cref="Clicked"/> handlers run in the order they were added.</summary>
public class Button : TextElement
{
    public Button() { Focusable = true; }
    public Button(Action clicked) : this() { Clicked += clicked; }

    public event Action? Clicked;

    /// <summary>Presses the button from code, as a click or a submit does.</summary>
    public void Press()
    {
        if (!EnabledInHierarchy) return;
        Clicked?.Invoke();
    }

    protected internal override void ExecuteDefaultAction(EventBase evt)
    {
        if ((evt is ClickEvent { Button: 0 } || evt is NavigationSubmitEvent) && !evt.IsHandled)
        {
            evt.IsHandled = true;
            Press();
        }
    }
}

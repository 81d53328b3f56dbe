namespace Engine.UI;

/// <summary>A pressable element. <see cref="Clicked"/> handlers run in the order they were added.</summary>
public class Button : TextElement
{
    public Button() { Focusable = true; }
    public Button(Action clicked) : this() { Clicked += clicked; }

    public event Action? Clicked;

    // A button whose text is its child label's is as large as its children, not as its own empty text.
    internal override bool HasIntrinsicContent => Text.Length > 0 || HierarchyChildren.Count == 0;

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

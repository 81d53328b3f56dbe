namespace Engine.UI;

/// <summary>A canvas button: a click (or a submit while selected) runs the <see cref="OnClick"/> listeners.</summary>
public sealed class CanvasButton : Selectable
{
    public UIEvent OnClick { get; private set; } = new();

    private protected override void OwnListeners() => OnClick = new();

    protected override void HandleClick() => OnClick.Invoke();

    /// <summary>Presses the button from code, as a click does (nothing while not interactable).</summary>
    public void Press() { if (IsInteractable()) OnClick.Invoke(); }
}

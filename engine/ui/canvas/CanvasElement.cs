namespace Engine.UI;

/// <summary>The element that stands for one rect transform in the panel; its children are graphics, then child rects.</summary>
public sealed class CanvasElement : VisualElement
{
    internal CanvasElement(RectTransform owner)
    {
        RectTransform = owner;
        UserData = owner;
        PickingMode = PickingMode.Ignore;
    }

    public RectTransform RectTransform { get; }

    public override string TypeName => "CanvasElement";
}

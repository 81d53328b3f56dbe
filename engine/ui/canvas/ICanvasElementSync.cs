using System.Numerics;

namespace Engine.UI;

/// <summary>Components that adjust their rect's element while a canvas is synchronised.</summary>
public interface ICanvasElementSync
{
    void BeforeChildren(RectTransform rect, Vector2 size) { }
    void AfterChildren(RectTransform rect, Vector2 size) { }

    /// <summary>An element of the component's own, kept after the graphics (a text field, for example).</summary>
    VisualElement? ExtraElement => null;
}

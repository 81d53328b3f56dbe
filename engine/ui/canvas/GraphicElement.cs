namespace Engine.UI;

/// <summary>The element a graphic draws through: it fills its rect and carries the graphic for the renderer.</summary>
public sealed class GraphicElement : VisualElement
{
    internal GraphicElement(Graphic g)
    {
        Graphic = g;
        UserData = g;
        Style.Position = Position.Absolute;
        Style.Left = 0; Style.Top = 0; Style.Right = 0; Style.Bottom = 0;
    }

    public Graphic Graphic { get; }

    public override string TypeName => "GraphicElement";
}

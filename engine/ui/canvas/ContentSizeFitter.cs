using Engine.Runtime;

namespace Engine.UI;

/// <summary>Sizes the rect to its content (the children a layout group places) on the chosen axes.</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }
}

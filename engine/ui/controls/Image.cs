using System.Numerics;

namespace Engine.UI;

/// <summary>Shows a picture (sprite, texture or render target) with a tint and a UV rectangle.</summary>
public class Image : VisualElement
{
    private object? m_Image;
    public object? Source { get => m_Image; set { m_Image = value; Panel?.MarkRenderDirty(); } }
    public UIColor Tint { get; set; } = UIColor.White;
    public UIRect UV { get; set; } = new(0, 0, 1, 1);
    /// <summary>The picture's own size, used for auto sizes (0 × 0 when unknown).</summary>
    public Vector2 SourceSize { get => m_SourceSize; set { m_SourceSize = value; MarkLayoutDirty(); } }
    private Vector2 m_SourceSize;

    internal override bool HasIntrinsicContent => SourceSize != Vector2.Zero && HierarchyChildren.Count == 0;
    internal override Vector2 MeasureIntrinsic(IFontMetrics fm, float maxContentWidth) => SourceSize;
}

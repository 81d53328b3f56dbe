using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Anchored placement (as canvas rect transforms use it), in panel orientation (0,0 = parent's top left):
/// the element's rectangle spans from AnchorMin to AnchorMax of the parent's padding box, widened by
/// SizeDelta and shifted by AnchoredPosition from the pivot. Anchored elements stay out of the flex flow.
/// </summary>
public sealed record RectAnchors(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 AnchoredPosition, Vector2 SizeDelta)
{
    /// <summary>A fixed-size rectangle whose pivot sits at one anchor point.</summary>
    public static RectAnchors At(Vector2 anchor, Vector2 size, Vector2? pivot = null, Vector2 position = default) =>
        new(anchor, anchor, pivot ?? new Vector2(0.5f, 0.5f), position, size);

    /// <summary>Fills the parent, inset by the given offsets.</summary>
    public static RectAnchors Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0) =>
        new(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2((left - right) / 2, (top - bottom) / 2), new Vector2(-(left + right), -(top + bottom)));

    /// <summary>The rectangle inside a parent box of the given size.</summary>
    public UIRect Resolve(Vector2 parentSize)
    {
        var offsetMin = AnchoredPosition - SizeDelta * Pivot;
        var offsetMax = AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        var min = AnchorMin * parentSize + offsetMin;
        var max = AnchorMax * parentSize + offsetMax;
        return new UIRect(min.X, min.Y, MathF.Max(0, max.X - min.X), MathF.Max(0, max.Y - min.Y));
    }
}

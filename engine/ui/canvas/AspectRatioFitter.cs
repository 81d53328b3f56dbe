/*
 * Resizes a rect so that its width divided by its height matches a ratio. Apply reads the current
 * size, works out a target from the mode and writes it back as SizeDelta, which is relative to the
 * anchor span. The two parent modes also reset anchors and position; the other two leave them
 * alone.
 */
using System.Numerics;
using Engine.Runtime;

namespace Engine.UI;

public enum AspectMode { None, WidthControlsHeight, HeightControlsWidth, FitInParent, EnvelopeParent }

/// <summary>Keeps the rect at a width-to-height ratio by changing its size.</summary>
public sealed class AspectRatioFitter : Component
{
    public AspectMode AspectMode { get; set; }
    public float AspectRatio { get; set; } = 1f;

    internal void Apply(RectTransform rt, Vector2 parent)
    {
        float ratio = AspectRatio;
        // The negated test also rejects NaN, so the divisions below get a positive, finite ratio.
        if (!(ratio > 0) || !float.IsFinite(ratio)) return;
        var size = rt.ComputeSize(parent);
        switch (AspectMode)
        {
            case AspectMode.WidthControlsHeight:
                SetSize(rt, parent, null, size.X / ratio);
                break;
            case AspectMode.HeightControlsWidth:
                SetSize(rt, parent, size.Y * ratio, null);
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
                if (parent.X <= 0 || parent.Y <= 0) return;
                float w = parent.X, h = parent.X / ratio;
                bool tooTall = h > parent.Y;
                // With a 200x100 parent and ratio 1 the width-led size is 200x200, too tall:
                // fitting switches to 100x100, enveloping keeps 200x200.
                if (AspectMode == AspectMode.FitInParent ? tooTall : !tooTall) { h = parent.Y; w = parent.Y * ratio; }
                rt.AnchorMin = Vector2.Zero; rt.AnchorMax = Vector2.One; rt.AnchoredPosition = Vector2.Zero;
                rt.SizeDelta = new Vector2(w - parent.X, h - parent.Y);
                break;
        }
    }

    private static void SetSize(RectTransform rt, Vector2 parent, float? w, float? h)
    {
        // Stretched anchors already supply this much size, so it is subtracted; a null axis keeps
        // its delta.
        var span = (rt.AnchorMax - rt.AnchorMin) * parent;
        var d = rt.SizeDelta;
        rt.SizeDelta = new Vector2(w is { } x ? x - span.X : d.X, h is { } y ? y - span.Y : d.Y);
    }
}

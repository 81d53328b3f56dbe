using System.Numerics;
using Engine.Runtime;

namespace Engine.UI;

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>Scales a canvas: a constant factor, or the screen measured against a reference resolution.</summary>
public sealed class CanvasScaler : Component
{
    public ScaleMode UIScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);
    /// <summary>0 follows the width, 1 the height (our canvases scale by height), between blends logarithmically.</summary>
    public float MatchWidthOrHeight { get; set; } = 1f;
    public float ScaleFactor { get; set; } = 1f;

    public float ComputeScale(Vector2 screen)
    {
        if (UIScaleMode == ScaleMode.ConstantPixelSize) return ScaleFactor > 0 && float.IsFinite(ScaleFactor) ? ScaleFactor : 1f;
        var r = ReferenceResolution;
        if (r.X <= 0 || r.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        float lw = MathF.Log2(screen.X / r.X), lh = MathF.Log2(screen.Y / r.Y);
        return MathF.Pow(2, lw + (lh - lw) * m);
    }
}

using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>A blend between two live cameras: its time in seconds (0 = cut) and its curve over 0..1.</summary>
public sealed class CameraBlendDefinition
{
    public float Time;
    public AnimationCurve? Curve;

    public CameraBlendDefinition() { }

    public CameraBlendDefinition(float time, AnimationCurve? curve = null)
    {
        Time = time;
        Curve = curve;
    }

    public float Evaluate(float t) => Curve?.Evaluate(t) ?? t;
}

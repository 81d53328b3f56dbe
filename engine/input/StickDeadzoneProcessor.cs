using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Radial dead zone: a magnitude below <see cref="min"/> reads 0, above <see cref="max"/> reads 1, and
/// in between rises linearly; the direction is kept.
/// </summary>
public sealed class StickDeadzoneProcessor : InputProcessor<Vector2>
{
#pragma warning disable IDE1006 // names as the asset's parameters spell them
    public float min = 0.125f;
    public float max = 0.925f;
#pragma warning restore IDE1006

    public override Vector2 Process(Vector2 value)
    {
        float magnitude = value.Length();
        if (magnitude < min || magnitude == 0f) return Vector2.Zero;
        var direction = value / magnitude;
        if (magnitude > max) return direction;
        float span = max - min;
        float scaled = span > 0f ? (magnitude - min) / span : 1f;
        return direction * scaled;
    }
}

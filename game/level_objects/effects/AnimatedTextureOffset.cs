/*
 * Lowers the texture offset by speed / 5 per second, so the default 2 gives 0.4, or raises it when
 * inverse is set.
 */
using System.Numerics;
using Engine.Rendering;

namespace Nimbrel.LevelObjects;

/// <summary>Scrolls the main texture of its renderer's material vertically.</summary>
public class AnimatedTextureOffset : Component
{
    public float speed = 2f;
    public bool inverse;
    public Material? material;
    public Vector2 uvOffset;

    protected override void OnStarted() => material = GetComponent<MeshRenderer>()?.Material;

    protected override void OnUpdate()
    {
        float step = speed / 5f * Engine.Runtime.Time.DeltaTime;
        uvOffset.Y += inverse ? step : -step;
        // Past -1 the whole part is dropped, so -1.25 becomes -0.25.
        if (uvOffset.Y < 1f) uvOffset.Y -= MathF.Truncate(uvOffset.Y);
        material?.SetTextureOffset(Material.MainTextureProperty, uvOffset);
    }
}

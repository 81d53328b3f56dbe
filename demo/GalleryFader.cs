using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using PImage = Engine.Platform.Image;
using Rgba32 = Engine.Platform.Rgba32;

namespace Nimbrel.Demo;

/// <summary>Fades the canvas group in and out (0.3 to 1 alpha over four seconds).</summary>
public sealed class GalleryFader : Component
{
    public CanvasGroup? Group { get; set; }

    protected override void OnUpdate()
    {
        if (Group != null) Group.Alpha = 0.65f + 0.35f * MathF.Cos((float)Time.UnscaledTime * MathF.PI / 2f);
    }
}

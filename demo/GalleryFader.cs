using Engine.UI;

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

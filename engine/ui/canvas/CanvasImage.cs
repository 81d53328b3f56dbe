namespace Engine.UI;

/// <summary>
/// Shows a sprite (or a plain colour without one) in its rect: tint, override sprite, material, a UV rectangle
/// and a horizontal or vertical fill. A render target can be shown through <see cref="Texture"/>.
/// </summary>
public sealed class CanvasImage : Graphic
{
    public Sprite? Sprite { get; set; }

    /// <summary>Shown instead of <see cref="Sprite"/> while set.</summary>
    public Sprite? OverrideSprite { get; set; }

    /// <summary>A whole texture to show (an image or a render target), used when no sprite is set.</summary>
    public object? Texture { get; set; }

    /// <summary>The part of the picture shown, in 0..1 of its size (origin top left).</summary>
    public UIRect UVRect { get; set; } = new(0, 0, 1, 1);

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>0..1 of the rect shown when filled.</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>For horizontal fills 0 fills from the left, 1 from the right; vertical: 0 from the bottom, 1 from the top.</summary>
    public int FillOrigin { get; set; }

    public bool PreserveAspect { get; set; }

    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    /// <summary>The texture drawn (the active sprite's, else <see cref="Texture"/>).</summary>
    public object? ActiveTexture => ActiveSprite?.Texture ?? Texture;
}

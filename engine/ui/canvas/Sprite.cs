using System.Numerics;
using Engine.Rendering;
using PImage = Engine.Platform.Image;

namespace Engine.UI;

/// <summary>A picture for canvas images: a CPU image or a render target, and the pixel rectangle used of it.</summary>
public sealed class Sprite
{
    public Sprite(object texture, UIRect? rect = null, string name = "")
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        var size = TextureSize(texture);
        Rect = rect ?? new UIRect(0, 0, size.X, size.Y);
        Name = name ?? "";
    }

    public static Sprite Create(PImage image, string name = "") => new(image, null, name);

    /// <summary>An image, a texture or a render target.</summary>
    public object Texture { get; }
    public UIRect Rect { get; }
    public string Name { get; }

    public static Vector2 TextureSize(object? texture) => texture switch
    {
        PImage i => new Vector2(i.Width, i.Height),
        Engine.Platform.Texture2D t => new Vector2(t.Width, t.Height),
        RenderTexture r => new Vector2(r.Width, r.Height),
        _ => Vector2.Zero,
    };
}

using Engine.Mathematics;
using Engine.Platform;

namespace Nimbrel.Avatar;

/// <summary>Icons of items and attributes. Until icons are rendered through the icon camera, an icon is a flat square in the item's colour.</summary>
public static class AttributeIconCameraManager
{
    public const int c_IconSize = 64;

    public static Image GetOrRenderIconFromDefinition(ItemTypeDefinition? item, Color color, int amount, int index)
    {
        var image = new Image(c_IconSize, c_IconSize);
        Color32 c = color;
        var pixel = new Rgba32(c.R, c.G, c.B, c.A);
        for (int y = 0; y < c_IconSize; y++)
            for (int x = 0; x < c_IconSize; x++) image.SetPixel(x, y, pixel);
        return image;
    }
}

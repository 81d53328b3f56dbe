using Engine.Mathematics;
using Engine.Platform;
using Engine.UI;
using Protocol.Json;

namespace Nimbrel.Flow;

/// <summary>
/// The game has no picture files: a definition names a picture by a flat colour, and the picture is a small
/// image of that colour.
/// </summary>
public static class FlatPicture
{
    public const int Size = 8;

    public static Sprite? FromJson(JsonNode node, string name) => node.IsString && node.AsString.Length > 0 ? FromHex(node.AsString, name) : null;

    public static Sprite? FromHex(string hex, string name)
    {
        if (!Color32.TryParseHex(hex, out var colour)) return null;
        var image = new Engine.Platform.Image(Size, Size);
        image.Fill(new Rgba32(colour.R, colour.G, colour.B, colour.A));
        return Sprite.Create(image, name);
    }
}

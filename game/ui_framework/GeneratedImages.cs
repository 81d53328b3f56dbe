using Engine.Assets;
using Engine.Platform;
using Engine.UI;
using Protocol.Json;
using Image = Engine.Platform.Image;

namespace Nimbrel.UI;

/// <summary>
/// Flags and region icons are not shipped as pictures: each catalog key names a small recipe (flat stripes or a
/// cross on a field) that is drawn into an image when the key is loaded.
/// </summary>
public static class GeneratedImages
{
    public const int Width = 96, Height = 64;

    public static AssetHandle<Image> LoadAsync(string key) => AssetCatalog.LoadAsync(key, (bytes, _) => Generate(bytes));

    /// <summary>
    /// {"kind": "stripes", "direction": "horizontal"|"vertical", "colors": ["#RRGGBB", ...]} or
    /// {"kind": "cross", "field": "#RRGGBB", "color": "#RRGGBB"}.
    /// </summary>
    public static Image Generate(byte[] recipe)
    {
        var json = JsonNode.Parse(System.Text.Encoding.UTF8.GetString(recipe), out var error)
                   ?? throw new AssetDecodeException("not an image recipe: " + error);
        var image = new Image(Width, Height);
        switch (json["kind"].AsString)
        {
            case "stripes":
            {
                var colors = json["colors"].Select(c => Color(c.AsString)).ToArray();
                if (colors.Length == 0) throw new AssetDecodeException("a stripes recipe without colours");
                bool vertical = json["direction"].AsString == "vertical";
                for (int y = 0; y < Height; y++)
                    for (int x = 0; x < Width; x++)
                        Set(image, x, y, colors[vertical ? x * colors.Length / Width : y * colors.Length / Height]);
                break;
            }
            case "cross":
            {
                var field = Color(json["field"].AsString);
                var cross = Color(json["color"].AsString);
                int half = Height / 10;
                for (int y = 0; y < Height; y++)
                    for (int x = 0; x < Width; x++)
                        Set(image, x, y, Math.Abs(x - Width / 2) <= half || Math.Abs(y - Height / 2) <= half ? cross : field);
                break;
            }
            default:
                throw new AssetDecodeException("an image recipe of unknown kind '" + json["kind"].AsString + "'");
        }
        return image;
    }

    private static Rgba32 Color(string hex)
    {
        if (!UIColor.TryParseHex(hex, out var c)) throw new AssetDecodeException("not a colour: '" + hex + "'");
        return new Rgba32((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255), (byte)MathF.Round(c.A * 255));
    }

    private static void Set(Image image, int x, int y, Rgba32 c)
    {
        int i = (y * image.Width + x) * 4;
        image.Pixels[i] = c.R;
        image.Pixels[i + 1] = c.G;
        image.Pixels[i + 2] = c.B;
        image.Pixels[i + 3] = c.A;
    }
}

using System.Collections.Concurrent;
using Engine.Mathematics;
using Protocol.Platform;

namespace Engine.UI;

/// <summary>
/// The game's colours, one home: the variables of content/ui/styles/base.style ("--night: #0D1154" is
/// <see cref="Night"/>), read once per content folder. Scenes, templates and the renderer take their colours here
/// instead of retyping them.
/// </summary>
public static class Palette
{
    private static readonly ConcurrentDictionary<string, IReadOnlyDictionary<string, Color>> s_ByRoot = new(StringComparer.Ordinal);

    public static Color Night => Get("night");
    public static Color Ink => Get("ink");
    public static Color Cloud => Get("cloud");
    public static Color Graphite => Get("graphite");
    public static Color Slate => Get("slate");
    public static Color Stone => Get("stone");
    public static Color Sky => Get("sky");
    public static Color SkyLight => Get("sky-light");
    public static Color SkyDeep => Get("sky-deep");
    public static Color Blue => Get("blue");
    public static Color Orange => Get("orange");
    public static Color Vermillion => Get("vermillion");
    public static Color Sun => Get("sun");
    public static Color Berry => Get("berry");
    public static Color Leaf => Get("leaf");

    /// <summary>The colour of a base.style variable (without "--"); white when the sheet has none (a content test checks them).</summary>
    public static Color Get(string name) => TryGet(name, out var c) ? c : Color.White;

    public static bool TryGet(string name, out Color colour) => s_ByRoot.GetOrAdd(ContentDirectory.Root, Read).TryGetValue(name, out colour);

    /// <summary>The variable names behind the named colours above.</summary>
    public static IReadOnlyList<string> Names { get; } =
        ["night", "ink", "cloud", "graphite", "slate", "stone", "sky", "sky-light", "sky-deep", "blue", "orange", "vermillion", "sun", "berry", "leaf"];

    private static IReadOnlyDictionary<string, Color> Read(string contentRoot)
    {
        var colours = new Dictionary<string, Color>(StringComparer.Ordinal);
        string path = Path.Combine(contentRoot, "ui", "styles", LayoutLibrary.BaseSheetName);
        if (contentRoot.Length == 0 || !File.Exists(path)) return colours;
        try
        {
            foreach (var (key, value) in StyleSheet.Load(path).Variables)
            {
                if (key.StartsWith("--", StringComparison.Ordinal) && Color.TryParseHex(value, out var c)) colours[key[2..]] = c;
            }
        }
        catch (Exception e) when (e is StyleSheetException or IOException)
        {
            Engine.Runtime.Log.Warning("The palette could not be read: " + e.Message);
        }
        return colours;
    }
}

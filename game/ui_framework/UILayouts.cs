using Engine.UI;
using Protocol.Platform;

namespace Nimbrel.UI;

/// <summary>The layouts and style sheets of content/ui, read once per process and content folder.</summary>
public static class UILayouts
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, LayoutLibrary> s_Libraries = new(StringComparer.Ordinal);

    public static LayoutLibrary Library => s_Libraries.GetOrAdd(Path.Combine(ContentDirectory.Root, "ui"), folder => new LayoutLibrary(folder));

    public static LayoutAsset Get(string name) => Library.Get(name);
}

using Engine.Platform;
using Engine.UI;

namespace Nimbrel.UI;

/// <summary>The layouts and style sheets of content/ui, read once per process.</summary>
public static class UILayouts
{
    private static LayoutLibrary? s_Library;

    public static LayoutLibrary Library => s_Library ??= new LayoutLibrary(Path.Combine(ContentDirectory.Root, "ui"));

    public static LayoutAsset Get(string name) => Library.Get(name);
}

namespace Engine.UI;

/// <summary>
/// Layouts and style sheets under a content folder (layouts/&lt;Name&gt;.xml, styles/&lt;name&gt;.style), read once
/// and cached. Sheets other than base.style see base.style's variables.
/// </summary>
public sealed class LayoutLibrary
{
    private readonly Dictionary<string, LayoutAsset> m_Layouts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, StyleSheet> m_Sheets = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_Loading = new(StringComparer.Ordinal);

    /// <param name="uiFolder">The folder holding layouts/ and styles/ (content/ui).</param>
    public LayoutLibrary(string uiFolder)
    {
        LayoutsFolder = Path.Combine(uiFolder, "layouts");
        StylesFolder = Path.Combine(uiFolder, "styles");
    }

    public string LayoutsFolder { get; }
    public string StylesFolder { get; }

    public const string BaseSheetName = "base.style";

    // Worlds on several threads share a library; loads (and the self-embedding check) go one at a time.
    private readonly object m_Lock = new();

    /// <summary>The layout named so (the file name without .xml).</summary>
    public LayoutAsset Get(string name)
    {
        lock (m_Lock) return GetLocked(name);
    }

    private LayoutAsset GetLocked(string name)
    {
        if (m_Layouts.TryGetValue(name, out var a)) return a;
        if (name.AsSpan().IndexOfAny('/', '\\') >= 0 || name.Contains("..", StringComparison.Ordinal))
            throw new LayoutException($"layout name '{name}' must be a plain name");
        var path = Path.Combine(LayoutsFolder, name + ".xml");
        if (!File.Exists(path)) throw new LayoutException($"{path}: no such layout");
        if (!m_Loading.Add(name)) throw new LayoutException($"{path}: layout '{name}' embeds itself");
        try
        {
            a = LayoutAsset.Load(path, this);
        }
        finally { m_Loading.Remove(name); }
        m_Layouts[name] = a;
        return a;
    }

    /// <summary>The sheet with this file name ("menus.style"; ".style" may be left off).</summary>
    public StyleSheet GetStyleSheet(string src)
    {
        lock (m_Lock) return GetStyleSheetLocked(src);
    }

    private StyleSheet GetStyleSheetLocked(string src)
    {
        var file = src.EndsWith(".style", StringComparison.Ordinal) ? src : src + ".style";
        if (m_Sheets.TryGetValue(file, out var s)) return s;
        if (file.AsSpan().IndexOfAny('/', '\\') >= 0 || file.Contains("..", StringComparison.Ordinal))
            throw new StyleSheetException($"style sheet name '{src}' must be a plain file name");
        var path = Path.Combine(StylesFolder, file);
        if (!File.Exists(path)) throw new StyleSheetException($"{path}: no such style sheet");
        IReadOnlyDictionary<string, string>? vars = null;
        if (file != BaseSheetName && File.Exists(Path.Combine(StylesFolder, BaseSheetName))) vars = GetStyleSheet(BaseSheetName).Variables;
        s = StyleSheet.Load(path, vars);
        m_Sheets[file] = s;
        return s;
    }
}

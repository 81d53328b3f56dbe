/*
 * Turns layout XML into a checked node tree once, then builds fresh element subtrees from that
 * tree on demand. Load reads the text and hands it to Parse, which walks the XML through ReadNode
 * and ReadStyle and asks the library for templates and style sheets on the way. Instantiate and
 * CloneTree later walk the stored nodes through Build and do not touch the XML again. The nodes
 * are not written after Parse returns, so repeated builds start from the same data.
 */
using System.Xml;
using System.Xml.Linq;

namespace Engine.UI;

/// <summary>
/// A parsed layout file (our XML): instantiated any number of times as a subtree. Its element kinds and
/// attributes are checked when it is read. Format:
/// <code>
/// &lt;Layout&gt;
///   &lt;Style src="base.style"/&gt;
///   &lt;VisualElement name="VE_Header" class="header" style="height: 88px"&gt;
///     &lt;Label name="LA_HeaderTitle" text="..."/&gt;
///     &lt;Instance template="UIButton" name="BU_Back"/&gt;
///   &lt;/VisualElement&gt;
/// &lt;/Layout&gt;
/// </code>
/// &lt;Style src&gt; attaches a sheet to the enclosing element (or the instance root); &lt;Instance&gt; embeds
/// another layout as a template container named after it unless a name is given.
/// </summary>
public sealed class LayoutAsset
{
    /// <summary>
    /// One XML element, in one of two shapes: an Instance node has Template set, with Type null and
    /// Attributes and Children empty; a plain element has Type set and Template null. Build tells
    /// them apart by Template.
    /// </summary>
    private sealed class Node
    {
        public required string Kind;
        public required int Line;
        public Type? Type;
        /// <summary>
        /// Values stay as text and are applied anew to each element built; the resolved UIAttribute
        /// is kept with them, so Build needs no lookup by name.
        /// </summary>
        public readonly List<(UIAttribute Attr, string Value, int Line)> Attributes = new();
        public readonly List<Node> Children = new();
        public readonly List<StyleSheet> Sheets = new();
        public LayoutAsset? Template;
        public string? InstanceName;
        public readonly List<(string Cls, int Line)> InstanceClasses = new();
        public string? InstanceStyle;
    }

    private readonly List<Node> m_Top = new();
    private readonly List<StyleSheet> m_TopSheets = new();

    public string Name { get; }
    public string FileName { get; }

    private LayoutAsset(string name, string fileName) { Name = name; FileName = fileName; }

    /// <summary>Reads a layout from text. Instances and style sources are resolved through <paramref name="library"/>.</summary>
    public static LayoutAsset Parse(string xml, string name, string fileName = "<layout>", LayoutLibrary? library = null)
    {
        // Created before the XML is read because ReadNode and ReadStyle are instance methods that
        // take FileName for their error messages.
        var asset = new LayoutAsset(name, fileName);
        XDocument doc;
        try { doc = XDocument.Parse(xml, LoadOptions.SetLineInfo); }
        catch (XmlException ex) { throw new LayoutException($"{fileName}({ex.LineNumber}): {ex.Message}"); }
        // XDocument.Parse throws XmlException for text without a root element, so Root is not null
        // here.
        var root = doc.Root!;
        if (root.Name.LocalName != "Layout")
            throw new LayoutException($"{fileName}({Line(root)}): the root element must be <Layout>, not <{root.Name.LocalName}>");
        // Namespace declarations count as attributes in LINQ to XML, so an xmlns on the root is
        // refused here too.
        foreach (var a in root.Attributes())
            throw new LayoutException($"{fileName}({Line(root)}): <Layout> takes no attribute '{a.Name.LocalName}'");
        foreach (var child in root.Elements())
        {
            // Sheets and elements go to separate lists, so a Style written after an element is
            // still attached before the elements are added.
            if (child.Name.LocalName == "Style") asset.m_TopSheets.Add(asset.ReadStyle(child, library));
            else asset.m_Top.Add(asset.ReadNode(child, library));
        }
        return asset;
    }

    /// <summary>
    /// Names the layout after the file: "ui/Shop.xml" gives "Shop". I/O and access failures become
    /// LayoutException, so callers handle them like parse errors.
    /// </summary>
    public static LayoutAsset Load(string path, LayoutLibrary? library = null)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new LayoutException($"{path}: cannot read layout ({ex.Message})");
        }
        return Parse(text, Path.GetFileNameWithoutExtension(path), path, library);
    }

    private static int Line(XObject x) => x is IXmlLineInfo li && li.HasLineInfo() ? li.LineNumber : 0;

    private LayoutException Error(XObject at, string msg) => new($"{FileName}({Line(at)}): {msg}");

    private StyleSheet ReadStyle(XElement x, LayoutLibrary? library)
    {
        var src = x.Attribute("src")?.Value;
        if (string.IsNullOrWhiteSpace(src)) throw Error(x, "<Style> needs a src attribute");
        if (x.HasElements) throw Error(x, "<Style> has no children");
        if (library == null) throw Error(x, $"style sheet '{src}' cannot be resolved without a layout library");
        try { return library.GetStyleSheet(src); }
        catch (StyleSheetException ex) { throw Error(x, $"style sheet '{src}': {ex.Message}"); }
    }

    /// <summary>
    /// Recurses through the children, so one bad element anywhere fails the whole parse. Both
    /// callers take Style elements out first, so that name does not arrive here as a kind.
    /// </summary>
    private Node ReadNode(XElement x, LayoutLibrary? library)
    {
        string kind = x.Name.LocalName;
        // Kinds are looked up by local name alone below, so a prefixed element would otherwise
        // pass as the plain one.
        if (x.Name.NamespaceName.Length > 0) throw Error(x, $"element <{x.Name}> has a namespace; layouts use plain names");
        var node = new Node { Kind = kind, Line = Line(x) };
        if (kind == "Instance")
        {
            foreach (var a in x.Attributes())
            {
                switch (a.Name.LocalName)
                {
                    // Accepted here so that it does not count as unknown; its value is read after
                    // the loop.
                    case "template": break;
                    case "name": node.InstanceName = a.Value; break;
                    case "class": foreach (var c in a.Value.Split(' ', StringSplitOptions.RemoveEmptyEntries)) node.InstanceClasses.Add((c, Line(a))); break;
                    case "style": node.InstanceStyle = a.Value; break;
                    default: throw Error(a, $"<Instance> has no attribute '{a.Name.LocalName}'");
                }
            }
            var template = x.Attribute("template")?.Value;
            if (string.IsNullOrWhiteSpace(template)) throw Error(x, "<Instance> needs a template attribute");
            if (library == null) throw Error(x, $"template '{template}' cannot be resolved without a layout library");
            // The nested message is kept behind this element's file and line, so a failure deep in
            // templates shows the chain that led to it.
            try { node.Template = library.Get(template); }
            catch (LayoutException ex) { throw Error(x, $"template '{template}': {ex.Message}"); }
            foreach (var child in x.Elements())
            {
                if (child.Name.LocalName != "Style") throw Error(child, "<Instance> holds only <Style> elements");
                node.Sheets.Add(ReadStyle(child, library));
            }
            // Build applies this style much later, so it is tried now on a throwaway element to
            // make a bad value fail at load.
            if (node.InstanceStyle != null) CheckInlineStyle(x, node.InstanceStyle);
            return node;
        }
        node.Type = ElementKinds.TypeOf(kind);
        if (node.Type == null) throw Error(x, $"unknown element kind '{kind}'");
        foreach (var a in x.Attributes())
        {
            string an = a.Name.LocalName;
            var attr = ElementKinds.FindAttribute(node.Type, an);
            if (attr == null) throw Error(a, $"<{kind}> has no attribute '{an}'");
            node.Attributes.Add((attr, a.Value, Line(a)));
        }
        // Try the attributes once now so that bad values fail at load, with their line.
        var probe = ElementKinds.Create(kind, out _)!;
        foreach (var (attr, value, line) in node.Attributes)
        {
            // FormatException, ArgumentException and their subclasses are reported as layout
            // errors; other exceptions pass through unchanged.
            try { attr.Apply(probe, value); }
            catch (Exception ex) when (ex is FormatException or ArgumentException)
            {
                throw new LayoutException($"{FileName}({line}): {attr.Name}: {ex.Message}");
            }
        }
        foreach (var child in x.Elements())
        {
            if (child.Name.LocalName == "Style") node.Sheets.Add(ReadStyle(child, library));
            else node.Children.Add(ReadNode(child, library));
        }
        // Looks at direct text only, since nested elements check their own in their ReadNode call.
        // CDATA is an XText too and is refused; comments are not.
        if (x.Nodes().OfType<XText>().FirstOrDefault(t => !string.IsNullOrWhiteSpace(t.Value)) is { } stray)
            throw Error(stray, $"<{kind}> holds stray text; use the text attribute");
        return node;
    }

    private void CheckInlineStyle(XElement x, string style)
    {
        try { UIAttributeProbe.ApplyStyle(new VisualElement(), style); }
        catch (Exception ex) when (ex is FormatException or ArgumentException) { throw Error(x, $"style: {ex.Message}"); }
    }

    /// <summary>A new template container named after this layout holding a fresh copy of its elements.</summary>
    public TemplateContainer Instantiate()
    {
        // The Name on the right is this layout's, the one on the left the container's; Build may
        // replace the latter for a named instance.
        var tc = new TemplateContainer(Name) { Name = Name };
        CloneTree(tc);
        return tc;
    }

    /// <summary>Adds a fresh copy of the layout's elements (and its sheets) to <paramref name="target"/>.</summary>
    public void CloneTree(VisualElement target)
    {
        ArgumentNullException.ThrowIfNull(target);
        // Existing children of the target stay, so calling this twice on one target adds two
        // copies.
        foreach (var s in m_TopSheets) target.AddStyleSheet(s);
        foreach (var n in m_Top) target.Add(Build(n));
    }

    private VisualElement Build(Node n)
    {
        if (n.Template != null)
        {
            // Instantiate has already added the template's own sheets, so the instance's sheets
            // come after them.
            var tc = n.Template.Instantiate();
            if (n.InstanceName != null) tc.Name = n.InstanceName;
            foreach (var (c, _) in n.InstanceClasses) tc.AddToClassList(c);
            if (n.InstanceStyle != null) UIAttributeProbe.ApplyStyle(tc, n.InstanceStyle);
            foreach (var s in n.Sheets) tc.AddStyleSheet(s);
            return tc;
        }
        // Parse accepted this kind, so null here means that the registration changed since then.
        var e = ElementKinds.Create(n.Kind, out _) ?? throw new LayoutException($"{FileName}({n.Line}): element kind '{n.Kind}' is no longer registered");
        foreach (var (attr, value, _) in n.Attributes) attr.Apply(e, value);
        foreach (var s in n.Sheets) e.AddStyleSheet(s);
        foreach (var c in n.Children) e.Add(Build(c));
        return e;
    }
}

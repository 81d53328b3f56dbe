using System.Text;

namespace Engine.UI;

/// <summary>A rich text split into visible characters (tags removed) and link spans.</summary>
public sealed class RichTextDocument
{
    internal RichTextDocument(List<RichTextChar> chars, List<RichTextLink> links)
    {
        Characters = chars;
        Links = links;
    }

    public IReadOnlyList<RichTextChar> Characters { get; }
    public IReadOnlyList<RichTextLink> Links { get; }

    /// <summary>The visible characters as plain text (a sprite stands as U+FFFC).</summary>
    public string PlainText
    {
        get
        {
            var sb = new StringBuilder(Characters.Count);
            foreach (var c in Characters) sb.Append(c.Character);
            return sb.ToString();
        }
    }
}

using System.Text;
using Engine.Mathematics;
using Quillon.Utilities;

namespace Quillon.General;

/// <summary>The walk that writes a colour (and an underline) around every link span of a rich text.</summary>
internal static class LinkStyling
{
    private const string LinkOpen = "<link";
    private const string LinkClose = "</link>";

    /// <param name="underlineClosedFirst">True closes "&lt;/u&gt;&lt;/color&gt;", false "&lt;/color&gt;&lt;/u&gt;".</param>
    public static string Style(string text, Color linkColor, bool underline, bool underlineClosedFirst)
    {
        var output = new StringBuilder(text.Length + 32);
        string colorTag = "<color=" + UtilityMethods.ColorToHexCode(linkColor) + ">";
        int p = 0;
        while (p < text.Length)
        {
            int s = text.IndexOf(LinkOpen, p, StringComparison.Ordinal);
            if (s < 0)
            {
                output.Append(text, p, text.Length - p);
                break;
            }
            output.Append(text, p, s - p).Append(colorTag);
            if (underline) output.Append("<u>");
            int c = text.IndexOf(LinkClose, s, StringComparison.Ordinal);
            if (c <= s)
            {
                // No closing tag: the rest is the link, its colour and underline stay open.
                output.Append(text, s, text.Length - s);
                break;
            }
            output.Append(text, s, c - s);
            if (underlineClosedFirst)
            {
                if (underline) output.Append("</u>");
                output.Append("</color>");
            }
            else
            {
                output.Append("</color>");
                if (underline) output.Append("</u>");
            }
            p = c;
        }
        return output.ToString();
    }
}

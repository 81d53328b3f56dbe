using System.Numerics;
using System.Text;
using Engine.Mathematics;
using Engine.Platform;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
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

/// <summary>What both link labels share: the label beside them, its canvas and camera, and the pointer.</summary>
public abstract class HyperlinkLabelBase : Component
{
    /// <summary>Sky by default: readable on night and ink (pure blue is not).</summary>
    public Color m_LinkColor = new(0x56 / 255f, 0xB4 / 255f, 0xE9 / 255f, 1);
    public bool m_UnderlineLink = true;

    protected CanvasText? m_TextLabel;
    protected Canvas? m_Canvas;
    protected Camera? m_Camera;

    public CanvasText? TextLabel => m_TextLabel;

    protected override void OnCreated()
    {
        m_TextLabel = GameObject.GetComponent<CanvasText>();
        m_Canvas = GameObject.GetComponentInParent<Canvas>();
        m_Camera = m_Canvas == null || m_Canvas.RenderMode == RenderMode.ScreenSpaceOverlay ? null : m_Canvas.WorldCamera ?? Camera.Main;
        if (m_TextLabel != null) m_TextLabel.Label.RegisterCallback<ClickEvent>(e => { if (e.Button == 0) OnPointerClick(); });
    }

    /// <summary>The pointer in panel pixels, or none without a pointer on the panel.</summary>
    protected Vector2? PointerPosition()
    {
        var panel = m_TextLabel?.Label.Panel ?? UIPanel.Instance;
        return panel.HasPointer ? panel.PointerPosition : null;
    }

    /// <summary>The link under the pointer, −1 for none.</summary>
    protected int LinkUnderPointer()
    {
        if (m_TextLabel == null || PointerPosition() is not { } p) return -1;
        return m_TextLabel.Label.FindIntersectingLink(p);
    }

    protected virtual void OnPointerClick() { }
}

/// <summary>
/// Colours and underlines the links of the rich-text label beside it, lights up the link under the pointer and,
/// for a press on a link whose id is the configured one, raises an event with the link's text (the dialogue
/// screens open the glossary with it).
/// </summary>
public sealed class OpenHyperlinkEventText : HyperlinkLabelBase
{
    public Color m_LinkHoverColor = new(0, 1, 1, 1);
    public string m_LinkDetailToRaiseEventOn = "";
    public readonly UIEvent<string> m_OnInteraction = new();

    private int m_CurrentLink = -1;
    private List<UIColor[]> m_OriginalVertexColors = new();
    private string m_TextAfterStyling = "textAfterStyling";

    public int CurrentLink => m_CurrentLink;

    protected override void OnStarted() => StyleLinks();

    public void StyleLinks()
    {
        if (m_TextLabel == null) return;
        string text = m_TextLabel.Text;
        if (text == m_TextAfterStyling) return;
        m_TextAfterStyling = LinkStyling.Style(text, m_LinkColor, m_UnderlineLink, underlineClosedFirst: true);
        m_TextLabel.Text = m_TextAfterStyling;
    }

    public void RefreshStyleIfTextHasChanged()
    {
        if (m_TextLabel != null && m_TextLabel.HavePropertiesChanged) StyleLinks();
    }

    public bool IsCursorHoveringAboveText()
    {
        if (m_TextLabel == null || PointerPosition() is not { } p) return false;
        return m_TextLabel.Label.WorldBound.Contains(p);
    }

    public bool IsCursorHoveringAboveLink() => IsCursorHoveringAboveText() && LinkUnderPointer() != -1;

    public bool IsLinkHighlighted() => m_CurrentLink != -1;

    protected override void OnLateUpdate()
    {
        RefreshStyleIfTextHasChanged();
        if (IsCursorHoveringAboveLink()) UpdateSelectedLink();
        else if (IsLinkHighlighted()) ClearHighlight();
    }

    public void UpdateSelectedLink()
    {
        int i = LinkUnderPointer();
        if (m_CurrentLink != -1 && i != m_CurrentLink) ClearHighlight();
        if (i == -1 || i == m_CurrentLink) return;
        m_CurrentLink = i;
        var hover = new UIColor(m_LinkHoverColor.R, m_LinkHoverColor.G, m_LinkHoverColor.B, m_LinkHoverColor.A);
        m_OriginalVertexColors = SetLinkToColor(i, (_, _) => hover);
    }

    private void ClearHighlight()
    {
        var saved = m_OriginalVertexColors;
        SetLinkToColor(m_CurrentLink, (k, v) => k < saved.Count && v < saved[k].Length ? saved[k][v] : UIColor.White);
        m_OriginalVertexColors = new List<UIColor[]>();
        m_CurrentLink = -1;
    }

    /// <summary>Recolours the link's characters by colour(k, vertex) and returns their colours from before.</summary>
    public List<UIColor[]> SetLinkToColor(int linkIndex, Func<int, int, UIColor> colour)
    {
        var saved = new List<UIColor[]>();
        if (m_TextLabel == null) return saved;
        var info = m_TextLabel.TextInfo;
        if (linkIndex < 0 || linkIndex >= info.Links.Count) return saved;
        var link = info.Links[linkIndex];
        for (int k = 0; k < link.Length; k++)
        {
            int c = link.FirstCharacterIndex + k;
            if (c < 0 || c >= info.Glyphs.Count) break;
            var glyph = info.Glyphs[c];
            saved.Add((UIColor[])glyph.VertexColors.Clone());
            if (!glyph.IsVisible) continue;
            for (int v = 0; v < 4; v++) glyph.VertexColors[v] = colour(k, v);
        }
        m_TextLabel.UpdateVertexData();
        return saved;
    }

    /// <summary>A press on the configured link raises <see cref="m_OnInteraction"/> with the link's text.</summary>
    public void OnTextPressed()
    {
        if (m_TextLabel == null) return;
        int i = LinkUnderPointer();
        if (i < 0) return;
        var link = m_TextLabel.TextInfo.Links[i];
        if (string.Equals(link.Id, m_LinkDetailToRaiseEventOn, StringComparison.OrdinalIgnoreCase))
            m_OnInteraction.Invoke(link.Text);
    }

    protected override void OnPointerClick() => OnTextPressed();
}

/// <summary>
/// Colours and underlines the links of the rich-text label beside it; <see cref="OnTextPressed"/> opens the link
/// under the pointer in the browser when its id is a web address. A plain click does nothing.
/// </summary>
public sealed class OpenHyperlinkText : HyperlinkLabelBase
{
    public void StyleLinks()
    {
        if (m_TextLabel == null) return;
        m_TextLabel.Text = LinkStyling.Style(m_TextLabel.Text, m_LinkColor, m_UnderlineLink, underlineClosedFirst: false);
        // Our own rewrite is not a change to react to, or the next frame would wrap the links again.
        m_TextLabel.Label.HavePropertiesChanged = false;
    }

    protected override void OnLateUpdate()
    {
        if (m_TextLabel != null && m_TextLabel.HavePropertiesChanged) StyleLinks();
    }

    public void OnTextPressed()
    {
        if (m_TextLabel == null) return;
        int i = LinkUnderPointer();
        if (i < 0) return;
        UrlOpener.Open(m_TextLabel.TextInfo.Links[i].Id);
    }
}

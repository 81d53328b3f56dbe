using Engine.Mathematics;
using Engine.UI;

namespace Quillon.General;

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

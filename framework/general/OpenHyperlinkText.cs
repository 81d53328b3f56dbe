using Engine.Platform;

namespace Quillon.General;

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

/*
 * Fills the UIDocument on its own game object with one centred message when the component is
 * created.
 */
using Engine.Runtime;
using Engine.UI;

namespace Nimbrel.App;

/// <summary>The message page, built from elements and inline styles only.</summary>
internal sealed class DamagedContentPage : Component
{
    /// <summary>
    /// Read once in OnCreated, so it has to be set before that runs; a later change does not reach
    /// the label.
    /// </summary>
    public string m_Message = "";

    /// <summary>
    /// Stays empty when OnCreated found no document root to add the page to.
    /// </summary>
    public string ShownText { get; private set; } = "";

    protected override void OnCreated()
    {
        var root = GetComponent<UIDocument>()?.RootVisualElement;
        if (root == null) return;
        var page = new VisualElement();
        page.Style.Position = Position.Absolute;
        // Zero on all four sides stretches the absolute page over the whole root.
        page.Style.Left = 0; page.Style.Top = 0; page.Style.Right = 0; page.Style.Bottom = 0;
        page.Style.BackgroundColor = UIColor.FromBytes(0x0D, 0x11, 0x54);
        page.Style.JustifyContent = Justify.Center;
        page.Style.AlignItems = Align.Center;
        page.Style.SetPadding(48);
        var label = new Label(m_Message);
        label.Style.Color = UIColor.White;
        label.Style.FontSize = 32;
        label.Style.MaxWidth = Length.Percent(90);
        page.Add(label);
        root.Add(page);
        ShownText = m_Message;
    }
}

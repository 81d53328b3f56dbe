using Engine.UI;

namespace Nimbrel.LevelEditor;

/// <summary>A tool item's icon on a button: its drawn picture when it has one, else its glyph.</summary>
public class ToolItemIconView : Component
{
    public CanvasImage? m_Image;
    public CanvasText? m_Glyph;

    public ToolItem? Item { get; private set; }

    /// <summary>Whether the drawn picture (not the glyph) is shown.</summary>
    public bool ShowsPicture => m_Image != null && m_Image.GameObject.ActiveSelf && m_Image.Sprite != null;

    public void Show(ToolItem? item)
    {
        Item = item;
        Refresh();
    }

    /// <summary>Shows the item again, for a picture drawn after the view was made.</summary>
    public void Refresh()
    {
        var picture = Item?.Image;
        if (m_Image != null)
        {
            m_Image.Sprite = picture;
            m_Image.GameObject.SetActive(picture != null);
        }
        if (m_Glyph != null)
        {
            m_Glyph.Text = picture == null ? Item?.IconGlyph ?? "" : "";
            m_Glyph.GameObject.SetActive(picture == null);
        }
    }
}

/*
 * Sets an image to one of its listed colours by index; once an image is present, an index outside
 * the list throws.
 */
using Engine.Mathematics;
using Engine.UI;

namespace Nimbrel.UI;

/// <summary>An image that switches among set colours.</summary>
public class ChangeImageColor : Component
{
    public CanvasImage? m_Image;
    public Color[] colors = Array.Empty<Color>();

    protected override void OnCreated() => m_Image ??= GetComponent<CanvasImage>();

    public void ChangeColor(int index)
    {
        if (m_Image != null) m_Image.Color = colors[index];
    }
}

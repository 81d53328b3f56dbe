/*
 * Carries values only: both colours start with defaults, while the gradient is null until
 * assigned.
 */
using Engine.UI;

namespace Nimbrel.UI;

/// <summary>A screen's colour set.</summary>
public class UIScreenColors
{
    public UIColor ContainerColor { get; set; } = new(0.3568628f, 0f, 0.5215687f, 0.4235294f);
    public UIColor MainColor { get; set; } = new(0, 0, 0, 0);
    public BackgroundImage? HeaderGradient { get; set; }
}

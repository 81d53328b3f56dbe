using Engine.Mathematics;

namespace Nimbrel.UI;

/// <summary>A list of colours the avatar menus pick from.</summary>
public class AvatarColors
{
    public List<Color> m_Colors = new();

    public IReadOnlyList<Color> Colors => m_Colors;

    /// <summary>A colour of the list at a uniformly random index.</summary>
    public Color GetRandom() => m_Colors[RandomSource.Shared.Range(0, m_Colors.Count)];
}

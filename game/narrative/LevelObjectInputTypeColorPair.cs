/*
 * Pairs a colour type with the tint GetTypeColor returns for it; an unset tint is opaque black.
 */
using Engine.Mathematics;

namespace Nimbrel.Narrative;

/// <summary>One row of a slot's colour table.</summary>
public class LevelObjectInputTypeColorPair
{
    public ColoredInputType mColoredInputType;
    public Color m_LevelObjectInputColor = new(0, 0, 0, 1);

    public ColoredInputType coloredInputType => mColoredInputType;
    public Color LevelObjectInputColor => m_LevelObjectInputColor;
}

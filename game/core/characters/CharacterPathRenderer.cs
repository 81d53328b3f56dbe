using Engine.Rendering;

namespace Nimbrel.Core;

/// <summary>Holds the line that draws a character's path.</summary>
public class CharacterPathRenderer : Component
{
    public LineRenderer? m_LineRenderer;
}

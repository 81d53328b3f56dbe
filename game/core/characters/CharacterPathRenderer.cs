using System.Collections;
using Engine.Animation;
using Engine.Assets;
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Runtime;

namespace Nimbrel.Core;

/// <summary>Holds the line that draws a character's path.</summary>
public class CharacterPathRenderer : Component
{
    public LineRenderer? m_LineRenderer;
}

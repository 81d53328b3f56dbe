using System.Numerics;
using System.Text;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;
using Nimbrel.Audio;
using Nimbrel.Core;
using Nimbrel.LevelEditor;
using Quillon.Utilities;

namespace Nimbrel.LevelObjects;

/// <summary>The marker templates of a tile mover's dotted path: both ends, and the steps between.</summary>
public sealed class TileMoverPathVisualObjects
{
    public GameObject? m_StartEndNode;
    public GameObject? m_InBetweenNode;

    public GameObject? StartEndNode => m_StartEndNode;
    public GameObject? InBetweenNode => m_InBetweenNode;
}

using System.Numerics;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Flow;
using Nimbrel.Input;
using Nimbrel.LevelObjects;
using Quillon.SaveGame;

namespace Nimbrel.Core;

/// <summary>Marks a node's click collider.</summary>
public class PlayerClickToMoveCollider : Component
{
    public Node? m_Node;

    public Node? Node => m_Node;
}

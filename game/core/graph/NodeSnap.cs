using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Runtime;
using Nimbrel.Audio;

namespace Nimbrel.Core;

/// <summary>Authoring marker: the designers' tools snap this tile to the grid.</summary>
public class NodeSnap : Component { }

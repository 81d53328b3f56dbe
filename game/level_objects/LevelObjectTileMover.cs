using System.Numerics;
using Engine.Mathematics;
using Engine.Runtime;
using Nimbrel.Avatar;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>Marker of tile-mover objects.</summary>
public sealed class LevelObjectTileMover : Component { }

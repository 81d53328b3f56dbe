using System.Numerics;
using Engine.Mathematics;
using Engine.Runtime;
using Nimbrel.Avatar;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>The level object that closes sides of its node.</summary>
public class LevelObjectNodeBlocker : LevelObject { }

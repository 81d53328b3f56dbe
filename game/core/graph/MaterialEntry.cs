using System.Collections;
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;
using Nimbrel.Audio;
using Nimbrel.LevelEditor;
using Nimbrel.LevelObjects;

namespace Nimbrel.Core;

public sealed class MaterialEntry
{
    public Material? Material;
    public int Weight = 1;
}

/*
 * Pairs an optional material with an integer weight, 1 unless set.
 */
using Engine.Rendering;

namespace Nimbrel.Core;

public sealed class MaterialEntry
{
    public Material? Material;
    public int Weight = 1;
}

using System.Numerics;
using Engine.Mathematics;
using Engine.Runtime;
using Nimbrel.Avatar;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

public static class LevelObjectUtility
{
    public static bool IsOnUse(LevelObject levelObject)
        => levelObject.m_AllTriggerActions.Any(a => a.m_Type == LevelObjectInteractionType.OnUse);
}

using System.Numerics;
using Quillon.General;

namespace Nimbrel.Core;

/// <summary>Puts its object back at the world position it had when created; the rotation is left alone.</summary>
public class PositionResetter : LevelResetableObject
{
    protected Vector3 m_OriginalPosition;

    protected override void OnCreated() => m_OriginalPosition = Transform.Position.Copy();

    public override void OnLevelReset() => Transform.Position = m_OriginalPosition;
}

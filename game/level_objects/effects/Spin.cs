using Engine.Mathematics;

namespace Nimbrel.LevelObjects;

/// <summary>Turns its object slowly about the vertical axis (the coin).</summary>
public sealed class Spin : Component
{
    public float m_DegreesPerSecond = 90f;

    protected override void OnUpdate()
        => Transform.LocalRotation = Rotation.Euler(0, m_DegreesPerSecond * Engine.Runtime.Time.DeltaTime, 0) * Transform.LocalRotation;
}

namespace Engine.Physics;

/// <summary>How a force or torque given to a body changes its motion.</summary>
public enum ForceMode
{
    /// <summary>A force over one fixed step, divided by the mass.</summary>
    Force = 0,
    /// <summary>An instant push, divided by the mass.</summary>
    Impulse = 1,
    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange = 2,
    /// <summary>An acceleration over one fixed step, whatever the mass.</summary>
    Acceleration = 5,
}

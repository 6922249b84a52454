namespace Emberfall.Engine.Physics;

/// <summary>How a force or torque given to a rigid body is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons (torque in newton metres) over the next step; mass matters.</summary>
    Force,
    /// <summary>An instant change of momentum in newton seconds; mass matters.</summary>
    Impulse,
    /// <summary>An instant change of velocity in metres per second; mass is ignored.</summary>
    VelocityChange,
    /// <summary>A continuous acceleration in metres per second squared over the next step; mass is ignored.</summary>
    Acceleration,
}

namespace BattleSim.Platform.Physics;

/// <summary>How a force or torque given to a rigid body is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, spread over the next physics step; mass matters.</summary>
    Force = 0,

    /// <summary>An instant change of momentum; mass matters.</summary>
    Impulse = 1,

    /// <summary>An instant change of velocity; mass is ignored.</summary>
    VelocityChange = 2,

    /// <summary>A continuous acceleration over the next physics step; mass is ignored.</summary>
    Acceleration = 5,
}

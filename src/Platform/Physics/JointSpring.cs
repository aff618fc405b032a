namespace BattleSim.Platform.Physics;

/// <summary>A spring-damper: the suspension of a wheel collider.</summary>
public struct JointSpring
{
    public JointSpring(float spring, float damper, float targetPosition)
    {
        Spring = spring;
        Damper = damper;
        TargetPosition = targetPosition;
    }

    /// <summary>Stiffness: newtons per metre of compression.</summary>
    public float Spring { get; set; }

    /// <summary>Damping: newtons per metre per second of compression speed.</summary>
    public float Damper { get; set; }

    /// <summary>Rest point along the suspension travel: 0 fully compressed, 1 fully extended.</summary>
    public float TargetPosition { get; set; }
}

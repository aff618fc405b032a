namespace BattleSim.Platform.Rendering;

/// <summary>Where particles start and which way they fly.</summary>
public enum EmitterShape
{
    /// <summary>From the centre in every direction.</summary>
    Sphere,

    /// <summary>From the centre within <c>ConeAngle</c> of the emitter's forward axis.</summary>
    Cone,

    /// <summary>From anywhere inside the radius, flying outward from the centre.</summary>
    Volume,
}

using System.Numerics;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Timing;

namespace BattleSim.Game.battle;

/// <summary>Spins its object about one local axis while enabled: wheels, propellers, rotors.</summary>
public sealed class ObjectRotator : Component
{
    public enum Axis
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    public Axis RotateAxis;
    public float RotarSpeed;
    public float rotateDegree;
    public Vector3 OriginalRotate;

    protected override void Start() => OriginalRotate = Transform.LocalEulerAngles;

    protected override void Update()
    {
        // Floating-point remainder keeps the dividend's sign, as a negative speed expects.
        rotateDegree = (rotateDegree + (RotarSpeed * Time.DeltaTime)) % 360f;
        Transform.LocalRotation = RotateAxis switch
        {
            Axis.X => Rotations.Euler(rotateDegree, OriginalRotate.Y, OriginalRotate.Z),
            Axis.Y => Rotations.Euler(OriginalRotate.X, OriginalRotate.Y + rotateDegree, OriginalRotate.Z),
            _ => Rotations.Euler(OriginalRotate.X, OriginalRotate.Y, rotateDegree),
        };
    }
}

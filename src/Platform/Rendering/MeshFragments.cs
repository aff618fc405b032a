using System.Numerics;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Timing;

namespace BattleSim.Platform.Rendering;

/// <summary>Flies the fragments of a <see cref="MeshExplosion"/> in game time, shrinks them away and removes the holder.</summary>
public sealed class MeshFragments : Component
{
    private readonly List<Piece> pieces = new();
    private float age;

    public float Lifetime { get; set; } = 2.5f;
    public float GravityModifier { get; set; } = 1f;

    /// <summary>Fraction of the life at the end over which fragments shrink to nothing.</summary>
    public float FadeFraction { get; set; } = 0.4f;

    public int Count => pieces.Count;

    public float Age => age;

    internal void Add(Transform t, Vector3 velocity, Vector3 spinAxis, float spinDegrees) =>
        pieces.Add(new Piece(t, velocity, spinAxis, spinDegrees, t.LocalScale));

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        age += dt;
        if (age >= Lifetime)
        {
            GameObject.Destroy(GameObject);
            return;
        }

        var fadeStart = Lifetime * (1f - FadeFraction);
        var shrink = age <= fadeStart ? 1f : MathF.Max(0f, 1f - ((age - fadeStart) / MathF.Max(1e-4f, Lifetime - fadeStart)));
        var g = new Vector3(0f, -9.81f * GravityModifier * dt, 0f);
        var holderScale = Transform.LossyScale;
        for (var i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (!p.Transform.Exists())
            {
                continue;
            }

            p.Velocity += g;
            pieces[i] = p;

            // Velocities are in world units; the holder may be scaled (a burst shown larger).
            var step = p.Velocity * dt;
            p.Transform.LocalPosition += new Vector3(step.X / Safe(holderScale.X), step.Y / Safe(holderScale.Y), step.Z / Safe(holderScale.Z));
            p.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(p.SpinAxis, p.SpinDegrees * dt * Rotations.Deg2Rad) * p.Transform.LocalRotation;
            p.Transform.LocalScale = p.Scale * shrink;
        }
    }

    private static float Safe(float s) => MathF.Abs(s) < 1e-6f ? 1f : s;

    private record struct Piece(Transform Transform, Vector3 Velocity, Vector3 SpinAxis, float SpinDegrees, Vector3 Scale);
}

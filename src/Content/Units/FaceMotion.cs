using System.Numerics;
using BattleSim.Platform.Objects;

namespace BattleSim.Content.Units;

/// <summary>Turns a projectile's model along the way it moved since the last frame (an arrow points down as it falls).</summary>
public sealed class FaceMotion : Component
{
    private Vector3 last;
    private bool hasLast;

    protected override void OnEnable() => hasLast = false;

    protected override void LateUpdate()
    {
        var p = Transform.Position;
        if (hasLast)
        {
            var d = p - last;
            if (d.LengthSquared() > 1e-6f)
            {
                Transform.Rotation = Rotations.LookRotation(d, Vector3.UnitY);
            }
        }

        last = p;
        hasLast = true;
    }
}

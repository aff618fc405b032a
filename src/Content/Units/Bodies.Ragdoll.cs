using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;
using BattleSim.Platform.Rendering;

namespace BattleSim.Content.Units;

public static partial class Bodies
{
    /// <summary>
    /// Gives the figure's limbs loose bodies for a collapse at death: each of the legs, torso, head and
    /// arms gets a box around its own pieces and a rigid body, inert until the death lets them go. The
    /// "Body" pivot carries the <see cref="DestroyRagdoll"/> that the type's death calls.
    /// </summary>
    public static void Ragdoll(UnitBuild b)
    {
        var doll = b.Body;
        foreach (var name in new[] { "LegL", "LegR", "Torso", "Head", "ArmL", "ArmR" })
        {
            var limb = doll.Find(name);
            if (limb == null)
            {
                throw new InvalidOperationException($"{b.Type.Name}: the ragdoll needs a \"{name}\" part under \"{doll.GameObject.Name}\".");
            }

            var (center, size) = PiecesBox(limb);
            if (name is not ("LegL" or "LegR"))
            {
                var box = limb.GameObject.AddComponent<BoxCollider>();
                box.Center = center;
                box.Size = size;
            }
            else
            {
                // Round-ended legs: left upright on the ground they do not stay balanced.
                var capsule = limb.GameObject.AddComponent<CapsuleCollider>();
                capsule.Center = center;
                capsule.Direction = 1;
                capsule.Radius = MathF.Min(size.X, size.Z) * 0.5f;
                capsule.Height = size.Y;
            }

            var rb = limb.GameObject.AddComponent<Rigidbody>();
            rb.Mass = b.Type.Mass / 6f;
            rb.Drag = 0.5f;
            rb.AngularDrag = 2f;
            limb.GameObject.AddComponent<QabarGeneration>();
        }

        // Feet a little inward: a loose leg left upright on the ground topples outward instead of standing.
        doll.Find("LegL")!.LocalRotation *= Rotations.Euler(0f, 0f, 6f);
        doll.Find("LegR")!.LocalRotation *= Rotations.Euler(0f, 0f, -6f);

        var script = doll.GameObject.AddComponent<DestroyRagdoll>();

        // The blow that fells it throws the chest back and a little aside.
        var push = doll.Find("Torso")!.GameObject.AddComponent<BattleSim.Platform.Physics.ConstantForce>();
        push.RelativeForce = new Vector3(0.3f, 0f, -1f) * (b.Type.Mass / 6f * 7f);
        push.RelativeTorque = new Vector3(-1.5f, 0f, 0.3f) * (b.Type.Mass / 6f);
        script.force = push;

        // The limbs come to rest on the ground before the body lets go of it.
        script.DestroyTime = 3f;
        script.DestroyTimeForForce = 0.5f;
        b.BehaviourType.RagDollScript = script;
    }

    /// <summary>The local box around a limb's own pieces (not its upgrade models), at least a hand's width.</summary>
    private static (Vector3 Center, Vector3 Size) PiecesBox(Transform limb)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < limb.ChildCount; i++)
        {
            var piece = limb.GetChild(i);
            if (piece.GameObject.GetComponent<MeshRenderer>() == null)
            {
                continue;
            }

            var half = Vector3.Abs(piece.LocalScale) * 0.5f;
            min = Vector3.Min(min, piece.LocalPosition - half);
            max = Vector3.Max(max, piece.LocalPosition + half);
        }

        if (min.X > max.X)
        {
            return (Vector3.Zero, new Vector3(0.2f));
        }

        return ((min + max) * 0.5f, Vector3.Max(max - min, new Vector3(0.1f)));
    }
}

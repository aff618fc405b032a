using System.Numerics;
using BattleSim.Platform.Objects;
using static BattleSim.Content.Units.UnitBuild;

namespace BattleSim.Content.Units;

/// <summary>Bodies that are more than a figure on foot: a rider on a horse and a siege engine with its crewman.</summary>
public static partial class Bodies
{
    /// <summary>
    /// A horse ("Horse" with its legs, neck and tail) and its rider in the saddle. The horse's
    /// barding grows with the level: none, a saddle cloth, a steel face plate, a full caparison.
    /// </summary>
    public static void Rider(UnitBuild b)
    {
        var root = b.Root.Transform;
        var horse = Pivot(root, "Horse", Vector3.Zero);
        Piece(horse, "Barrel", Shape.Capsule, Look.Horse, new Vector3(0f, 1.35f, 0f), new Vector3(0.72f, 1.05f, 0.72f), Rotations.Euler(90f, 0f, 0f));
        var neck = Pivot(horse, "Neck", new Vector3(0f, 1.55f, 0.8f));
        Piece(neck, "Neck", Shape.Box, Look.Horse, new Vector3(0f, 0.35f, 0.2f), new Vector3(0.3f, 0.75f, 0.34f), Rotations.Euler(30f, 0f, 0f));
        Piece(neck, "Head", Shape.Box, Look.Horse, new Vector3(0f, 0.72f, 0.55f), new Vector3(0.26f, 0.28f, 0.62f), Rotations.Euler(20f, 0f, 0f));
        Piece(neck, "Mane", Shape.Box, Look.Mane, new Vector3(0f, 0.45f, 0.05f), new Vector3(0.08f, 0.7f, 0.2f), Rotations.Euler(30f, 0f, 0f));
        foreach (var x in new[] { -0.1f, 0.1f })
        {
            Piece(neck, "Ear", Shape.Cone, Look.Horse, new Vector3(x, 0.95f, 0.38f), new Vector3(0.07f, 0.16f, 0.07f));
        }

        var tail = Pivot(horse, "Tail", new Vector3(0f, 1.5f, -0.95f));
        Piece(tail, "Tail", Shape.Box, Look.Mane, new Vector3(0f, -0.35f, -0.08f), new Vector3(0.1f, 0.7f, 0.1f), Rotations.Euler(-15f, 0f, 0f));
        var legs = new[] { ("LegFL", -0.2f, 0.55f), ("LegFR", 0.2f, 0.55f), ("LegBL", -0.2f, -0.55f), ("LegBR", 0.2f, -0.55f) };
        foreach (var (name, x, z) in legs)
        {
            var leg = Pivot(horse, name, new Vector3(x, 1.1f, z));
            Piece(leg, "Leg", Shape.Box, Look.Horse, new Vector3(0f, -0.5f, 0f), new Vector3(0.16f, 1.0f, 0.18f));
            Piece(leg, "Hoof", Shape.Box, Look.Mane, new Vector3(0f, -1.02f, 0.02f), new Vector3(0.18f, 0.12f, 0.22f));
        }

        // The rider sits in the saddle; "Body" stays a child of the root so the rider's clips find it.
        Humanoid(b, root, new Vector3(0f, 0.95f, -0.1f), legs: false);
        Piece(horse, "Saddle", Shape.Box, Look.Leather, new Vector3(0f, 1.78f, -0.1f), new Vector3(0.6f, 0.12f, 0.6f));

        // 1: a saddle cloth in the team's colour.
        Piece(b.Level(horse, 1), "Cloth", Shape.Box, Look.Team, new Vector3(0f, 1.6f, -0.1f), new Vector3(0.8f, 0.5f, 0.7f));

        // 2: a steel face plate and a saddle cloth.
        var l2 = b.Level(horse, 2);
        Piece(l2, "Cloth", Shape.Box, Look.Team, new Vector3(0f, 1.6f, -0.1f), new Vector3(0.8f, 0.55f, 0.75f));
        Piece(b.Level(neck, 2), "Chanfron", Shape.Box, Look.Steel, new Vector3(0f, 0.78f, 0.6f), new Vector3(0.28f, 0.16f, 0.6f), Rotations.Euler(20f, 0f, 0f));

        // 3: a full caparison with gold trim, plate on the neck and a plume.
        var l3 = b.Level(horse, 3);
        Piece(l3, "Caparison", Shape.Box, Look.Team, new Vector3(0f, 1.25f, 0f), new Vector3(0.82f, 0.75f, 1.95f));
        Piece(l3, "Trim", Shape.Box, Look.Gold, new Vector3(0f, 0.9f, 0f), new Vector3(0.84f, 0.08f, 1.97f));
        var l3n = b.Level(neck, 3);
        Piece(l3n, "Crinet", Shape.Box, Look.DarkSteel, new Vector3(0f, 0.4f, 0.18f), new Vector3(0.34f, 0.7f, 0.38f), Rotations.Euler(30f, 0f, 0f));
        Piece(l3n, "Chanfron", Shape.Box, Look.Gold, new Vector3(0f, 0.78f, 0.6f), new Vector3(0.28f, 0.16f, 0.6f), Rotations.Euler(20f, 0f, 0f));
        Piece(l3n, "Plume", Shape.Cone, Look.Team, new Vector3(0f, 1.05f, 0.42f), new Vector3(0.14f, 0.35f, 0.14f));
    }

    /// <summary>
    /// A catapult: a wheeled frame ("Frame", wheels, uprights) with a throwing arm ("Frame/ArmPivot")
    /// and a crewman beside it. The throw itself leaves from an aim pivot on the root, which the
    /// weapon pitches at the target. The frame grows iron bands, iron tyres, then gold and a banner.
    /// </summary>
    public static void Engine(UnitBuild b)
    {
        var root = b.Root.Transform;
        var frame = Pivot(root, "Frame", Vector3.Zero);
        foreach (var x in new[] { -0.6f, 0.6f })
        {
            Piece(frame, "Rail", Shape.Box, Look.Wood, new Vector3(x, 0.55f, 0f), new Vector3(0.2f, 0.22f, 2.6f));
            Piece(frame, "Upright", Shape.Box, Look.Wood, new Vector3(x, 1.25f, 0.35f), new Vector3(0.18f, 1.3f, 0.18f), Rotations.Euler(-12f, 0f, 0f));
        }

        Piece(frame, "Axle", Shape.Box, Look.Wood, new Vector3(0f, 0.55f, 0.9f), new Vector3(1.4f, 0.16f, 0.2f));
        Piece(frame, "Crossbar", Shape.Box, Look.Wood, new Vector3(0f, 1.85f, 0.5f), new Vector3(1.5f, 0.16f, 0.18f));
        Piece(frame, "Winch", Shape.Cylinder, Look.Wood, new Vector3(0f, 0.75f, -0.9f), new Vector3(0.22f, 0.65f, 0.22f), Rotations.Euler(0f, 0f, 90f));
        Piece(frame, "Rope", Shape.Cylinder, Look.Rope, new Vector3(0f, 0.75f, -0.9f), new Vector3(0.26f, 0.3f, 0.26f), Rotations.Euler(0f, 0f, 90f));
        var wheels = new[] { ("WheelFL", -0.8f, 0.9f), ("WheelFR", 0.8f, 0.9f), ("WheelBL", -0.8f, -0.9f), ("WheelBR", 0.8f, -0.9f) };
        foreach (var (name, x, z) in wheels)
        {
            var w = Pivot(frame, name, new Vector3(x, 0.45f, z));
            Piece(w, "Wheel", Shape.Cylinder, Look.Wood, Vector3.Zero, new Vector3(0.9f, 0.12f, 0.9f), Rotations.Euler(0f, 0f, 90f));
            Piece(w, "Spoke", Shape.Box, Look.Leather, Vector3.Zero, new Vector3(0.14f, 0.8f, 0.1f));
        }

        // The arm rests laid back over the winch and swings up over the crossbar when it throws.
        var arm = Pivot(frame, "ArmPivot", new Vector3(0f, 0.8f, 0.55f));
        Piece(arm, "Beam", Shape.Box, Look.Wood, new Vector3(0f, 0.1f, -0.8f), new Vector3(0.16f, 0.16f, 1.9f), Rotations.Euler(-12f, 0f, 0f));
        Piece(arm, "Bucket", Shape.Cylinder, Look.Wood, new Vector3(0f, 0.35f, -1.7f), new Vector3(0.5f, 0.16f, 0.5f));
        Piece(arm, "Load", Shape.Sphere, Look.Stone, new Vector3(0f, 0.5f, -1.7f), new Vector3(0.4f, 0.36f, 0.4f));

        Pivot(root, "Kick", new Vector3(0f, 0.5f, 0f)).GameObject.AddComponent<BattleSim.Game.battle.RecoilAction>();

        // Where the rock leaves: high at the front of the frame, pitched by the weapon.
        var aim = Pivot(root, "Aim", new Vector3(0f, 2.2f, 0.8f));
        var muzzle = Pivot(aim, "Muzzle", new Vector3(0f, 0f, 0.5f));
        b.AimPivot = aim;
        b.Muzzles.Add(muzzle);
        b.SparkPoints.Add(muzzle);

        // 1: iron bands; 2: iron tyres and a bigger bucket rim; 3: gold caps and the team's banner.
        var l1 = b.Level(frame, 1);
        foreach (var x in new[] { -0.6f, 0.6f })
        {
            Piece(l1, "Band", Shape.Box, Look.Iron, new Vector3(x, 0.55f, 0.45f), new Vector3(0.24f, 0.26f, 0.08f));
            Piece(l1, "Band", Shape.Box, Look.Iron, new Vector3(x, 0.55f, -0.45f), new Vector3(0.24f, 0.26f, 0.08f));
        }

        var l2 = b.Level(frame, 2);
        foreach (var (_, x, z) in wheels)
        {
            Piece(l2, "Tyre", Shape.Cylinder, Look.Iron, new Vector3(x * 1.02f, 0.45f, z), new Vector3(0.96f, 0.08f, 0.96f), Rotations.Euler(0f, 0f, 90f));
        }

        Piece(l2, "Plate", Shape.Box, Look.Iron, new Vector3(0f, 1.85f, 0.5f), new Vector3(1.55f, 0.08f, 0.22f));
        var l3 = b.Level(frame, 3);
        foreach (var x in new[] { -0.6f, 0.6f })
        {
            Piece(l3, "Cap", Shape.Sphere, Look.Gold, new Vector3(x, 1.95f, 0.48f), new Vector3(0.22f, 0.22f, 0.22f));
        }

        Piece(l3, "Pole", Shape.Cylinder, Look.Wood, new Vector3(-0.6f, 2.3f, -1.2f), new Vector3(0.05f, 0.9f, 0.05f));
        Piece(l3, "Banner", Shape.Box, Look.Team, new Vector3(-0.6f, 2.75f, -1.45f), new Vector3(0.03f, 0.45f, 0.5f));

        // The crewman stands behind, at the winch.
        Humanoid(b, root, new Vector3(0.95f, 0f, -1.2f), legs: true);
    }
}

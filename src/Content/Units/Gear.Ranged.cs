/*
 * Builds the models of ranged, fire and mounted weapons onto a unit that is being assembled. A
 * method here hangs a "Weapon" object on an arm, the root or the weapon mount, adds fixed pieces,
 * and puts the parts that change with upgrades under b.Level for levels 0 to 3. It then records in
 * the UnitBuild what the fight needs, such as muzzles, spark points, the aim pivot or the flame,
 * or adds a melee trigger to the weapon. The body parts it uses must already be set on the
 * UnitBuild, as the code does not check them for null.
 */
using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;
using static BattleSim.Content.Units.UnitBuild;

namespace BattleSim.Content.Units;

/// <summary>The weapons of the ranged, kamikaze, fire and mounted types.</summary>
public static partial class Gear
{
    /// <summary>
    /// Where a shot leaves from: a pivot on the root, away from the animated arms, which the weapon
    /// pitches at the target (thrown shots) or whose muzzle it aims (self-propelled shots).
    /// </summary>
    private static Transform AimPoint(UnitBuild b, Vector3 at, bool pivot)
    {
        var aim = Pivot(b.Root.Transform, "Aim", at);
        // The muzzle is a child of Aim, so pitching Aim carries it along on an arc of 0.45. For
        // the bow, Aim sits at z 0.3 and the muzzle rests at 0.75.
        var muzzle = Pivot(aim, "Muzzle", new Vector3(0f, 0f, 0.45f));
        // Only the pivot is optional. With false, b.AimPivot is left as it was, but the muzzle is
        // still registered.
        if (pivot)
        {
            b.AimPivot = aim;
        }

        b.Muzzles.Add(muzzle);
        return muzzle;
    }

    /// <summary>A bow in the left hand and a quiver on the back; the bow grows from a stick to a gilded recurve.</summary>
    public static void Bow(UnitBuild b)
    {
        var w = new GameObject("Weapon", b.ArmL!).Transform;
        w.LocalPosition = new Vector3(0f, -0.55f, 0f);
        var looks = new[] { Look.Wood, Look.Wood, Look.DarkSteel, Look.DarkSteel };
        for (var n = 0; n < 4; n++)
        {
            var bow = b.Level(w, n);
            // Half the bow's length, from 0.5 at level 0 to 0.68 at level 3. Limbs, string and
            // tips are all derived from it, so they stay in proportion when it changes.
            var half = 0.5f + (0.06f * n);
            Piece(bow, "Grip", Shape.Box, Look.Leather, Vector3.Zero, new Vector3(0.08f, 0.2f, 0.08f));
            // The limbs mirror each other: both are centred half a limb from the grip and tilt by
            // opposite angles, 15 degrees at level 0 and 30 at level 3.
            Piece(bow, "LimbUp", Shape.Box, looks[n], new Vector3(0f, 0f, half * 0.5f), new Vector3(0.06f, 0.06f, half), Rotations.Euler(-15f - (5f * n), 0f, 0f));
            Piece(bow, "LimbDown", Shape.Box, looks[n], new Vector3(0f, 0f, -half * 0.5f), new Vector3(0.06f, 0.06f, half), Rotations.Euler(15f + (5f * n), 0f, 0f));
            // Spans both limbs less 0.05, so 0.95 at level 0 and 1.31 at level 3, and moves
            // further from the grip as the limbs bend more.
            Piece(bow, "String", Shape.Box, Look.Rope, new Vector3(0f, -0.14f - (0.02f * n), 0f), new Vector3(0.02f, 0.02f, (half * 2f) - 0.05f));
            if (n >= 2)
            {
                Piece(bow, "Tips", Shape.Box, n == 3 ? Look.Gold : Look.Steel, new Vector3(0f, -0.12f, 0f), new Vector3(0.09f, 0.09f, half * 2f));
            }
        }

        var quiver = Piece(b.Torso!, "Quiver", Shape.Cylinder, Look.Leather, new Vector3(0.12f, 0.35f, -0.24f), new Vector3(0.18f, 0.34f, 0.18f), Rotations.Euler(-12f, 0f, -15f)).Transform;
        for (var i = 0; i < 3; i++)
        {
            // Parented to the quiver, so these offsets follow its tilt. The index gives x values
            // of -0.25, 0 and 0.25.
            Piece(quiver, "Feather", Shape.Box, Look.Feather, new Vector3((i - 1) * 0.25f, 1.15f, 0f), new Vector3(0.2f, 0.35f, 0.35f));
        }

        // The arrow starts from this point on the root and not from the bow, which moves with the
        // left arm.
        AimPoint(b, new Vector3(-0.2f, 1.5f, 0.3f), pivot: true);
    }

    /// <summary>A long gun held to the shoulder; brass bands, then a bayonet, then gold inlay.</summary>
    public static void Musket(UnitBuild b)
    {
        // Hung on the root and not on an arm, so arm animation does not move the gun or the muzzle
        // below it.
        var w = new GameObject("Weapon", b.Root.Transform).Transform;
        w.LocalPosition = new Vector3(0.12f, 1.28f, 0.25f);
        Piece(w, "Stock", Shape.Box, Look.Wood, new Vector3(0f, -0.04f, -0.05f), new Vector3(0.09f, 0.16f, 0.6f));
        Piece(w, "Barrel", Shape.Cylinder, Look.Iron, new Vector3(0f, 0.04f, 0.6f), new Vector3(0.06f, 0.6f, 0.06f), Rotations.Euler(90f, 0f, 0f));
        // Starts at 1 because level 0 is the bare stock and barrel. Higher levels repeat the lower
        // parts: level 3 has its own band and bayonet besides the inlay.
        for (var n = 1; n < 4; n++)
        {
            var l = b.Level(w, n);
            Piece(l, "Band", Shape.Box, n == 1 ? Look.Gold : Look.Steel, new Vector3(0f, 0.04f, 0.35f), new Vector3(0.09f, 0.09f, 0.05f));
            if (n >= 2)
            {
                Piece(l, "Bayonet", Shape.Cone, Look.Steel, new Vector3(0.05f, 0.02f, 1.35f), new Vector3(0.04f, 0.3f, 0.04f), Rotations.Euler(90f, 0f, 0f));
            }

            if (n == 3)
            {
                Piece(l, "Inlay", Shape.Box, Look.Gold, new Vector3(0f, -0.04f, -0.05f), new Vector3(0.1f, 0.17f, 0.3f));
                // The sash belongs on the body, so it goes under the torso's own level 3 and not
                // under the weapon's.
                Piece(b.Level(b.Torso!, 3), "Sash", Shape.Box, Look.Gold, new Vector3(0f, 0.3f, 0f), new Vector3(0.6f, 0.1f, 0.36f), Rotations.Euler(0f, 0f, 40f));
            }
        }

        // The hat: a wide brim in the team's colour.
        Piece(b.Head!, "Brim", Shape.Cylinder, Look.Team, new Vector3(0f, 0.33f, 0f), new Vector3(0.52f, 0.03f, 0.52f));
        // Shares the barrel's height of 0.04 and lies 0.6 ahead of its centre, so it has to move
        // with the barrel. One transform serves as both shot origin and spark point.
        var muzzle = Pivot(w, "Muzzle", new Vector3(0f, 0.04f, 1.2f));
        b.Muzzles.Add(muzzle);
        b.SparkPoints.Add(muzzle);
    }

    /// <summary>A staff with a caster orb, a pointed hat; the orb swells and gains a crown and floating crystals.</summary>
    public static void Wand(UnitBuild b)
    {
        var w = new GameObject("Weapon", b.ArmR!).Transform;
        w.LocalPosition = new Vector3(0f, -0.55f, 0f);
        Piece(w, "Staff", Shape.Cylinder, Look.Wood, new Vector3(0f, -0.2f, 0f), new Vector3(0.06f, 0.85f, 0.06f));
        for (var n = 0; n < 4; n++)
        {
            var l = b.Level(w, n);
            // Scaled equally on all axes to stay round: 0.18 across at level 0, 0.3 at level 3.
            Piece(l, "Orb", Shape.Sphere, Look.Arcane, new Vector3(0f, 0.72f, 0f), new Vector3(0.18f + (0.04f * n), 0.18f + (0.04f * n), 0.18f + (0.04f * n)));
            if (n >= 2)
            {
                Piece(l, "Crown", Shape.Cone, n == 3 ? Look.Gold : Look.Steel, new Vector3(0f, 0.6f, 0f), new Vector3(0.2f, 0.16f, 0.2f), Rotations.Euler(180f, 0f, 0f));
            }

            if (n == 3)
            {
                for (var k = 0; k < 3; k++)
                {
                    // Spreads three crystals evenly around the staff at 0, 120 and 240 degrees,
                    // which puts the first at x 0.3, z 0 and the second near x -0.15, z 0.26.
                    var a = k * MathF.Tau / 3f;
                    Piece(l, "Crystal", Shape.Cone, Look.Arcane, new Vector3(0.3f * MathF.Cos(a), 0.85f, 0.3f * MathF.Sin(a)), new Vector3(0.07f, 0.16f, 0.07f));
                }
            }
        }

        Piece(b.Head!, "Hat", Shape.Cone, Look.Team, new Vector3(0f, 0.62f, -0.02f), new Vector3(0.42f, 0.62f, 0.42f));
        Piece(b.Head!, "HatBrim", Shape.Cylinder, Look.Team, new Vector3(0f, 0.33f, 0f), new Vector3(0.6f, 0.03f, 0.6f));
        // Shots leave from a point on the root near the staff, not from the orb, which swings with
        // the right arm. No aim pivot is set.
        AimPoint(b, new Vector3(0.3f, 1.6f, 0.4f), pivot: false);
    }

    /// <summary>A lit bomb in the right hand and a satchel; the bombs grow and gain iron, then gold.</summary>
    public static void Bomb(UnitBuild b)
    {
        var w = new GameObject("Weapon", b.ArmR!).Transform;
        w.LocalPosition = new Vector3(0f, -0.6f, 0.05f);
        for (var n = 0; n < 4; n++)
        {
            var l = b.Level(w, n);
            // Grows from 0.36 to 0.51. The fuse and spark heights derive from it: 0.55 of the size
            // is just beyond the radius, so the fuse stands on top at 0.198 for level 0 and about
            // 0.28 for level 3.
            var size = 0.36f + (0.05f * n);
            Piece(l, "Bomb", Shape.Sphere, n == 3 ? Look.DarkSteel : Look.Iron, Vector3.Zero, new Vector3(size, size, size));
            Piece(l, "Fuse", Shape.Cylinder, Look.Rope, new Vector3(0f, size * 0.55f, 0f), new Vector3(0.04f, 0.1f, 0.04f));
            Piece(l, "Spark", Shape.Sphere, Look.Fire, new Vector3(0f, (size * 0.55f) + 0.12f, 0f), new Vector3(0.1f, 0.1f, 0.1f));
            if (n >= 1)
            {
                // Goes under the torso's level n, so the bandolier comes with the same upgrade as
                // the bomb in the hand.
                Piece(b.Level(b.Torso!, n), "Bandolier", Shape.Box, Look.Leather, new Vector3(0f, 0.3f, 0f), new Vector3(0.6f, 0.09f, 0.36f), Rotations.Euler(0f, 0f, -40f));
            }

            if (n == 3)
            {
                // Four percent wider than the bomb, so the band shows outside the sphere instead
                // of being hidden in it.
                Piece(l, "Stripe", Shape.Box, Look.Gold, Vector3.Zero, new Vector3(size * 1.04f, 0.06f, size * 1.04f));
            }
        }

        var satchel = Piece(b.Torso!, "Satchel", Shape.Box, Look.Leather, new Vector3(0f, 0.25f, -0.25f), new Vector3(0.45f, 0.4f, 0.2f)).Transform;
        // Both shells are children of the satchel, so their positions are relative to it and not
        // to the torso.
        Piece(satchel, "Shell", Shape.Sphere, Look.Iron, new Vector3(-0.2f, 0.7f, 0f), new Vector3(0.6f, 0.6f, 1.2f));
        Piece(satchel, "Shell", Shape.Sphere, Look.Iron, new Vector3(0.25f, 0.65f, 0f), new Vector3(0.55f, 0.55f, 1.1f));
        AimPoint(b, new Vector3(0f, 1.2f, 0.55f), pivot: false);
    }

    /// <summary>A fuel tank on the back and a nozzle held forward; its flame and smoke burn only while it attacks.</summary>
    public static void FlameNozzle(UnitBuild b)
    {
        var w = new GameObject("Weapon", b.Root.Transform).Transform;
        w.LocalPosition = new Vector3(0.1f, 1.12f, 0.35f);
        Piece(w, "Nozzle", Shape.Cylinder, Look.DarkSteel, new Vector3(0f, 0f, 0.35f), new Vector3(0.1f, 0.45f, 0.1f), Rotations.Euler(90f, 0f, 0f));
        Piece(w, "Grip", Shape.Box, Look.Leather, new Vector3(0f, -0.1f, 0.05f), new Vector3(0.07f, 0.2f, 0.08f));
        Piece(w, "Pilot", Shape.Sphere, Look.Fire, new Vector3(0f, -0.05f, 0.8f), new Vector3(0.08f, 0.08f, 0.08f));
        var tank = b.Torso!;
        for (var n = 0; n < 4; n++)
        {
            var l = b.Level(tank, n);
            var look = n switch { 0 => Look.Iron, 1 => Look.Iron, 2 => Look.Steel, _ => Look.Gold };
            // Levels 0 and 1 carry one tank in the middle, levels 2 and 3 a pair at x -0.14 and
            // 0.14.
            var count = n >= 2 ? 2 : 1;
            for (var k = 0; k < count; k++)
            {
                var x = count == 1 ? 0f : (k == 0 ? -0.14f : 0.14f);
                Piece(l, "Tank", Shape.Capsule, look, new Vector3(x, 0.3f, -0.32f), new Vector3(0.24f, 0.32f, 0.24f));
            }

            // The width follows the tank count: 0.27 wraps one tank 0.24 wide, 0.56 wraps the
            // pair, which spans 0.52.
            Piece(l, "Stripe", Shape.Box, n == 3 ? Look.Team : Look.Leather, new Vector3(0f, 0.36f, -0.32f), new Vector3(count == 1 ? 0.27f : 0.56f, 0.06f, 0.27f));
            if (n >= 1)
            {
                Piece(l, "Valve", Shape.Cylinder, Look.Gold, new Vector3(0f, 0.72f, -0.32f), new Vector3(0.08f, 0.06f, 0.08f));
            }
        }

        Piece(b.Head!, "Mask", Shape.Box, Look.DarkSteel, new Vector3(0f, 0.13f, 0.15f), new Vector3(0.26f, 0.2f, 0.08f));
        var flame = new GameObject("Flame", w).Transform;
        flame.LocalPosition = new Vector3(0f, 0f, 0.85f);
        b.Flame = EffectLooks.Make(flame.GameObject, EffectLooks.Kind.Flame);
        var smoke = new GameObject("Smoke", w).Transform;
        smoke.LocalPosition = new Vector3(0f, 0.2f, 1.6f);
        b.Smoke = EffectLooks.Make(smoke.GameObject, EffectLooks.Kind.FlameSmoke);
        // Both effects start inactive, and b.Flame and b.Smoke keep the references through which
        // they can be reached later.
        flame.GameObject.SetActive(false);
        smoke.GameObject.SetActive(false);
        // The flame hurts through a melee trigger, not through shots, so no muzzle is registered
        // here.
        ForwardHitBox(w, 3.6f, 1.4f);
    }

    /// <summary>A couched lance with a pennant and a shield; the tip goes from iron to gold.</summary>
    public static void Lance(UnitBuild b)
    {
        // Uses the melee mount, where a weapon runs along negative Y. That is why the shaft, tip
        // and hit box below have negative Y positions.
        var w = Mount(b);
        Piece(w, "Shaft", Shape.Cylinder, Look.Wood, new Vector3(0f, -1.2f, 0f), new Vector3(0.08f, 1.7f, 0.08f));
        Piece(w, "Vamplate", Shape.Cone, Look.DarkSteel, new Vector3(0f, -0.1f, 0f), new Vector3(0.22f, 0.2f, 0.22f), Rotations.Euler(180f, 0f, 0f));
        for (var n = 0; n < 4; n++)
        {
            var l = b.Level(w, n);
            Piece(l, "Tip", Shape.Cone, n < 2 ? Look.DarkSteel : n == 2 ? Look.Steel : Look.Gold, new Vector3(0f, -3.05f, 0f), new Vector3(0.12f, 0.35f + (0.04f * n), 0.12f), Rotations.Euler(180f, 0f, 0f));
            if (n >= 1)
            {
                Piece(l, "Pennant", Shape.Box, Look.Team, new Vector3(0.02f, -2.55f, 0.18f), new Vector3(0.02f, 0.3f + (0.05f * n), 0.35f));
            }
        }

        Shield(b);
        var hitBox = w.GameObject.AddComponent<BoxCollider>();
        hitBox.IsTrigger = true;
        // Covers y from -0.5 to -3.9, which takes in the tip at -3.05 but leaves out the part
        // nearest the hand. HitBox would start at the weapon's origin instead.
        hitBox.Center = new Vector3(0f, -2.2f, 0f);
        hitBox.Size = new Vector3(1.2f, 3.4f, 1.4f);
        // Off from the start, so a lance that is merely carried touches nothing until the collider
        // is enabled.
        hitBox.Enabled = false;
        w.GameObject.AddComponent<NPCMeleeWeaponAttack>().ImpactParticles = Templates.Get(Effects.Sparks);
    }

    /// <summary>Four barrels on a hand frame, fired one after another; brass, then a steel shield, then gold.</summary>
    public static void VolleyGun(UnitBuild b)
    {
        var w = new GameObject("Weapon", b.Root.Transform).Transform;
        w.LocalPosition = new Vector3(0f, 1.15f, 0.38f);
        Piece(w, "Frame", Shape.Box, Look.Wood, new Vector3(0f, -0.05f, 0.2f), new Vector3(0.6f, 0.1f, 0.5f));
        for (var i = 0; i < 4; i++)
        {
            // Places the barrels at x -0.21, -0.07, 0.07 and 0.21, symmetric about the middle of
            // the frame.
            var x = -0.21f + (0.14f * i);
            Piece(w, "Barrel", Shape.Cylinder, Look.Iron, new Vector3(x, 0.05f, 0.45f), new Vector3(0.08f, 0.45f, 0.08f), Rotations.Euler(90f, 0f, 0f));
            var muzzle = Pivot(w, "Muzzle", new Vector3(x, 0.05f, 0.92f));
            // Added to both lists in the same pass, so this gun's barrels stand in the same
            // left-to-right order in each.
            b.Muzzles.Add(muzzle);
            b.SparkPoints.Add(muzzle);
        }

        // Level 0 has no extra parts. The frame, barrels and muzzles sit directly on the weapon,
        // so upgrades leave the firing points unchanged.
        for (var n = 1; n < 4; n++)
        {
            var l = b.Level(w, n);
            Piece(l, "Band", Shape.Box, Look.Gold, new Vector3(0f, 0.05f, 0.6f), new Vector3(0.62f, 0.1f, 0.06f));
            if (n >= 2)
            {
                Piece(l, "Shield", Shape.Box, n == 3 ? Look.Gold : Look.Steel, new Vector3(0f, 0.3f, 0.3f), new Vector3(0.7f, 0.4f, 0.04f));
            }

            if (n == 3)
            {
                Piece(l, "Flag", Shape.Box, Look.Team, new Vector3(0.35f, 0.65f, 0.1f), new Vector3(0.02f, 0.25f, 0.35f));
            }
        }

        Piece(b.Head!, "Cap", Shape.Cylinder, Look.Team, new Vector3(0f, 0.36f, 0f), new Vector3(0.34f, 0.12f, 0.34f));
    }

    /// <summary>The catapult crewman's mallet (the engine itself throws).</summary>
    public static void Mallet(UnitBuild b)
    {
        // A prop only: it gets no hit collider, muzzle or upgrade parts.
        var w = Mount(b);
        Piece(w, "Handle", Shape.Cylinder, Look.Wood, new Vector3(0f, -0.25f, 0f), new Vector3(0.05f, 0.3f, 0.05f));
        Piece(w, "Head", Shape.Box, Look.Wood, new Vector3(0f, -0.55f, 0f), new Vector3(0.22f, 0.16f, 0.16f));
    }

    /// <summary>A trigger reaching <paramref name="reach"/> ahead of the weapon along its forward axis.</summary>
    private static void ForwardHitBox(Transform w, float reach, float width)
    {
        var hitBox = w.GameObject.AddComponent<BoxCollider>();
        hitBox.IsTrigger = true;
        // Centring at half the reach makes the box begin at the weapon's origin: a reach of 3.6
        // puts the centre at 1.8 and covers z from 0 to 3.6. HitBox does the same along negative Y
        // for weapons that follow the arm.
        hitBox.Center = new Vector3(0f, 0f, reach * 0.5f);
        hitBox.Size = new Vector3(width, width, reach);
        hitBox.Enabled = false;
        w.GameObject.AddComponent<NPCMeleeWeaponAttack>().ImpactParticles = Templates.Get(Effects.Sparks);
    }
}

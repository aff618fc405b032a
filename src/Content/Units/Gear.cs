using System.Globalization;
using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;
using static BattleSim.Content.Units.UnitBuild;

namespace BattleSim.Content.Units;

/// <summary>
/// The weapons unit types carry, each a "Weapon" object on the body's weapon mount with its upgrade
/// models. Melee weapons get a trigger hit collider; shooting weapons their muzzles and flash points.
/// </summary>
public static partial class Gear
{
    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static Transform Mount(UnitBuild b)
    {
        var w = new GameObject("Weapon", b.WeaponMount);
        w.Transform.LocalPosition = new Vector3(0f, -0.55f, 0f);
        return w.Transform;
    }

    /// <summary>A sword whose blade lengthens and brightens with the level, and a shield that grows.</summary>
    public static void Sword(UnitBuild b)
    {
        var w = Mount(b);
        Detail(Piece(w, "Hilt", Shape.Box, Look.Leather, new Vector3(0f, 0f, 0f), new Vector3(0.06f, 0.18f, 0.06f)));
        Detail(Piece(w, "Guard", Shape.Box, Look.DarkSteel, new Vector3(0f, -0.1f, 0f), new Vector3(0.26f, 0.04f, 0.06f)));
        for (var n = 0; n < 4; n++)
        {
            var blade = b.Level(w, n);
            Piece(blade, "Blade", Shape.Box, n < 2 ? Look.DarkSteel : Look.Steel, new Vector3(0f, -0.62f - (0.03f * n), 0f), new Vector3(0.09f + (0.01f * n), 1f + (0.06f * n), 0.03f));
            if (n == 3)
            {
                Detail(Piece(blade, "Gilding", Shape.Box, Look.Gold, new Vector3(0f, -0.1f, 0f), new Vector3(0.3f, 0.05f, 0.07f)));
            }
        }

        Shield(b);
        HitBox(w, 1.55f);
    }

    public static void Spear(UnitBuild b)
    {
        var w = Mount(b);
        Piece(w, "Shaft", Shape.Cylinder, Look.Wood, new Vector3(0f, -0.5f, 0f), new Vector3(0.06f, 1.1f, 0.06f));
        for (var n = 0; n < 4; n++)
        {
            var tip = b.Level(w, n);
            Piece(tip, "Tip", Shape.Cone, n < 2 ? Look.DarkSteel : n == 2 ? Look.Steel : Look.Gold, new Vector3(0f, -1.72f, 0f), new Vector3(0.12f + (0.02f * n), 0.3f + (0.04f * n), 0.12f + (0.02f * n)), Rotations.Euler(180f, 0f, 0f));
        }

        HitBox(w, 1.9f);
    }

    public static void Club(UnitBuild b)
    {
        var w = Mount(b);
        Piece(w, "Club", Shape.Cylinder, Look.Wood, new Vector3(0f, -0.75f, 0f), new Vector3(0.2f, 0.75f, 0.2f));
        Piece(w, "Head", Shape.Sphere, Look.Wood, new Vector3(0f, -1.45f, 0f), new Vector3(0.36f, 0.5f, 0.36f));
        for (var n = 1; n < 4; n++)
        {
            var studs = b.Level(w, n);
            for (var k = 0; k < n + 1; k++)
            {
                var a = k * MathF.Tau / (n + 1);
                Detail(Piece(studs, "Stud", Shape.Cone, n == 3 ? Look.Gold : Look.Steel, new Vector3(0.17f * MathF.Cos(a), -1.45f, 0.17f * MathF.Sin(a)), new Vector3(0.08f, 0.12f, 0.08f), Rotations.Euler(0f, -a * Rotations.Rad2Deg, -90f)));
            }
        }

        HitBox(w, 1.7f);
    }

    /// <summary>The healer's staff with its glowing orb (the aura lights it at every heal).</summary>
    public static void Staff(UnitBuild b)
    {
        var w = Mount(b);
        Piece(w, "Staff", Shape.Cylinder, Look.Wood, new Vector3(0f, -0.2f, 0f), new Vector3(0.06f, 0.8f, 0.06f));
        Piece(w, "Orb", Shape.Sphere, Look.Glow, new Vector3(0f, 0.62f, 0f), new Vector3(0.2f, 0.2f, 0.2f));
    }

    /// <summary>A shield on the left arm, bigger and richer at each level.</summary>
    private static void Shield(UnitBuild b)
    {
        var shields = new[] { (0.36f, Look.Wood), (0.42f, Look.Wood), (0.46f, Look.Steel), (0.5f, Look.Gold) };
        for (var n = 0; n < 4; n++)
        {
            var s = b.Level(b.ArmL!, n);
            Piece(s, "Shield", Shape.Cylinder, Look.Team, new Vector3(-0.1f, -0.4f, 0.08f), new Vector3(shields[n].Item1, 0.03f, shields[n].Item1), Rotations.Euler(0f, 0f, 90f));
            Detail(Piece(s, "Boss", Shape.Sphere, shields[n].Item2, new Vector3(-0.14f, -0.4f, 0.08f), new Vector3(0.1f, 0.1f, 0.1f)));
        }
    }

    /// <summary>
    /// The weapon runs on along the arm, so a blow reaches furthest when the arm points forward; its
    /// trigger is wider than the blade so a fast swing cannot pass through a body between two steps.
    /// </summary>
    private static void HitBox(Transform w, float reach)
    {
        var hitBox = w.GameObject.AddComponent<BoxCollider>();
        hitBox.IsTrigger = true;
        hitBox.Center = new Vector3(0f, -reach * 0.5f, 0f);
        hitBox.Size = new Vector3(0.6f, reach, 0.9f);
        hitBox.Enabled = false;
        var hit = w.GameObject.AddComponent<NPCMeleeWeaponAttack>();
        hit.ImpactParticles = Templates.Get(Effects.Sparks);
    }
}

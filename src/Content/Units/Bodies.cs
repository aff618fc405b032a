using System.Numerics;
using BattleSim.Platform.Objects;
using static BattleSim.Content.Units.UnitBuild;

namespace BattleSim.Content.Units;

/// <summary>
/// The bodies unit types are built on. Each makes the joints the animations move ("Body", "Torso",
/// "Head", "ArmL", "ArmR", "LegL", "LegR"), an "EffectPoint" for hit effects and four upgrade models.
/// </summary>
public static partial class Bodies
{
    /// <summary>A soldier on foot, armour growing with the level: cloth cap, leather, steel, gilded plate.</summary>
    public static void Soldier(UnitBuild b) => Humanoid(b, b.Root.Transform, Vector3.Zero, legs: true);

    /// <summary>The humanoid figure under <paramref name="parent"/> at <paramref name="at"/>; riders have no legs of their own to walk on.</summary>
    public static void Humanoid(UnitBuild b, Transform parent, Vector3 at, bool legs)
    {
        var type = b.Type;
        var team = Look.Team;
        var box = Shape.Box;
        var body = Pivot(parent, "Body", at);
        b.Body = body;
        var legL = Pivot(body, "LegL", new Vector3(-0.16f, 0.9f, 0f));
        var legR = Pivot(body, "LegR", new Vector3(0.16f, 0.9f, 0f));
        foreach (var leg in new[] { legL, legR })
        {
            Piece(leg, "Leg", box, type.Robe ? team : Look.Leather, new Vector3(0f, -0.44f, 0f), new Vector3(0.2f, 0.86f, 0.22f));
            Detail(Piece(leg, "Boot", box, Look.Leather, new Vector3(0f, -0.84f, 0.05f), new Vector3(0.22f, 0.14f, 0.32f)));
        }

        if (!legs)
        {
            // Astride: the legs hang apart along the mount's flanks.
            legL.LocalRotation = Rotations.Euler(-60f, 0f, -25f);
            legR.LocalRotation = Rotations.Euler(-60f, 0f, 25f);
        }

        var torso = Pivot(body, "Torso", new Vector3(0f, 0.9f, 0f));
        Piece(torso, "Chest", box, team, new Vector3(0f, 0.3f, 0f), new Vector3(0.56f, 0.62f, 0.32f));
        if (type.Robe)
        {
            Piece(torso, "Robe", Shape.Cone, team, new Vector3(0f, -0.2f, 0f), new Vector3(0.75f, 0.75f, 0.6f));
        }

        var effectPoint = new GameObject("EffectPoint", torso);
        effectPoint.Transform.LocalPosition = new Vector3(0f, 0.35f, 0.2f);
        var head = Pivot(body, "Head", new Vector3(0f, 1.48f, 0f));
        Piece(head, "Face", Shape.Sphere, type.Skin, new Vector3(0f, 0.17f, 0f), new Vector3(0.32f, 0.34f, 0.32f));
        Detail(Piece(head, "Hair", Shape.Sphere, Look.Hair, new Vector3(0f, 0.24f, -0.03f), new Vector3(0.33f, 0.22f, 0.32f)));
        var armL = Pivot(body, "ArmL", new Vector3(-0.37f, 1.42f, 0f));
        var armR = Pivot(body, "ArmR", new Vector3(0.37f, 1.42f, 0f));
        foreach (var arm in new[] { armL, armR })
        {
            Piece(arm, "Sleeve", box, team, new Vector3(0f, -0.16f, 0f), new Vector3(0.17f, 0.34f, 0.17f));
            Detail(Piece(arm, "Hand", box, type.Skin, new Vector3(0f, -0.46f, 0f), new Vector3(0.14f, 0.3f, 0.14f)));
        }

        (b.Torso, b.Head, b.ArmL, b.ArmR, b.WeaponMount, b.EffectPoint) = (torso, head, armL, armR, armR, effectPoint);
        Armour(b, torso, head, armL, armR);
    }

    /// <summary>Level 0 a cloth cap, 1 leather, 2 steel helmet and breastplate, 3 plate with gold and a crest.</summary>
    private static void Armour(UnitBuild b, Transform torso, Transform head, Transform armL, Transform armR)
    {
        var box = Shape.Box;
        var sphere = Shape.Sphere;

        // 0: a cloth cap.
        Piece(b.Level(head, 0), "Cap", sphere, Look.Cloth, new Vector3(0f, 0.28f, 0f), new Vector3(0.34f, 0.16f, 0.34f));

        // 1: leather cap, belt and shoulder guard.
        Piece(b.Level(head, 1), "Cap", sphere, Look.Leather, new Vector3(0f, 0.27f, 0f), new Vector3(0.36f, 0.2f, 0.36f));
        Detail(Piece(b.Level(torso, 1), "Belt", box, Look.Leather, new Vector3(0f, 0.04f, 0f), new Vector3(0.6f, 0.1f, 0.36f)));
        Detail(Piece(b.Level(armL, 1), "Guard", box, Look.Leather, new Vector3(0f, -0.05f, 0f), new Vector3(0.22f, 0.16f, 0.22f)));

        // 2: steel helmet and breastplate.
        var l2h = b.Level(head, 2);
        Piece(l2h, "Helmet", sphere, Look.Steel, new Vector3(0f, 0.25f, 0f), new Vector3(0.38f, 0.28f, 0.38f));
        Detail(Piece(l2h, "Nasal", box, Look.Steel, new Vector3(0f, 0.16f, 0.16f), new Vector3(0.04f, 0.14f, 0.04f)));
        var l2t = b.Level(torso, 2);
        Piece(l2t, "Plate", box, Look.Steel, new Vector3(0f, 0.33f, 0.02f), new Vector3(0.6f, 0.5f, 0.36f));
        Detail(Piece(l2t, "Belt", box, Look.Leather, new Vector3(0f, 0.04f, 0f), new Vector3(0.6f, 0.1f, 0.36f)));

        // 3: full plate with gold trim, pauldrons and a crest in the team's colour.
        var l3h = b.Level(head, 3);
        Piece(l3h, "Helmet", sphere, Look.DarkSteel, new Vector3(0f, 0.24f, 0f), new Vector3(0.4f, 0.32f, 0.4f));
        Detail(Piece(l3h, "Visor", box, Look.Gold, new Vector3(0f, 0.19f, 0.17f), new Vector3(0.3f, 0.05f, 0.05f)));
        Piece(l3h, "Crest", box, Look.Team, new Vector3(0f, 0.46f, -0.02f), new Vector3(0.06f, 0.18f, 0.34f));
        var l3t = b.Level(torso, 3);
        Piece(l3t, "Plate", box, Look.DarkSteel, new Vector3(0f, 0.33f, 0.02f), new Vector3(0.62f, 0.54f, 0.38f));
        Detail(Piece(l3t, "Trim", box, Look.Gold, new Vector3(0f, 0.08f, 0.02f), new Vector3(0.64f, 0.08f, 0.4f)));
        Detail(Piece(l3t, "Emblem", sphere, Look.Gold, new Vector3(0f, 0.38f, 0.2f), new Vector3(0.14f, 0.14f, 0.05f)));
        foreach (var arm in new[] { armL, armR })
        {
            Piece(b.Level(arm, 3), "Pauldron", sphere, Look.DarkSteel, new Vector3(0f, 0f, 0f), new Vector3(0.3f, 0.22f, 0.3f));
        }
    }
}

using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Game.placement;
using BattleSim.Platform.Animation;
using BattleSim.Platform.Audio;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;

namespace BattleSim.Content.Units;

/// <summary>
/// The foot soldiers of the catalog: "Swordsman", "Spearman", "Giant" and "Healer". Each is a body
/// of primitive parts with four upgrade models (children named "0" to "3", better armoured at each
/// level), a weapon on its right arm and the battle's component set.
/// </summary>
public static class FootSoldiers
{
    public const string Swordsman = "Swordsman";
    public const string Spearman = "Spearman";
    public const string Giant = "Giant";
    public const string Healer = "Healer";

    // Epic units of the epic selection: heroes in their best armour from the start.
    public const string Champion = "Champion";
    public const string Titan = "Titan";

    public static readonly string[] Names = { Swordsman, Spearman, Giant, Healer, Champion, Titan };

    private static AnimatorController? soldierBody, spearBody, giantBody, healerBody;

    public static void Register()
    {
        UnitLooks.Register();
        Effects.Register();

        Templates.Register(new Template(Swordsman, root => Build(root, new Kind
        {
            Controller = soldierBody ??= UnitAnimations.Build("Soldier", UnitAnimations.Strike.Swing, BattleSounds.Step),
            Weapon = WeaponKind.Sword,
            StrafeRange = 30f,
            Clip = BattleSounds.Hit,
            AttackSound = BattleSounds.Swing,
        })).RequireChild("Weapon").RequireChild("EffectPoint"));
        Templates.Register(new Template(Spearman, root => Build(root, new Kind
        {
            Controller = spearBody ??= UnitAnimations.Build("Spearman", UnitAnimations.Strike.Thrust, BattleSounds.Step),
            Weapon = WeaponKind.Spear,
            StrafeRange = 40f,
            Clip = BattleSounds.Hit,
            AttackSound = BattleSounds.Swing,
        })).RequireChild("Weapon").RequireChild("EffectPoint"));
        Templates.Register(new Template(Giant, root => Build(root, new Kind
        {
            Controller = giantBody ??= UnitAnimations.Build("Giant", UnitAnimations.Strike.Smash, BattleSounds.Stomp, gait: 1.6f),
            Weapon = WeaponKind.Club,
            Scale = 2.2f,
            Mass = 12f,
            Era = NPCEra.Giant,
            UpdateDelay = 0.1f,
            StrafeRange = 80f,
            Clip = BattleSounds.Hit,
            AttackSound = BattleSounds.HeavySwing,
            DeathSound = BattleSounds.GiantDeath,
            Skin = Look.GiantSkin,
        })).RequireChild("Weapon").RequireChild("EffectPoint"));
        Templates.Register(new Template(Champion, root => Build(root, new Kind
        {
            Controller = soldierBody ??= UnitAnimations.Build("Soldier", UnitAnimations.Strike.Swing, BattleSounds.Step),
            Weapon = WeaponKind.Sword,
            Scale = 1.35f,
            Mass = 2.5f,
            StrafeRange = 40f,
            Clip = BattleSounds.Hit,
            AttackSound = BattleSounds.HeavySwing,
            Epic = true,
        })).RequireChild("Weapon").RequireChild("EffectPoint"));
        Templates.Register(new Template(Titan, root => Build(root, new Kind
        {
            Controller = giantBody ??= UnitAnimations.Build("Giant", UnitAnimations.Strike.Smash, BattleSounds.Stomp, gait: 1.6f),
            Weapon = WeaponKind.Club,
            Scale = 3f,
            Mass = 25f,
            Era = NPCEra.Giant,
            StrafeRange = 120f,
            Clip = BattleSounds.Hit,
            AttackSound = BattleSounds.HeavySwing,
            DeathSound = BattleSounds.GiantDeath,
            Skin = Look.GiantSkin,
            Epic = true,
        })).RequireChild("Weapon").RequireChild("EffectPoint"));
        Templates.Register(new Template(Healer, root => Build(root, new Kind
        {
            Controller = healerBody ??= UnitAnimations.Build("Healer", UnitAnimations.Strike.Swing, BattleSounds.Step),
            Weapon = WeaponKind.Staff,
            StrafeRange = 900f,
            AttackSound = BattleSounds.HealCast,
            Robe = true,
        })).RequireChild("Weapon").RequireChild("EffectPoint"));
    }

    private enum WeaponKind
    {
        Sword,
        Spear,
        Club,
        Staff,
    }

    private sealed class Kind
    {
        public AnimatorController Controller = null!;
        public WeaponKind Weapon;
        public float Scale = 1f;
        public float Mass = 1f;
        public NPCEra Era;
        public float UpdateDelay = 0.1f;
        public float SearchDelay = 1f;
        public float StrafeRange = 30f;
        public AudioClip? Clip;
        public AudioClip? AttackSound;
        public AudioClip DeathSound = BattleSounds.Death;
        public Look Skin = Look.Skin;
        public bool Robe;

        /// <summary>Epic units have one level and wear the best armour at it.</summary>
        public bool Epic;
    }

    private static void Build(GameObject root, Kind kind)
    {
        // Catalog numbers first: a level's unit must hold them when its state machine sets it up.
        root.AddComponent<AttributesSetter>();
        var state = root.AddComponent<NPCStateManager>();
        state.UpdateDelay = kind.UpdateDelay;
        var behaviour = root.AddComponent<NPCBehaviour>();
        behaviour.SearchDelay = kind.SearchDelay;
        behaviour.StrafeRange = kind.StrafeRange;
        behaviour.Clip = kind.Clip;
        behaviour.defaultIdle = BattleSounds.IdleLoop;
        root.AddComponent<NPCMovement>();
        root.AddComponent<NPCAnimator>();
        var weapon = root.AddComponent<NPCWeapon>();
        weapon.Weapon = kind.Weapon == WeaponKind.Staff ? NPCWeapons.HEALER : NPCWeapons.MELEE;
        weapon.AttackSound = kind.AttackSound;
        var type = root.AddComponent<NPCBehaviourType>();
        type.Type = NPCTypes.Melee;
        type.Era = kind.Era;
        type.DeadEffect = DeadType.ByAnimation;
        type.BloodEffect = Templates.Get(Effects.BloodHit);
        type.Particle = Templates.Get(Effects.DeathDust);
        var events = root.AddComponent<NPCEvents>();

        var body = root.AddComponent<Rigidbody>();
        body.Mass = kind.Mass;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        var source = root.AddComponent<AudioSource>();
        source.SpatialBlend = 1f;
        root.AddComponent<Animator>().Controller = kind.Controller;
        UnitLooks.AddMarker(root, 2.3f * kind.Scale);
        root.Transform.LocalScale = new Vector3(kind.Scale);

        var death = kind.DeathSound;
        events.OnDead += () => AudioSource.PlayClipAtPoint(death, root.Transform.Position);
        if (kind.Weapon == WeaponKind.Staff)
        {
            var healer = root.AddComponent<NPCHealer>();
            healer.obj = Templates.Get(Effects.HealGlow);
            healer.TotalHealDealy = 8f;
            events.OnStartAttacking += healer.GiveHealing;
        }

        var levels = new List<GameObject>();
        var parts = Skeleton(root, kind, levels);
        type.EffectPoint = parts.EffectPoint;
        BuildWeapon(parts.ArmR, kind, levels);
        behaviour.Levels = levels.ToArray();
        if (root.GetComponent<NPCHealer>() is { } aura)
        {
            var glow = root.AddComponent<HealerGlow>();
            glow.Healer = aura;
            glow.Orb = parts.ArmR.FindDeep("Orb");
        }
    }

    private sealed record Parts(Transform Body, Transform Torso, Transform Head, Transform ArmL, Transform ArmR, GameObject EffectPoint);

    private static Parts Skeleton(GameObject root, Kind kind, List<GameObject> levels)
    {
        var team = Look.Team;
        var box = Shape.Box;
        var body = Pivot(root.Transform, "Body", Vector3.Zero);
        var legL = Pivot(body, "LegL", new Vector3(-0.16f, 0.9f, 0f));
        var legR = Pivot(body, "LegR", new Vector3(0.16f, 0.9f, 0f));
        foreach (var leg in new[] { legL, legR })
        {
            Piece(leg, "Leg", box, kind.Robe ? team : Look.Leather, new Vector3(0f, -0.44f, 0f), new Vector3(0.2f, 0.86f, 0.22f));
            Piece(leg, "Boot", box, Look.Leather, new Vector3(0f, -0.84f, 0.05f), new Vector3(0.22f, 0.14f, 0.32f));
        }

        var torso = Pivot(body, "Torso", new Vector3(0f, 0.9f, 0f));
        Piece(torso, "Chest", box, team, new Vector3(0f, 0.3f, 0f), new Vector3(0.56f, 0.62f, 0.32f));
        if (kind.Robe)
        {
            Piece(torso, "Robe", Shape.Cone, team, new Vector3(0f, -0.2f, 0f), new Vector3(0.75f, 0.75f, 0.6f));
        }

        var effectPoint = new GameObject("EffectPoint", torso);
        effectPoint.Transform.LocalPosition = new Vector3(0f, 0.35f, 0.2f);
        var head = Pivot(body, "Head", new Vector3(0f, 1.48f, 0f));
        Piece(head, "Face", Shape.Sphere, kind.Skin, new Vector3(0f, 0.17f, 0f), new Vector3(0.32f, 0.34f, 0.32f));
        Piece(head, "Hair", Shape.Sphere, Look.Hair, new Vector3(0f, 0.24f, -0.03f), new Vector3(0.33f, 0.22f, 0.32f));
        var armL = Pivot(body, "ArmL", new Vector3(-0.37f, 1.42f, 0f));
        var armR = Pivot(body, "ArmR", new Vector3(0.37f, 1.42f, 0f));
        foreach (var arm in new[] { armL, armR })
        {
            Piece(arm, "Sleeve", box, team, new Vector3(0f, -0.16f, 0f), new Vector3(0.17f, 0.34f, 0.17f));
            Piece(arm, "Hand", box, kind.Skin, new Vector3(0f, -0.46f, 0f), new Vector3(0.14f, 0.3f, 0.14f));
        }

        Armour(torso, head, armL, armR, kind, levels);
        return new Parts(body, torso, head, armL, armR, effectPoint);
    }

    /// <summary>Level 0 a cloth cap, 1 leather, 2 steel helmet and breastplate, 3 plate with gold and a crest.</summary>
    private static void Armour(Transform torso, Transform head, Transform armL, Transform armR, Kind kind, List<GameObject> levels)
    {
        var box = Shape.Box;
        var sphere = Shape.Sphere;
        GameObject Level(Transform parent, int n)
        {
            var go = new GameObject((kind.Epic ? 3 - n : n).ToString(System.Globalization.CultureInfo.InvariantCulture), parent);
            levels.Add(go);
            return go;
        }

        // 0: a cloth cap.
        var l0 = Level(head, 0).Transform;
        Piece(l0, "Cap", sphere, Look.Cloth, new Vector3(0f, 0.28f, 0f), new Vector3(0.34f, 0.16f, 0.34f));

        // 1: leather cap, belt and shoulder guard.
        var l1h = Level(head, 1).Transform;
        Piece(l1h, "Cap", sphere, Look.Leather, new Vector3(0f, 0.27f, 0f), new Vector3(0.36f, 0.2f, 0.36f));
        var l1t = Level(torso, 1).Transform;
        Piece(l1t, "Belt", box, Look.Leather, new Vector3(0f, 0.04f, 0f), new Vector3(0.6f, 0.1f, 0.36f));
        Piece(Level(armL, 1).Transform, "Guard", box, Look.Leather, new Vector3(0f, -0.05f, 0f), new Vector3(0.22f, 0.16f, 0.22f));

        // 2: steel helmet and breastplate.
        var l2h = Level(head, 2).Transform;
        Piece(l2h, "Helmet", sphere, Look.Steel, new Vector3(0f, 0.25f, 0f), new Vector3(0.38f, 0.28f, 0.38f));
        Piece(l2h, "Nasal", box, Look.Steel, new Vector3(0f, 0.16f, 0.16f), new Vector3(0.04f, 0.14f, 0.04f));
        var l2t = Level(torso, 2).Transform;
        Piece(l2t, "Plate", box, Look.Steel, new Vector3(0f, 0.33f, 0.02f), new Vector3(0.6f, 0.5f, 0.36f));
        Piece(l2t, "Belt", box, Look.Leather, new Vector3(0f, 0.04f, 0f), new Vector3(0.6f, 0.1f, 0.36f));

        // 3: full plate with gold trim, pauldrons and a crest in the team's colour.
        var l3h = Level(head, 3).Transform;
        Piece(l3h, "Helmet", sphere, Look.DarkSteel, new Vector3(0f, 0.24f, 0f), new Vector3(0.4f, 0.32f, 0.4f));
        Piece(l3h, "Visor", box, Look.Gold, new Vector3(0f, 0.19f, 0.17f), new Vector3(0.3f, 0.05f, 0.05f));
        Piece(l3h, "Crest", box, Look.Team, new Vector3(0f, 0.46f, -0.02f), new Vector3(0.06f, 0.18f, 0.34f));
        var l3t = Level(torso, 3).Transform;
        Piece(l3t, "Plate", box, Look.DarkSteel, new Vector3(0f, 0.33f, 0.02f), new Vector3(0.62f, 0.54f, 0.38f));
        Piece(l3t, "Trim", box, Look.Gold, new Vector3(0f, 0.08f, 0.02f), new Vector3(0.64f, 0.08f, 0.4f));
        Piece(l3t, "Emblem", sphere, Look.Gold, new Vector3(0f, 0.38f, 0.2f), new Vector3(0.14f, 0.14f, 0.05f));
        foreach (var arm in new[] { armL, armR })
        {
            Piece(Level(arm, 3).Transform, "Pauldron", sphere, Look.DarkSteel, new Vector3(0f, 0f, 0f), new Vector3(0.3f, 0.22f, 0.3f));
        }

        if (kind.Weapon == WeaponKind.Sword)
        {
            // The shield grows with the level too.
            var shields = new[] { (0.36f, Look.Wood), (0.42f, Look.Wood), (0.46f, Look.Steel), (0.5f, Look.Gold) };
            for (var n = 0; n < 4; n++)
            {
                var s = Level(armL, n).Transform;
                Piece(s, "Shield", Shape.Cylinder, Look.Team, new Vector3(-0.1f, -0.4f, 0.08f), new Vector3(shields[n].Item1, 0.03f, shields[n].Item1), Rotations.Euler(0f, 0f, 90f));
                Piece(s, "Boss", Shape.Sphere, shields[n].Item2, new Vector3(-0.14f, -0.4f, 0.08f), new Vector3(0.1f, 0.1f, 0.1f));
            }
        }
    }

    /// <summary>
    /// The weapon runs on along the arm, so a blow reaches furthest when the arm points forward; its
    /// trigger is wider than the blade so a fast swing cannot pass through a body between two steps.
    /// </summary>
    private static void BuildWeapon(Transform armR, Kind kind, List<GameObject> levels)
    {
        var w = new GameObject("Weapon", armR);
        w.Transform.LocalPosition = new Vector3(0f, -0.55f, 0f);
        float reach;
        switch (kind.Weapon)
        {
            case WeaponKind.Spear:
                Piece(w.Transform, "Shaft", Shape.Cylinder, Look.Wood, new Vector3(0f, -0.5f, 0f), new Vector3(0.06f, 1.1f, 0.06f));
                for (var n = 0; n < 4; n++)
                {
                    var tip = new GameObject(n.ToString(System.Globalization.CultureInfo.InvariantCulture), w.Transform);
                    levels.Add(tip);
                    Piece(tip.Transform, "Tip", Shape.Cone, n < 2 ? Look.DarkSteel : n == 2 ? Look.Steel : Look.Gold, new Vector3(0f, -1.72f, 0f), new Vector3(0.12f + (0.02f * n), 0.3f + (0.04f * n), 0.12f + (0.02f * n)), Rotations.Euler(180f, 0f, 0f));
                }

                reach = 1.9f;
                break;
            case WeaponKind.Club:
                Piece(w.Transform, "Club", Shape.Cylinder, Look.Wood, new Vector3(0f, -0.75f, 0f), new Vector3(0.2f, 0.75f, 0.2f));
                Piece(w.Transform, "Head", Shape.Sphere, Look.Wood, new Vector3(0f, -1.45f, 0f), new Vector3(0.36f, 0.5f, 0.36f));
                for (var n = 1; n < 4; n++)
                {
                    var studs = new GameObject(n.ToString(System.Globalization.CultureInfo.InvariantCulture), w.Transform);
                    levels.Add(studs);
                    for (var k = 0; k < n + 1; k++)
                    {
                        var a = k * MathF.Tau / (n + 1);
                        Piece(studs.Transform, "Stud", Shape.Cone, n == 3 ? Look.Gold : Look.Steel, new Vector3(0.17f * MathF.Cos(a), -1.45f, 0.17f * MathF.Sin(a)), new Vector3(0.08f, 0.12f, 0.08f), Rotations.Euler(0f, -a * Rotations.Rad2Deg, -90f));
                    }
                }

                reach = 1.7f;
                break;
            case WeaponKind.Staff:
                Piece(w.Transform, "Staff", Shape.Cylinder, Look.Wood, new Vector3(0f, -0.2f, 0f), new Vector3(0.06f, 0.8f, 0.06f));
                Piece(w.Transform, "Orb", Shape.Sphere, Look.Glow, new Vector3(0f, 0.62f, 0f), new Vector3(0.2f, 0.2f, 0.2f));
                return;
            default:
                Piece(w.Transform, "Hilt", Shape.Box, Look.Leather, new Vector3(0f, 0f, 0f), new Vector3(0.06f, 0.18f, 0.06f));
                Piece(w.Transform, "Guard", Shape.Box, Look.DarkSteel, new Vector3(0f, -0.1f, 0f), new Vector3(0.26f, 0.04f, 0.06f));
                for (var n = 0; n < 4; n++)
                {
                    var blade = new GameObject(n.ToString(System.Globalization.CultureInfo.InvariantCulture), w.Transform);
                    levels.Add(blade);
                    Piece(blade.Transform, "Blade", Shape.Box, n < 2 ? Look.DarkSteel : Look.Steel, new Vector3(0f, -0.62f - (0.03f * n), 0f), new Vector3(0.09f + (0.01f * n), 1f + (0.06f * n), 0.03f));
                    if (n == 3)
                    {
                        Piece(blade.Transform, "Gilding", Shape.Box, Look.Gold, new Vector3(0f, -0.1f, 0f), new Vector3(0.3f, 0.05f, 0.07f));
                    }
                }

                reach = 1.55f;
                break;
        }

        var hitBox = w.AddComponent<BoxCollider>();
        hitBox.IsTrigger = true;
        hitBox.Center = new Vector3(0f, -reach * 0.5f, 0f);
        hitBox.Size = new Vector3(0.6f, reach, 0.9f);
        hitBox.Enabled = false;
        var hit = w.AddComponent<NPCMeleeWeaponAttack>();
        hit.ImpactParticles = Templates.Get(Effects.Sparks);
    }

    private static Transform Pivot(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        return go.Transform;
    }

    private static GameObject Piece(Transform parent, string name, Shape shape, Look look, Vector3 at, Vector3 size, Quaternion? rotation = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = size;
        if (rotation is { } r)
        {
            go.Transform.LocalRotation = r;
        }

        UnitLooks.Dress(go, shape, look);
        return go;
    }
}

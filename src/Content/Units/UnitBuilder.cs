/*
 * Turns a UnitType record into a named template and builds the unit's object tree from it.
 * Register stores the type and gives Templates a callback that runs Build. Build adds and fills
 * the components, then runs the type's Body, Gear and optional Finish in that order, all writing
 * to one UnitBuild. WireShot carries what the gear left there over to the weapon, and ControllerOf
 * supplies the animation controller. The type list and the controller cache are static, so all
 * builds share them.
 */
using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Game.placement;
using BattleSim.Platform.Animation;
using BattleSim.Platform.Audio;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;

namespace BattleSim.Content.Units;

/// <summary>
/// Builds any unit type from its record: the battle's component set, the body, the gear and the
/// weapon's wiring. Also the registry of every type, in registration order.
/// </summary>
public static class UnitBuilder
{
    private static readonly List<UnitType> Registered = new();
    private static readonly Dictionary<string, AnimatorController> Controllers = new(StringComparer.Ordinal);

    /// <summary>Every registered unit type.</summary>
    public static IReadOnlyList<UnitType> All => Registered;

    /// <summary>The registered type of this name, or null.</summary>
    public static UnitType? Find(string name) => Registered.Find(t => t.Name == name);

    /// <summary>Registers the type's template and team materials; the template fails at once when a part its weapon needs is missing.</summary>
    public static Template Register(UnitType type)
    {
        // Build asks Templates for effects and projectiles by name, so the shared content is
        // registered before the type's own template.
        UnitLooks.Register();
        Effects.Register();
        Projectiles.Register();
        UnitLooks.TeamMaterials(type.Name);
        // A second type with the same name replaces the first and moves to the end of the list, so
        // Find has at most one match.
        Registered.RemoveAll(t => t.Name == type.Name);
        Registered.Add(type);
        return Templates.Register(new Template(type.Name, root => Build(root, type)).RequireChild("Weapon").RequireChild("EffectPoint"));
    }

    public static void Build(GameObject root, UnitType type)
    {
        var b = new UnitBuild(root, type);

        // Catalog numbers first: a level's unit must hold them when its state machine sets it up.
        root.AddComponent<AttributesSetter>();
        var state = root.AddComponent<NPCStateManager>();
        state.UpdateDelay = type.UpdateDelay;
        var behaviour = root.AddComponent<NPCBehaviour>();
        behaviour.SearchDelay = type.SearchDelay;
        behaviour.StrafeRange = type.StrafeRange;
        behaviour.AttackerAngle = type.AttackerAngle;
        behaviour.Clip = type.Clip;
        behaviour.defaultIdle = BattleSounds.IdleLoop;
        root.AddComponent<NPCMovement>();
        root.AddComponent<NPCAnimator>();
        var weapon = root.AddComponent<NPCWeapon>();
        weapon.Weapon = type.WeaponMode;
        weapon.AttackSound = type.AttackSound;
        var kind = root.AddComponent<NPCBehaviourType>();
        kind.Type = type.Family;
        kind.Era = type.Era;
        kind.DeadEffect = type.Death;
        kind.RetreatPointOffset = type.RetreatPointOffset;
        kind.retreatCoolDown = type.RetreatCoolDown;
        kind.BloodEffect = Templates.Get(type.BloodEffect);
        kind.Particle = Templates.Get(type.DeathEffect);
        var events = root.AddComponent<NPCEvents>();
        (b.Behaviour, b.Weapon, b.BehaviourType, b.Events) = (behaviour, weapon, kind, events);

        var body = root.AddComponent<Rigidbody>();
        body.Mass = type.Mass;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = root.AddComponent<CapsuleCollider>();
        // A centre at half the height puts the capsule's lower end at the root's origin, the feet:
        // height 1.8 gives a centre at 0.9 and a span from 0 to 1.8.
        capsule.Center = new Vector3(0f, type.CapsuleHeight * 0.5f, 0f);
        capsule.Radius = type.CapsuleRadius;
        capsule.Height = type.CapsuleHeight;
        var source = root.AddComponent<AudioSource>();
        source.SpatialBlend = 1f;
        root.AddComponent<Animator>().Controller = ControllerOf(type);
        // BadgeHeight is given before scaling, so it is multiplied here: 2.3 at scale 2 gives 4.6.
        UnitLooks.AddMarker(root, type.BadgeHeight * type.Scale);
        root.Transform.LocalScale = new Vector3(type.Scale);

        var death = type.DeathSound;
        // The position is read when the event fires, so the sound comes from where the unit died
        // and not from where it was built.
        events.OnDead += () => AudioSource.PlayClipAtPoint(death, root.Transform.Position);
        if (type.WeaponMode == NPCWeapons.HEALER)
        {
            var healer = root.AddComponent<NPCHealer>();
            healer.obj = Templates.Get(Effects.HealGlow);
            healer.TotalHealDealy = type.HealDelay;
            events.OnStartAttacking += healer.GiveHealing;
        }

        // Body goes first because the ragdoll, the gear and the lines below read the joints,
        // effect point and models it puts in b.
        type.Body(b);
        if (type.Death == DeadType.ByRagdoll)
        {
            // Runs before Gear, so the weapon's parts do not exist yet when the ragdoll is made.
            Bodies.Ragdoll(b);
        }

        kind.EffectPoint = b.EffectPoint;
        type.Gear(b);
        WireShot(b);
        kind.Flame = b.Flame;
        kind.Smoke = b.Smoke;
        type.Finish?.Invoke(b);
        // Copied after Finish, so models that Finish adds are included.
        behaviour.Levels = b.Levels.ToArray();
        // Tests for the component and not the weapon mode, so a healer added by Body, Gear or
        // Finish gets the glow too. WeaponMount must be set by now.
        if (root.GetComponent<NPCHealer>() is { } aura)
        {
            var glow = root.AddComponent<HealerGlow>();
            glow.Healer = aura;
            glow.Orb = b.WeaponMount.FindDeep("Orb");
        }
    }

    private static void WireShot(UnitBuild b)
    {
        var shot = b.Type.Shot;
        if (shot == null)
        {
            return;
        }

        var w = b.Weapon;
        w.BulletPrefab = Templates.Find(shot.Projectile);
        w.spark = shot.Spark != null ? Templates.Find(shot.Spark) : null;
        // These arrays are copies, so muzzles and spark points must be in the lists before this
        // runs; one that Finish adds to the lists later does not reach the weapon.
        w.ProjectileOrigin = b.Muzzles.ToArray();
        w.SparkOrigin = b.SparkPoints.ToArray();
        w.LookAtObject = b.AimPivot;
        w.UseStatic = shot.UseStatic;
        w.Force = shot.Force;
        w.OriginOffset = shot.OriginOffset;
        w.SequencialShootingDelay = shot.SequencialShootingDelay;
        w.delayDeactivetime = shot.FlashTime;
    }

    /// <summary>
    /// Builds the controller once per type name and then reuses it. The type's own Animations is
    /// tried first; if it is unset or returns null, the foot soldier's set is built, with limp on
    /// for ragdoll deaths.
    /// </summary>
    private static AnimatorController ControllerOf(UnitType type)
    {
        if (!Controllers.TryGetValue(type.Name, out var c))
        {
            c = type.Animations?.Invoke(type) ?? UnitAnimations.Build(type.Name, type.Strike, type.StepSound, type.Gait, limp: type.Death == DeadType.ByRagdoll);
            Controllers[type.Name] = c;
        }

        return c;
    }
}

/*
 * Describes eight unit types as plain data and passes them to UnitBuilder, which does the
 * building. Types creates the descriptions and Register feeds them through one by one. A type with
 * a Shot names its projectile and flash by template name only, so the templates that
 * Projectiles.Register sets up must exist by the time those names are looked up. Flight behaviour
 * such as speed, blast radius and lifetime belongs to those templates, while launch force, aim
 * lift and timing are set here.
 */
using BattleSim.Game.battle;

namespace BattleSim.Content.Units;

/// <summary>
/// The ranged, kamikaze, fire and mounted types: "Archer", "Musketeer", "Catapult", "Mage",
/// "Bomber", "Flame Thrower", "Knight" and "Volley Gunner".
/// </summary>
public static class RangedUnits
{
    /// <summary>
    /// These constants supply both the Name of each type and the entries of Names, so the two
    /// cannot drift apart in spelling.
    /// </summary>
    public const string Archer = "Archer";
    public const string Musketeer = "Musketeer";
    public const string Catapult = "Catapult";
    public const string Mage = "Mage";
    public const string Bomber = "Bomber";
    public const string FlameThrower = "Flame Thrower";
    public const string Knight = "Knight";
    public const string VolleyGunner = "Volley Gunner";

    /// <summary>
    /// Kept by hand in the same order as Types. Nothing derives one from the other, so a new type
    /// has to be added to both.
    /// </summary>
    public static readonly string[] Names = { Archer, Musketeer, Catapult, Mage, Bomber, FlameThrower, Knight, VolleyGunner };

    /// <summary>
    /// Returns a new array with new UnitType objects on every call, while the sounds come from the
    /// RangedSounds cache and are shared. The array is built in full before the method returns, so
    /// the first call also synthesises any of its clips not yet made. Shots without UseStatic leave
    /// Force at its default and rely on the speed in the projectile's template. The flame thrower
    /// and knight have no Shot at all. The volley gunner's delay of 0.25 puts the fourth barrel
    /// 0.75 s after the first.
    /// </summary>
    public static IEnumerable<UnitType> Types() => new[]
    {
        new UnitType
        {
            // Force is mass times launch speed, here 0.05 * 20 = 1, so a change to ArrowMass
            // leaves the speed alone. A change to the 20 alters the drop and needs a new
            // OriginOffset. The catapult follows the same scheme: 0.5 * 29 = 14.5, a drop of 9.81
            // / (2 * 29 * 29) = 0.0058 per squared unit, and a lift of 0.105 / 15 = 0.007 at the
            // archer's ratio of factor to lift.
            Name = Archer,
            Summary = "arrows lobbed in an arc over the front line",
            Family = NPCTypes.Ranged,
            WeaponMode = NPCWeapons.PROJECTILE,
            Body = Bodies.Soldier,
            Gear = Gear.Bow,
            Strike = UnitAnimations.Strike.Shoot,

            // Shot down, the archer crumples: nothing in its hands is a melee hit box riding a limb.
            Death = DeadType.ByRagdoll,
            StrafeRange = 1600f,

            // Arrows leave at 20 units a second. The aim lift grows with the squared distance, as the drop
            // of a shot does (about 9.81 / (2 * 20 * 20) = 0.012 per squared unit): a factor of 0.22 (lift
            // 0.0147 per squared unit) brings arrows down on the body from point blank to the full 30 units
            // of reach. At 0.245 they sailed over the heads of archers standing off at 20 to 30 units.
            Shot = new Shot { Projectile = Projectiles.Arrow, UseStatic = true, Force = Projectiles.ArrowMass * 20f, OriginOffset = 0.22f },
            AttackSound = RangedSounds.Bowstring,
        },
        new UnitType
        {
            Name = Musketeer,
            Summary = "an instant shot at range, with flash and smoke",
            Family = NPCTypes.Ranged,
            WeaponMode = NPCWeapons.PROJECTILE,
            Body = Bodies.Soldier,
            Gear = Gear.Musket,
            Strike = UnitAnimations.Strike.Aim,
            StrafeRange = 1300f,
            Shot = new Shot { Projectile = Projectiles.MusketShot, Spark = Projectiles.GunSmoke, FlashTime = 1.2f },
            AttackSound = RangedSounds.Musket,
        },
        new UnitType
        {
            Name = Catapult,
            Summary = "a slow crew weapon; rocks burst over an area; the frame kicks back",
            Family = NPCTypes.Ranged,
            WeaponMode = NPCWeapons.PROJECTILE,
            Body = Bodies.Engine,
            Gear = Gear.Mallet,
            Animations = MountedAnimations.Engine,
            Mass = 6f,
            CapsuleRadius = 1.1f,
            CapsuleHeight = 2.6f,
            BadgeHeight = 3.3f,
            StrafeRange = 4900f,
            Shot = new Shot { Projectile = Projectiles.Rock, Spark = Projectiles.RockBurst, FlashTime = 0.6f, UseStatic = true, Force = Projectiles.RockMass * 29f, OriginOffset = 0.105f },
            AttackSound = RangedSounds.Catapult,
            StepSound = BattleSounds.Step,
            DeathSound = BattleSounds.GiantDeath,
        },
        new UnitType
        {
            Name = Mage,
            Summary = "guided caster shots that wobble on their way",
            Family = NPCTypes.Ranged,
            WeaponMode = NPCWeapons.PROJECTILE,
            Body = Bodies.Soldier,
            Gear = Gear.Wand,
            Strike = UnitAnimations.Strike.Cast,
            Robe = true,
            StrafeRange = 2000f,
            Shot = new Shot { Projectile = Projectiles.CasterBolt, Spark = Projectiles.CasterBurst, FlashTime = 0.5f, OriginOffset = 0.02f },
            AttackSound = RangedSounds.Caster,
        },
        new UnitType
        {
            Name = Bomber,
            Summary = "runs in, throws its bomb, blows up with everything around it",
            Family = NPCTypes.Ranged,
            Era = NPCEra.Kamikaze,
            WeaponMode = NPCWeapons.PROJECTILE,
            Body = Bodies.Soldier,
            Gear = Gear.Bomb,
            Strike = UnitAnimations.Strike.Throw,
            Gait = 0.85f,
            StrafeRange = 16f,
            Shot = new Shot { Projectile = Projectiles.Bomb },
            AttackSound = RangedSounds.Fuse,
        },
        new UnitType
        {
            Name = FlameThrower,
            Summary = "a short jet of fire and smoke while it attacks",
            Family = NPCTypes.Melee,
            Era = NPCEra.FireThrower,
            Body = Bodies.Soldier,
            Gear = Gear.FlameNozzle,
            Strike = UnitAnimations.Strike.Spray,
            StrafeRange = 60f,
            AttackSound = RangedSounds.Flame,
            Clip = BattleSounds.Hit,
        },
        new UnitType
        {
            Name = Knight,
            Summary = "charges through, strikes once and rides on before it turns",
            Family = NPCTypes.Cavalry,
            Body = Bodies.Rider,
            Gear = Gear.Lance,
            Animations = MountedAnimations.Rider,
            Mass = 4f,
            CapsuleRadius = 0.65f,
            CapsuleHeight = 2.6f,
            BadgeHeight = 3.4f,
            RetreatPointOffset = 22f,
            StepSound = RangedSounds.Hooves,
            Clip = RangedSounds.Charge,
            AttackSound = RangedSounds.Neigh,
        },
        new UnitType
        {
            Name = VolleyGunner,
            Summary = "four barrels fired one after another at one target",
            Family = NPCTypes.Ranged,
            WeaponMode = NPCWeapons.SEQUENCIAL,
            Body = Bodies.Soldier,
            Gear = Gear.VolleyGun,
            Strike = UnitAnimations.Strike.Aim,
            StrafeRange = 1800f,
            Shot = new Shot { Projectile = Projectiles.Tracer, Spark = Projectiles.MuzzleFlash, SequencialShootingDelay = 0.25f },
            AttackSound = RangedSounds.Volley,
        },
    };

    /// <summary>
    /// Unlike Projectiles.Register this keeps no flag, so a second call builds all the types again
    /// and passes them on again; the outcome then rests with UnitBuilder.Register.
    /// </summary>
    public static void Register()
    {
        // Types runs once, before the first pass, so a failure while making a description or a
        // clip leaves none of these types registered.
        foreach (var type in Types())
        {
            // Types go in one at a time in array order. If one throws, those before it have
            // already been handed over and those after it are not reached.
            UnitBuilder.Register(type);
        }
    }
}

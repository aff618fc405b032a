/*
 * Describes the four foot units as data and hands them to UnitBuilder. Register takes its units
 * from Types, and Names repeats their names for code that needs only those. Properties an entry
 * leaves out keep the defaults of UnitType: the three fighters set no WeaponMode, while Healer
 * sets one together with HealDelay and gives no Clip.
 */
using BattleSim.Game.battle;

namespace BattleSim.Content.Units;

/// <summary>The foot soldiers of the catalog: "Swordsman", "Spearman", "Giant" and "Healer".</summary>
public static class FootSoldiers
{
    public const string Swordsman = "Swordsman";
    public const string Spearman = "Spearman";
    public const string Giant = "Giant";
    public const string Healer = "Healer";

    /// <summary>
    /// Holds the names in the same order as Types. The two are written out separately, so add,
    /// remove or reorder a unit in both.
    /// </summary>
    public static readonly string[] Names = { Swordsman, Spearman, Giant, Healer };

    /// <summary>
    /// Creates the array and its UnitType objects anew on each call, so callers share no instances.
    /// </summary>
    public static IEnumerable<UnitType> Types() => new[]
    {
        new UnitType
        {
            Name = Swordsman,
            Summary = "sword and shield, the line infantry",
            Body = Bodies.Soldier,
            Gear = Gear.Sword,
            Strike = UnitAnimations.Strike.Swing,
            StrafeRange = 30f,
            Clip = BattleSounds.Hit,
            AttackSound = BattleSounds.Swing,
        },
        new UnitType
        {
            Name = Spearman,
            Summary = "a longer reach than the sword",
            Body = Bodies.Soldier,
            Gear = Gear.Spear,
            Strike = UnitAnimations.Strike.Thrust,
            StrafeRange = 40f,
            Clip = BattleSounds.Hit,
            AttackSound = BattleSounds.Swing,
        },
        new UnitType
        {
            Name = Giant,
            Summary = "slow, huge and hard-hitting; shakes the camera",
            Body = Bodies.Soldier,
            Gear = Gear.Club,
            Strike = UnitAnimations.Strike.Smash,
            Gait = 1.6f,
            StepSound = BattleSounds.Stomp,
            Scale = 2.2f,
            Mass = 12f,
            Era = NPCEra.Giant,
            StrafeRange = 80f,
            Clip = BattleSounds.Hit,
            AttackSound = BattleSounds.HeavySwing,
            DeathSound = BattleSounds.GiantDeath,
            Skin = Look.GiantSkin,
        },
        new UnitType
        {
            Name = Healer,
            Summary = "heals allies around it and never fights",
            WeaponMode = NPCWeapons.HEALER,
            Body = Bodies.Soldier,
            Gear = Gear.Staff,
            Strike = UnitAnimations.Strike.Swing,
            StrafeRange = 900f,
            HealDelay = 20f,
            AttackSound = BattleSounds.HealCast,
            Robe = true,
        },
    };

    /// <summary>
    /// Registers in array order, Swordsman first and Healer last. A name that stands only in Names
    /// gets no unit from here.
    /// </summary>
    public static void Register()
    {
        foreach (var type in Types())
        {
            UnitBuilder.Register(type);
        }
    }
}

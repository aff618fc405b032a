/*
 * Defines the two epic hero types as plain data and feeds them to UnitBuilder. Register walks the
 * list that Types builds and passes on one UnitType at a time, while Names is a separate list of
 * the same names. A new epic unit therefore needs an entry in Types to be registered and one in
 * Names to be listed.
 */
using BattleSim.Game.battle;

namespace BattleSim.Content.Units;

/// <summary>The epic units of the epic selection: "Champion" and "Titan", heroes in their best armour.</summary>
public static class EpicUnits
{
    public const string Champion = "Champion";
    public const string Titan = "Titan";

    public static readonly string[] Names = { Champion, Titan };

    /// <summary>
    /// Builds new UnitType objects for each enumeration source it returns, so changing one of them
    /// does not alter what a later call gives.
    /// </summary>
    public static IEnumerable<UnitType> Types() => new[]
    {
        new UnitType
        {
            Name = Champion,
            Summary = "an epic hero in the best armour",
            Body = Bodies.Soldier,
            Gear = Gear.Sword,
            Strike = UnitAnimations.Strike.Swing,
            Scale = 1.35f,
            Mass = 2.5f,
            StrafeRange = 40f,
            Clip = BattleSounds.Hit,
            AttackSound = BattleSounds.HeavySwing,
            Epic = true,
        },
        new UnitType
        {
            Name = Titan,
            Summary = "an epic giant, bigger than the giant",
            Body = Bodies.Soldier,
            Gear = Gear.Club,
            Strike = UnitAnimations.Strike.Smash,
            Gait = 1.6f,
            StepSound = BattleSounds.Stomp,
            Scale = 3f,
            Mass = 25f,
            Era = NPCEra.Giant,
            StrafeRange = 120f,
            Clip = BattleSounds.Hit,
            AttackSound = BattleSounds.HeavySwing,
            DeathSound = BattleSounds.GiantDeath,
            Skin = Look.GiantSkin,
            Epic = true,
        },
    };

    public static void Register()
    {
        foreach (var type in Types())
        {
            UnitBuilder.Register(type);
        }
    }
}

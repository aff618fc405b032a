/*
 * Describes eight machines as plain data and hands them to MachineBuilder, which does the
 * building. Register walks All once and passes on each record; a value that a record leaves out
 * stays at the default of MachineKind. The records link to the rest by name or reference: Shot
 * holds template names, while the sound values are clips. Because the clips are read in static
 * initialisers, the first use of this class also synthesises those not made yet. SeaArea later
 * sorts units by type: aircraft are skipped, ships are held on the water, and the others are kept
 * off it.
 */
using BattleSim.Game.battle;

namespace BattleSim.Content.Units.Machines;

/// <summary>
/// The aircraft, vehicles and ships of the catalog: "Fighter", "Bomber Plane", "Dragon", "Gunship",
/// "Jeep", "Tank", "Battleship" and "Carrier", each a record read by the shared builder.
/// </summary>
public static class Machines
{
    /// <summary>
    /// Fighter and Bomber share the family AirWithContinueFire, so Tier is the value that separates
    /// them: PatrolingAttack here, StayInAir there. SeaArea skips this family, which lets the plane
    /// cross land and water freely. Its StrafeRange of 2500 is the longest among the aircraft,
    /// ahead of the Gunship's 1800 and the 1600 of Bomber and Dragon.
    /// </summary>
    public static readonly MachineKind Fighter = new()
    {
        Summary = "takes off, fires one pass of tracers, lands back on its airfield or carrier deck and goes again",
        Shot = new Shot { Projectile = Projectiles.Tracer, Spark = Projectiles.MuzzleFlash },
        Name = MachineNames.Fighter,
        Family = NPCTypes.AirWithContinueFire,
        Tier = AirForceTier.PatrolingAttack,
        Model = MachineModels.Fighter,
        Style = MachineAnimations.Style.Plane,
        Death = DeadType.ByReplacingObject,
        Wreck = MachineEffects.PlaneWreck,
        Mass = 3f,
        StrafeRange = 2500f,
        AttackerAngle = 0.5f,
        Climb = 10f,
        AttackRotateSpeed = 2.5f,
        RotateSpeed = 1.4f,
        Engine = MachineSounds.Propeller,
        AttackSound = MachineSounds.Gun,
        DeathSound = MachineSounds.Crash,
    };

    /// <summary>
    /// The Shot names a bomb and no Spark, since nothing flashes at a muzzle when a bomb is
    /// dropped. This is the one aircraft record that sets the retreat offset and cooldown itself,
    /// along with MoveUpTime; the other aircraft take the defaults, so a change to those defaults
    /// reaches them but not the Bomber.
    /// </summary>
    public static readonly MachineKind Bomber = new()
    {
        Summary = "climbs, drops a bomb on its target and flies on in endless legs",
        Shot = new Shot { Projectile = Projectiles.Bomb },
        Name = MachineNames.Bomber,
        Family = NPCTypes.AirWithContinueFire,
        Tier = AirForceTier.StayInAir,
        Model = MachineModels.Bomber,
        Style = MachineAnimations.Style.Plane,
        Death = DeadType.ByReplacingObject,
        Wreck = MachineEffects.BomberWreck,
        Mass = 6f,
        StrafeRange = 1600f,
        AttackerAngle = 0.3f,
        Climb = 8f,
        MoveUpTime = 2.5f,
        AttackRotateSpeed = 1.6f,
        RotateSpeed = 1f,
        RetreatPointOffset = 30f,
        RetreatCoolDown = 3f,
        BadgeHeight = 3.5f,
        Engine = MachineSounds.BomberEngine,
        AttackSound = MachineSounds.BombDrop,
        DeathSound = MachineSounds.Crash,
    };

    /// <summary>
    /// AirWithStaticFire is the second family that SeaArea leaves alone, so the dragon may fly over
    /// the sea. Its shot is only a name: MachineProjectiles.Register must have added the Fireball
    /// template before anything looks it up. SpinWreck goes with the Wreck named above it, as on
    /// the Gunship.
    /// </summary>
    public static readonly MachineKind Dragon = new()
    {
        Summary = "flies over the field and breathes fireballs; crashes spinning",
        Shot = new Shot { Projectile = MachineProjectiles.Fireball },
        Name = MachineNames.Dragon,
        Family = NPCTypes.AirWithStaticFire,
        Model = MachineModels.Dragon,
        Style = MachineAnimations.Style.Wings,
        Death = DeadType.ByReplacingObject,
        Wreck = MachineEffects.DragonWreck,
        SpinWreck = true,
        Mass = 4f,
        StrafeRange = 1600f,
        Climb = 6f,
        RotateSpeed = 3f,
        BadgeHeight = 3.6f,
        Engine = MachineSounds.Wings,
        AttackSound = MachineSounds.Roar,
        DeathSound = MachineSounds.Crash,
    };

    /// <summary>
    /// SEQUENCIAL mode and SequencialShootingDelay belong together and are set on no other record
    /// here, so change them as a pair. AttackSound is one clip of five noise bursts spaced 0.09
    /// apart, while the shots are set to 0.12, so a new delay does not change the rhythm of the
    /// sound.
    /// </summary>
    public static readonly MachineKind Gunship = new()
    {
        Summary = "hovers and fires tracer bursts from both pods",
        Shot = new Shot { Projectile = Projectiles.Tracer, Spark = Projectiles.MuzzleFlash, SequencialShootingDelay = 0.12f },
        Name = MachineNames.Gunship,
        Family = NPCTypes.AirWithStaticFire,
        WeaponMode = NPCWeapons.SEQUENCIAL,
        Model = MachineModels.Gunship,
        Style = MachineAnimations.Style.Rotor,
        Death = DeadType.ByReplacingObject,
        Wreck = MachineEffects.GunshipWreck,
        SpinWreck = true,
        Mass = 4f,
        StrafeRange = 1800f,
        Climb = 5f,
        RotateSpeed = 3f,
        BadgeHeight = 3.2f,
        Engine = MachineSounds.Rotor,
        AttackSound = MachineSounds.Gun,
        DeathSound = MachineSounds.Crash,
    };

    /// <summary>
    /// MELEE stands in for a weapon: the record has no Shot, and its attack sound is the ram. Death
    /// and Wreck are left at their defaults. Mass is 600 where the Fighter has 3, so the same force
    /// speeds the jeep up 200 times less; forces tuned on aircraft do not carry over to vehicles.
    /// As a ground unit it is moved back to the beach by SeaArea when it enters the water.
    /// </summary>
    public static readonly MachineKind Jeep = new()
    {
        Summary = "rams its target on four spinning wheels, then backs away",
        Name = MachineNames.Jeep,
        Family = NPCTypes.Cars,
        WeaponMode = NPCWeapons.MELEE,
        Model = MachineModels.Jeep,
        Style = MachineAnimations.Style.Vehicle,
        WheelTable = new[] { "WheelFL", "WheelFR", "WheelRL", "WheelRR" },
        Mass = 600f,
        StrafeRange = 200f,
        AttackerAngle = 0.6f,
        RotateSpeed = 4f,
        RetreatCoolDown = 2f,
        RetreatPointOffset = 12f,
        BadgeHeight = 2.4f,
        Engine = MachineSounds.Motor,
        AttackSound = MachineSounds.Ram,
    };

    /// <summary>
    /// ByThrowingChild matches the lost turret of the Summary, so no Wreck is named, unlike the
    /// records that die ByReplacingObject. WheelTable lists six wheels, three a side, by part name;
    /// renaming a wheel in the model means renaming it here too.
    /// </summary>
    public static readonly MachineKind Tank = new()
    {
        Summary = "drives on tracks, its turret turns alone to fire shells; loses the turret when it dies",
        Shot = new Shot { Projectile = MachineProjectiles.TankShell, Spark = Projectiles.GunSmoke },
        Name = MachineNames.Tank,
        Family = NPCTypes.Cars,
        Model = MachineModels.Tank,
        Style = MachineAnimations.Style.Vehicle,
        WheelTable = new[] { "WheelL0", "WheelL1", "WheelL2", "WheelR0", "WheelR1", "WheelR2" },
        Death = DeadType.ByThrowingChild,
        Mass = 1500f,
        StrafeRange = 1200f,
        AttackerAngle = 0.9f,
        RotateSpeed = 2f,
        BadgeHeight = 2.6f,
        Engine = MachineSounds.Motor,
        AttackSound = MachineSounds.Cannon,
    };

    /// <summary>
    /// Ships are clamped to the water rectangle by SeaArea, so the StrafeRange of 4000, the longest
    /// in the catalog, is what lets this one reach targets inland. It is also the one record that
    /// sets Clip, here to the horn. The NavalShell name depends on MachineProjectiles.Register,
    /// like the tank's shell.
    /// </summary>
    public static readonly MachineKind Battleship = new()
    {
        Summary = "shells the enemy from the sea",
        Shot = new Shot { Projectile = MachineProjectiles.NavalShell, Spark = Projectiles.GunSmoke },
        Name = MachineNames.Battleship,
        Family = NPCTypes.Ships,
        Model = MachineModels.Battleship,
        Style = MachineAnimations.Style.Ship,
        Death = DeadType.ByReplacingObject,
        Wreck = MachineEffects.ShipWreck,
        Mass = 3000f,
        StrafeRange = 4000f,
        AttackerAngle = 0.3f,
        RotateSpeed = 0.6f,
        BadgeHeight = 4.5f,
        Engine = MachineSounds.Motor,
        AttackSound = MachineSounds.Cannon,
        Clip = MachineSounds.Horn,
    };

    /// <summary>
    /// The two deck fighters are mentioned only in the Summary text; no value in the record states
    /// their number, so keep the text in step with the model. The ship shares ShipWreck and the
    /// Motor clip with the Battleship, and a change to either shows on both.
    /// </summary>
    public static readonly MachineKind Carrier = new()
    {
        Summary = "brings two fighters parked on its deck; they stay in the air when it sinks",
        Shot = new Shot { Projectile = Projectiles.Tracer, Spark = Projectiles.MuzzleFlash },
        Name = MachineNames.Carrier,
        Family = NPCTypes.Ships,
        Model = MachineModels.Carrier,
        Style = MachineAnimations.Style.Ship,
        Death = DeadType.ByReplacingObject,
        Wreck = MachineEffects.ShipWreck,
        Mass = 4000f,
        StrafeRange = 1800f,
        AttackerAngle = 0.3f,
        RotateSpeed = 0.4f,
        BadgeHeight = 4.5f,
        Engine = MachineSounds.Motor,
        AttackSound = MachineSounds.Gun,
    };

    /// <summary>
    /// Must stay below the eight records: static fields are initialised in the order they are
    /// written, so an array placed above them would be filled with nulls. The order matches
    /// MachineNames.All.
    /// </summary>
    public static readonly MachineKind[] All = { Fighter, Bomber, Dragon, Gunship, Jeep, Tank, Battleship, Carrier };

    private static bool registered;

    public static void Register()
    {
        if (registered)
        {
            return;
        }

        // Set before the loop, so a call made during registration returns at once and no kind is
        // registered twice.
        registered = true;
        foreach (var kind in All)
        {
            MachineBuilder.Register(kind);
        }
    }
}

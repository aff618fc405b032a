using BattleSim.Game.battle;
using BattleSim.Platform.Audio;

namespace BattleSim.Content.Units.Machines;

/// <summary>
/// One aircraft, vehicle or ship type as data: family, tier, weapon mode, the model it is built
/// from, its sounds, wreck and tuning. <see cref="MachineBuilder"/> turns it into the template.
/// </summary>
public sealed record MachineKind
{
    public required string Name { get; init; }

    public required NPCTypes Family { get; init; }

    /// <summary>One line on what the type does, for the unit list.</summary>
    public string Summary { get; init; } = string.Empty;

    public AirForceTier Tier { get; init; }

    public NPCWeapons WeaponMode { get; init; } = NPCWeapons.PROJECTILE;

    /// <summary>Builds the model: hull, moving parts, muzzles and the four upgrade models.</summary>
    public required Action<MachineBuild> Model { get; init; }

    /// <summary>How the model moves in its animation states.</summary>
    public MachineAnimations.Style Style { get; init; }

    /// <summary>Names of the model's wheels, in rig order (cars only; the rig fails on a name the model lacks).</summary>
    public IReadOnlyList<string> WheelTable { get; init; } = Array.Empty<string>();

    /// <summary>How the weapon shoots, for the shooting modes.</summary>
    public Shot? Shot { get; init; }

    public DeadType Death { get; init; } = DeadType.ByAnimation;

    /// <summary>The wreck template left in the unit's stead, for replaced deaths.</summary>
    public string? Wreck { get; init; }

    public bool SpinWreck { get; init; }

    // ---- tuning ---------------------------------------------------------------------------------

    public float Mass { get; init; } = 5f;

    public float UpdateDelay { get; init; } = 0.1f;

    public float SearchDelay { get; init; } = 1f;

    public float StrafeRange { get; init; } = 400f;

    public float AttackerAngle { get; init; } = 0.5f;

    /// <summary>Climb rate of a take-off, units per second.</summary>
    public float Climb { get; init; } = 10f;

    /// <summary>Take-off length in 0.1 steps.</summary>
    public float MoveUpTime { get; init; } = 2f;

    /// <summary>Turning while chasing, and while flying home or away.</summary>
    public float AttackRotateSpeed { get; init; } = 2.5f;

    public float RotateSpeed { get; init; } = 1.2f;

    public float RetreatPointOffset { get; init; } = 30f;

    public float RetreatCoolDown { get; init; } = 3f;

    /// <summary>Height of the upgrade badge above the root.</summary>
    public float BadgeHeight { get; init; } = 3f;

    // ---- sounds ---------------------------------------------------------------------------------

    /// <summary>The flight sound of aircraft; the idle loop of vehicles and ships.</summary>
    public required AudioClip Engine { get; init; }

    public required AudioClip AttackSound { get; init; }

    public AudioClip? Clip { get; init; }

    public AudioClip DeathSound { get; init; } = MachineSounds.Explosion;
}

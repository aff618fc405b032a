using BattleSim.Game.battle;
using BattleSim.Platform.Audio;

namespace BattleSim.Content.Units;

/// <summary>
/// One unit type as data: its family, era and weapon mode, the body and gear it is built from, its
/// sounds, effects and tuning. <see cref="UnitBuilder"/> turns it into the unit's template; a new
/// type is a new record, not a new builder.
/// </summary>
public sealed record UnitType
{
    /// <summary>The catalog name, also the template's name.</summary>
    public required string Name { get; init; }

    /// <summary>One line about the type for lists (the README's unit types); may be empty.</summary>
    public string Summary { get; init; } = string.Empty;

    public NPCTypes Family { get; init; } = NPCTypes.Melee;

    public NPCEra Era { get; init; }

    public NPCWeapons WeaponMode { get; init; } = NPCWeapons.MELEE;

    /// <summary>Builds the body, its joints and its four upgrade models (see <see cref="Bodies"/>).</summary>
    public required Action<UnitBuild> Body { get; init; }

    /// <summary>Builds the weapon on the body: a hit collider, or muzzles and flashes (see <see cref="Gear"/>).</summary>
    public required Action<UnitBuild> Gear { get; init; }

    /// <summary>Anything the type adds after body and gear (an aura, a recoil, extra trim).</summary>
    public Action<UnitBuild>? Finish { get; init; }

    /// <summary>The kind of blow the body's animations show, and how long its stride is.</summary>
    public UnitAnimations.Strike Strike { get; init; }

    public float Gait { get; init; } = 1f;

    /// <summary>The body's animation set when it is not a figure on foot (a rider, an engine); null for the foot soldier's.</summary>
    public Func<UnitType, BattleSim.Platform.Animation.AnimatorController>? Animations { get; init; }

    // ---- tuning ---------------------------------------------------------------------------------

    public float Scale { get; init; } = 1f;

    public float Mass { get; init; } = 1f;

    public float UpdateDelay { get; init; } = 0.1f;

    public float SearchDelay { get; init; } = 1f;

    public float StrafeRange { get; init; } = 30f;

    /// <summary>A healer's pause between heals, counted like its AttackDelay (0.1 per behaviour step).</summary>
    public float HealDelay { get; init; } = 8f;

    /// <summary>Facing (a dot product) the unit needs before it attacks.</summary>
    public float AttackerAngle { get; init; } = 0.5f;

    public float RetreatPointOffset { get; init; } = 20f;

    public float RetreatCoolDown { get; init; } = 5f;

    public DeadType Death { get; init; } = DeadType.ByAnimation;

    /// <summary>Height of the upgrade badge above the feet, before scaling.</summary>
    public float BadgeHeight { get; init; } = 2.3f;

    /// <summary>The body's collision capsule, before scaling.</summary>
    public float CapsuleRadius { get; init; } = 0.4f;

    public float CapsuleHeight { get; init; } = 1.8f;

    public Look Skin { get; init; } = Look.Skin;

    /// <summary>A long robe instead of trousers.</summary>
    public bool Robe { get; init; }

    /// <summary>An epic unit: one level, at which it wears the best armour of the body.</summary>
    public bool Epic { get; init; }

    /// <summary>How the weapon shoots, for the shooting modes.</summary>
    public Shot? Shot { get; init; }

    // ---- sounds and effects ---------------------------------------------------------------------

    /// <summary>Played when a blow or shot lands on the attacker's side (the behaviour's Clip).</summary>
    public AudioClip? Clip { get; init; }

    public AudioClip? AttackSound { get; init; }

    public AudioClip DeathSound { get; init; } = BattleSounds.Death;

    public AudioClip StepSound { get; init; } = BattleSounds.Step;

    public string BloodEffect { get; init; } = Effects.BloodHit;

    public string DeathEffect { get; init; } = Effects.DeathDust;
}

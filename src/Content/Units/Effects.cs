using BattleSim.Game.battle;
using BattleSim.Platform.Audio;
using BattleSim.Platform.Objects;

namespace BattleSim.Content.Units;

/// <summary>The pooled effects of the foot battle: blood at a hit, dust at a death, the glow of a heal, sparks.</summary>
public static class Effects
{
    /// <summary>Returned half a second after each hit by the damage intake.</summary>
    public const string BloodHit = "BloodHit";

    /// <summary>Handed to the remains, which return it when they are hidden.</summary>
    public const string DeathDust = "DeathDust";

    /// <summary>Shown on every unit a heal lands on; returns itself.</summary>
    public const string HealGlow = "HealGlow";

    /// <summary>A solid contact of a weapon with an enemy; returns itself.</summary>
    public const string Sparks = "Sparks";

    public static void Register()
    {
        Templates.Register(BloodHit, go => UnitLooks.Effect(go, EffectKind.Blood));
        Templates.Register(DeathDust, go => UnitLooks.Effect(go, EffectKind.Dust));
        Templates.Register(HealGlow, go =>
        {
            UnitLooks.Effect(go, EffectKind.Heal);
            var chime = go.AddComponent<AudioSource>();
            chime.Clip = BattleSounds.Heal;
            chime.SpatialBlend = 1f;
            go.AddComponent<EffectSound>();
            go.AddComponent<DespawnItself>();
        });
        Templates.Register(Sparks, go =>
        {
            UnitLooks.Effect(go, EffectKind.Sparks);
            go.AddComponent<DespawnItself>();
        });
    }
}

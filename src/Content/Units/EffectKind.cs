namespace BattleSim.Content.Units;

/// <summary>The particle looks of the battle's effects.</summary>
public enum EffectKind
{
    Blood,
    Dust,
    Heal,
    Sparks,
}

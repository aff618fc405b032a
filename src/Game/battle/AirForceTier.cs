namespace BattleSim.Game.battle;

/// <summary>Which loop an attacking aircraft runs; None starts no loop at all.</summary>
public enum AirForceTier
{
    None = 0,
    PatrolingAttack = 1,
    StayInAir = 2,
}

namespace BattleSim.Game.battle;

/// <summary>The eight behaviour loops of the families, and none.</summary>
internal enum NPCLoop
{
    None,
    FSMMelee,
    FSMRanged,
    FSMCavalry,
    FSMAir,
    FSMAirFlyAndDown,
    FSMAirWithStaticFire,
    FSMCarsMelee,
    FSMCarsRanged,
}

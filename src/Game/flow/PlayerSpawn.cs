/*
 * Names a player by zero-based index in Players, with its spawn point.
 */
using BattleSim.Platform.Objects;

namespace BattleSim.Game.flow;

public sealed class PlayerSpawn
{
    public int PlayerIndex;
    public Transform? SpawnPoint;
}

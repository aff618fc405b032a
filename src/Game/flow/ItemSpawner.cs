/*
 * Pairs an item with its spawn point; InitializeLevel skips incomplete pairs.
 */
using BattleSim.Platform.Objects;

namespace BattleSim.Game.flow;

public sealed class ItemSpawner
{
    public GameObject? Item;
    public Transform? SpawnPoint;
}

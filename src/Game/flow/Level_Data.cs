/*
 * Holds one level's scene settings, which Rally_GameController reads through L by level number.
 */
using BattleSim.Platform.Objects;

namespace BattleSim.Game.flow;

/// <summary>The level frame of one level: its objects, objectives, time and rewards.</summary>
public sealed class Level_Data
{
    public GameObject? LevelObject;
    public PlayerSpawn PrimaryPlayer = new();
    public bool EnableSecondarySpawns;
    /// <summary>
    /// SpawnPlayers skips these unless EnableSecondarySpawns is set.
    /// </summary>
    public PlayerSpawn[] SecondaryPlayers = Array.Empty<PlayerSpawn>();
    public ItemSpawner[] Items = Array.Empty<ItemSpawner>();
    public Objectives_Info[] Objectives = Array.Empty<Objectives_Info>();
    public bool isTimeBased;
    /// <summary>
    /// Adds to Seconds: 2 and 30 make 150 seconds of LevelTime.
    /// </summary>
    public int Minutes;
    public int Seconds;
    public bool GiveReward;
    public Reward_Data[] RewardLevels = Array.Empty<Reward_Data>();
}

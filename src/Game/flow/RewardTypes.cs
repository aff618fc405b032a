/*
 * Separates coin rewards from other kinds in a Reward_Info entry, with fixed numeric values.
 */
namespace BattleSim.Game.flow;

public enum RewardTypes
{
    Coins = 0,
    Other = 1,
}

/*
 * Pairs one reward kind with its amount; each Reward_Data time band holds an array of these.
 */
namespace BattleSim.Game.flow;

public sealed class Reward_Info
{
    public RewardTypes RewardType;
    public int RewardAmount;
}

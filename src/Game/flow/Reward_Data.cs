namespace BattleSim.Game.flow;

/// <summary>A band of the time-left percentage, both ends included, and what it pays.</summary>
public sealed class Reward_Data
{
    public int MinTime;
    public int MaxTime;
    public Reward_Info[] RewardInfo = Array.Empty<Reward_Info>();
}

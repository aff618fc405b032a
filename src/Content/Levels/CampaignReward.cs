namespace BattleSim.Content.Levels;

public sealed class CampaignReward
{
    public int MinTime { get; set; }

    public int MaxTime { get; set; } = 100;

    /// <summary>Reward entries of type coins in the band.</summary>
    public int Coins { get; set; } = 1;
}

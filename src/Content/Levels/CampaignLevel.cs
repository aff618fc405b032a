namespace BattleSim.Content.Levels;

/// <summary>One campaign level as the designers write it.</summary>
public sealed class CampaignLevel
{
    public string Name { get; set; } = string.Empty;

    /// <summary>Shown while the level is played.</summary>
    public string Instruction { get; set; } = string.Empty;

    /// <summary>Battle cash; null when the level forgot it.</summary>
    public int? Cash { get; set; }

    /// <summary>Most units the player may place; null when the level forgot it.</summary>
    public int? Cap { get; set; }

    /// <summary>Seconds on the clock for a timed level; 0 for none.</summary>
    public int TimeLimit { get; set; }

    /// <summary>The enemy army: "cell,type,level" on team B's grid, cell 0 the first of its front row.</summary>
    public List<string> Enemy { get; set; } = new();

    /// <summary>Reward bands by time left in percent: each pays 10 gems per coin entry.</summary>
    public List<CampaignReward> Rewards { get; set; } = new();

    /// <summary>A placement of team A that wins within the budget at upgrade level 0; the tests fight it.</summary>
    public List<string> Solution { get; set; } = new();
}

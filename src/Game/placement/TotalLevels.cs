namespace BattleSim.Game.placement;

/// <summary>The enemy army of one level: one placement text per unit, placed in order.</summary>
public struct TotalLevels
{
    /// <summary>The level's label; nothing reads it.</summary>
    public string LevelNo;

    public string[] Levels;

    public TotalLevels(string levelNo, string[] levels)
    {
        LevelNo = levelNo;
        Levels = levels;
    }
}

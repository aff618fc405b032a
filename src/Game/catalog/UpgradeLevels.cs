namespace BattleSim.Game.catalog;

/// <summary>Label of an upgrade row. Only a row's position counts; this is informational.</summary>
public enum UpgradeLevels
{
    LevelOne = 0,
    LevelTwo = 1,
    LevelThree = 2,
    LevelFour = 3,
}

namespace BattleSim.Content.Units;

/// <summary>The choice of side colours.</summary>
public enum TeamPaletteKind
{
    BlueRed = 0,
    ColourBlindSafe = 1,
}

namespace BattleSim.Platform.UI;

public enum VerticalWrapMode
{
    /// <summary>Lines below the bottom are left out (the first line always shows).</summary>
    Truncate,

    /// <summary>Lines run past the top and bottom.</summary>
    Overflow,
}

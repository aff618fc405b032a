namespace BattleSim.Platform.UI;

public enum HorizontalWrapMode
{
    /// <summary>Long lines break at spaces (and between Chinese characters) to fit the width.</summary>
    Wrap,

    /// <summary>Lines run past the sides.</summary>
    Overflow,
}

namespace BattleSim.Platform.UI;

/// <summary>How a canvas that scales with the screen fits a window of another shape than its reference.</summary>
public enum ScreenMatchMode
{
    /// <summary>The whole reference area stays visible; the canvas grows in the window's longer direction.</summary>
    Expand,

    /// <summary>The reference area fills the window; the canvas shrinks in the window's shorter direction.</summary>
    Shrink,

    /// <summary>Blends matching the width (0) and the height (1), as <see cref="Canvas.MatchWidthOrHeight"/> says.</summary>
    MatchWidthOrHeight,
}

namespace BattleSim.Platform.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is one pixel times <see cref="Canvas.ConstantScale"/>.</summary>
    ConstantPixelSize,

    /// <summary>Canvas units follow the reference resolution, scaled to the window.</summary>
    ScaleWithScreenSize,
}

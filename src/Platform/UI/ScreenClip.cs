namespace BattleSim.Platform.UI;

/// <summary>A clip rectangle in whole pixels from the window's top-left corner (y down).</summary>
public readonly record struct ScreenClip(int X, int Y, int Width, int Height);

namespace BattleSim.Platform.UI;

/// <summary>
/// A run of the draw list: <see cref="Count"/> vertices (three per triangle) or glyphs from <see cref="Start"/>,
/// textured with <see cref="Texture"/> (none: plain colour) and clipped to <see cref="Clip"/> when set.
/// </summary>
public readonly record struct UiDrawCommand(UiDrawKind Kind, int Start, int Count, Sprite? Texture, ScreenClip? Clip);

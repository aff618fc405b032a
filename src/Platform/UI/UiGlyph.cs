using System.Numerics;

namespace BattleSim.Platform.UI;

/// <summary>
/// One character to draw: the font face (see <see cref="UiFonts"/>), its baseline origin in pixels from the
/// window's top-left corner (y down) and its em size in pixels.
/// </summary>
public readonly record struct UiGlyph(int Codepoint, int Face, Vector2 Baseline, float Size, byte R, byte G, byte B, byte A);

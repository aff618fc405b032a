namespace BattleSim.Platform.UI;

/// <summary>A character placed by text layout: x from the rectangle's left and baseline y down from its top, in canvas units.</summary>
public readonly record struct LaidGlyph(int Codepoint, int Face, float X, float Baseline);

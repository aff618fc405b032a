using System.Numerics;

namespace BattleSim.Platform.UI;

/// <summary>Text laid out in a rectangle: its glyphs, its lines and the font size used.</summary>
public sealed class TextLayoutResult
{
    internal TextLayoutResult(IReadOnlyList<LaidGlyph> glyphs, IReadOnlyList<string> lines, float fontSize, Vector2 size, bool fits)
    {
        Glyphs = glyphs;
        Lines = lines;
        FontSize = fontSize;
        Size = size;
        Fits = fits;
    }

    public IReadOnlyList<LaidGlyph> Glyphs { get; }

    /// <summary>The text of each line shown.</summary>
    public IReadOnlyList<string> Lines { get; }

    public float FontSize { get; }

    /// <summary>Width of the widest line and height of all lines shown.</summary>
    public Vector2 Size { get; }

    /// <summary>False when lines were left out or run past the sides.</summary>
    public bool Fits { get; }
}

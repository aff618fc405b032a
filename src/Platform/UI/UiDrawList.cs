/*
 * Collects a frame's vertices and glyphs and groups them into runs that share kind, texture and
 * clip. Begin empties the lists; after that SetClip, Triangle and Glyph are called in paint order,
 * and Open extends the last command or starts another. Only neighbouring items are merged, so
 * replaying the commands in order keeps later shapes on top.
 */
using System.Numerics;
using BattleSim.Platform.Rendering;

namespace BattleSim.Platform.UI;

/// <summary>
/// Everything the user interface draws in one frame, in order: triangles and glyphs in window pixels.
/// The renderer only replays it, so what is drawn can be checked without a window.
/// </summary>
public sealed class UiDrawList
{
    private readonly List<UiVertex> vertices = new();
    private readonly List<UiGlyph> glyphs = new();
    private readonly List<UiDrawCommand> commands = new();
    private ScreenClip? clip;

    /// <summary>
    /// These are live views: Begin empties them, so read a frame before starting the next.
    /// </summary>
    public IReadOnlyList<UiVertex> Vertices => vertices;
    public IReadOnlyList<UiGlyph> Glyphs => glyphs;
    public IReadOnlyList<UiDrawCommand> Commands => commands;

    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    public void Begin(int screenWidth, int screenHeight)
    {
        vertices.Clear();
        glyphs.Clear();
        commands.Clear();
        clip = null;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
    }

    /// <summary>The text of every glyph run in order, for checks.</summary>
    public string GlyphText()
    {
        var sb = new System.Text.StringBuilder();
        foreach (var g in glyphs)
        {
            sb.Append(char.ConvertFromUtf32(g.Codepoint));
        }

        return sb.ToString();
    }

    /// <summary>
    /// Affects only what is added afterwards; null lifts the clip.
    /// </summary>
    internal void SetClip(ScreenClip? value) => clip = value;

    internal void Triangle(Sprite? texture, UiVertex a, UiVertex b, UiVertex c)
    {
        Open(UiDrawKind.Triangles, texture, 3);
        vertices.Add(a);
        vertices.Add(b);
        vertices.Add(c);
    }

    internal void Glyph(UiGlyph g)
    {
        Open(UiDrawKind.Glyphs, null, 1);
        glyphs.Add(g);
    }

    internal static UiVertex Vertex(Vector2 px, Vector2 uv, Color c) => new(px, uv, c.R8, c.G8, c.B8, c.A8);

    /// <summary>
    /// Must run before the items are added, as the list's current count becomes the start. Two
    /// matching triangles share a command with Count 6; after a glyph, the next triangle opens a
    /// new one at Start 6.
    /// </summary>
    private void Open(UiDrawKind kind, Sprite? texture, int count)
    {
        if (commands.Count > 0)
        {
            var last = commands[^1];
            if (last.Kind == kind && last.Texture == texture && last.Clip == clip)
            {
                commands[^1] = last with { Count = last.Count + count };
                return;
            }
        }

        var start = kind == UiDrawKind.Triangles ? vertices.Count : glyphs.Count;
        commands.Add(new UiDrawCommand(kind, start, count, texture, clip));
    }
}

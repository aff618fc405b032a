/*
 * Replays the interface's draw list in two steps, Prepare and then Submit, with Draw running both
 * in a row. Prepare rebuilds the list, brings the font atlas up to date and resolves a texture id
 * for each command that is not text. Submit walks the same list in order, changing the scissor
 * area as needed and sending out glyphs or triangles. The steps share the list and the id array,
 * matched by command index, so Submit must follow a Prepare with no rebuild in between.
 */
using BattleSim.Platform.UI;
using Raylib_cs;

namespace BattleSim.Platform.Rendering.Backend;

/// <summary>Draws the user interface over everything else: builds the frame's draw list and replays it with Raylib.</summary>
internal sealed class UiRenderPass : ISplitRenderPass
{
    private readonly UiDrawList list = new();
    private readonly UiTextureCache textures = new();
    private readonly UiFontAtlas fonts = new();

    // Per command of the list, the texture it draws with, looked up (and uploaded) while preparing.
    private uint[] commandTextures = new uint[64];

    public int Order => 200;

    public UiDrawList LastList => list;

    public void Draw(RenderContext context)
    {
        Prepare(context);
        Submit();
    }

    public bool Prepare(RenderContext context)
    {
        var t = Hosting.FramePhases.Start();
        UiRenderer.Build(list, context.ScreenWidth, context.ScreenHeight);
        Hosting.FramePhases.Stop("  ui: build", t);
        fonts.Sync();
        var commands = list.Commands;
        // At least doubles: 65 commands against 64 slots give 128. Old ids are not copied, since
        // the loop below writes each slot that Submit reads.
        if (commandTextures.Length < commands.Count)
        {
            commandTextures = new uint[Math.Max(commands.Count, commandTextures.Length * 2)];
        }

        for (var i = 0; i < commands.Count; i++)
        {
            var cmd = commands[i];
            if (cmd.Kind == UiDrawKind.Glyphs)
            {
                // The slot may keep an id from an earlier frame; Submit draws glyphs through the
                // atlas and does not read it.
                continue;
            }

            var texture = cmd.Texture == null ? Rlgl.GetTextureIdDefault() : textures.Get(cmd.Texture);
            commandTextures[i] = texture == 0 ? Rlgl.GetTextureIdDefault() : texture;
        }

        return true;
    }

    public void Submit()
    {
        var t = Hosting.FramePhases.Start();
        // Flushes shapes batched by earlier passes, so they are drawn under their own culling and
        // depth state, not the state set next.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        ScreenClip? clip = null;
        var commands = list.Commands;
        for (var n = 0; n < commands.Count; n++)
        {
            var cmd = commands[n];
            // Scissor calls are made only when the clip differs from the previous command's; a
            // null clip means the whole screen.
            if (cmd.Clip != clip)
            {
                if (clip != null)
                {
                    Raylib.EndScissorMode();
                }

                clip = cmd.Clip;
                if (clip is { } c)
                {
                    Raylib.BeginScissorMode(c.X, c.Y, c.Width, c.Height);
                }
            }

            if (cmd.Kind == UiDrawKind.Glyphs)
            {
                for (var i = cmd.Start; i < cmd.Start + cmd.Count; i++)
                {
                    fonts.Draw(list.Glyphs[i]);
                }

                continue;
            }

            DrawTriangles(cmd, commandTextures[n]);
        }

        if (clip != null)
        {
            Raylib.EndScissorMode();
        }

        Hosting.FramePhases.Stop("  ui: replay", t);
        t = Hosting.FramePhases.Start();
        // The last batch has to go out before culling returns, or interface triangles of either
        // winding could be dropped.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Hosting.FramePhases.Stop("  ui: draw", t);
    }

    public void Unload()
    {
        textures.Clear();
        fonts.Clear();
    }

    private void DrawTriangles(in UiDrawCommand cmd, uint texture)
    {
        // Raylib batches textured shapes as quads (a triangle is a quad with its last corner twice);
        // starting a triangle batch would drop the texture.
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        var v = list.Vertices;
        // Steps by whole triangles and ignores a remainder: Start 6 and Count 7 draw from 6 and 9,
        // leaving vertex 12 out.
        for (var i = cmd.Start; i + 2 < cmd.Start + cmd.Count; i += 3)
        {
            Put(v[i]);
            Put(v[i + 1]);
            Put(v[i + 2]);
            Put(v[i + 2]);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Put(in UiVertex p)
    {
        Rlgl.Color4ub(p.R, p.G, p.B, p.A);
        Rlgl.TexCoord2f(p.Uv.X, p.Uv.Y);
        Rlgl.Vertex2f(p.Position.X, p.Position.Y);
    }
}

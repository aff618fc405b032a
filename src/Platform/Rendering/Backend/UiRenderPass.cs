using BattleSim.Platform.UI;
using Raylib_cs;

namespace BattleSim.Platform.Rendering.Backend;

/// <summary>Draws the user interface over everything else: builds the frame's draw list and replays it with Raylib.</summary>
internal sealed class UiRenderPass : IRenderPass
{
    private readonly UiDrawList list = new();
    private readonly UiTextureCache textures = new();
    private readonly UiFontAtlas fonts = new();

    public int Order => 200;

    public UiDrawList LastList => list;

    public void Draw(RenderContext context)
    {
        var t = Hosting.FramePhases.Start();
        UiRenderer.Build(list, context.ScreenWidth, context.ScreenHeight);
        Hosting.FramePhases.Stop("  ui: build", t);
        t = Hosting.FramePhases.Start();
        fonts.Sync();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        ScreenClip? clip = null;
        foreach (var cmd in list.Commands)
        {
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

            DrawTriangles(cmd);
        }

        if (clip != null)
        {
            Raylib.EndScissorMode();
        }

        Hosting.FramePhases.Stop("  ui: replay", t);
        t = Hosting.FramePhases.Start();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Hosting.FramePhases.Stop("  ui: draw", t);
    }

    public void Unload()
    {
        textures.Clear();
        fonts.Clear();
    }

    private void DrawTriangles(in UiDrawCommand cmd)
    {
        var texture = cmd.Texture == null ? Rlgl.GetTextureIdDefault() : textures.Get(cmd.Texture);
        if (texture == 0)
        {
            texture = Rlgl.GetTextureIdDefault();
        }

        // Raylib batches textured shapes as quads (a triangle is a quad with its last corner twice);
        // starting a triangle batch would drop the texture.
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        var v = list.Vertices;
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

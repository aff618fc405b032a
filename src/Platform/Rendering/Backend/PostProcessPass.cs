using System.Numerics;
using Raylib_cs;

namespace BattleSim.Platform.Rendering.Backend;

/// <summary>
/// Post-processing: while it is on, the world is drawn into an off-screen picture of the window's size
/// (the begin pass, before the world), which the end pass then draws to the window through one
/// full-screen program: a soft glow around bright parts, colour grading (saturation, contrast, a warm
/// tint) and a vignette. The interface is drawn after it, untouched. At low quality the world is drawn
/// into a smaller picture the same way and stretched over the window.
/// </summary>
internal sealed class PostProcessPass
{
    // The picture this frame's world is prepared for, and the one it is being drawn into right now.
    private static RenderTexture2D? active;
    private static RenderTexture2D? bound;

    private bool postThisFrame;

    private RenderTexture2D target;
    private bool hasTarget;
    private Shader shader;
    private int texelLoc;
    private bool loaded;

    public PostProcessPass()
    {
        Begin = new BeginPass(this);
        End = new EndPass(this);
    }

    public IRenderPass Begin { get; }

    public IRenderPass End { get; }

    /// <summary>Size in pixels of the picture the world is being drawn into, or null for the window.</summary>
    public static (int Width, int Height)? TargetSize => active is { } t ? (t.Texture.Width, t.Texture.Height) : null;

    /// <summary>After an off-screen pass of its own (the shadow map), the world goes on into the picture.</summary>
    public static void ResumeSceneTarget()
    {
        if (bound is { } t)
        {
            Raylib.BeginTextureMode(t);
        }
    }

    public void Load()
    {
        shader = Raylib.LoadShaderFromMemory(null, Fragment);
        texelLoc = Raylib.GetShaderLocation(shader, "texel");
        loaded = true;
    }

    public void Unload()
    {
        active = null;
        bound = null;
        if (hasTarget)
        {
            Raylib.UnloadRenderTexture(target);
            hasTarget = false;
        }

        if (loaded)
        {
            Raylib.UnloadShader(shader);
            loaded = false;
        }
    }

    /// <summary>Chooses the frame's picture (made or re-sized here); drawing into it starts at <see cref="BindTarget"/>.</summary>
    private void PrepareBegin(RenderContext context)
    {
        active = null;
        var scale = RenderSettings.RenderScale;
        if ((!RenderSettings.PostProcessing && scale >= 1f) || !loaded || context.ScreenWidth <= 0 || context.ScreenHeight <= 0)
        {
            return;
        }

        var w = Math.Max(1, (int)(context.ScreenWidth * scale));
        var h = Math.Max(1, (int)(context.ScreenHeight * scale));
        if (!hasTarget || target.Texture.Width != w || target.Texture.Height != h)
        {
            if (hasTarget)
            {
                Raylib.UnloadRenderTexture(target);
            }

            target = Load(w, h);
            hasTarget = target.Id != 0;
            if (!hasTarget)
            {
                return;
            }
        }

        active = target;
    }

    private static void BindTarget(RenderTexture2D? picture)
    {
        bound = picture;
        if (picture is { } t)
        {
            Raylib.BeginTextureMode(t);
            Raylib.ClearBackground(new Raylib_cs.Color(30, 34, 40, 255));
        }
    }

    // A depth texture rather than Raylib's depth renderbuffer: a driver may give the renderbuffer 16 bits,
    // too few to keep the far ground in front of the sky.
    private static unsafe RenderTexture2D Load(int w, int h)
    {
        var fbo = Rlgl.LoadFramebuffer();
        var colour = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        var depth = Rlgl.LoadTextureDepth(w, h, false);
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.FramebufferAttach(fbo, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        var t = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = colour, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = depth, Width = w, Height = h, Mipmaps = 1 },
        };
        if (!complete)
        {
            Raylib.UnloadRenderTexture(t);
            return default;
        }

        Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        return t;
    }

    private void PrepareEnd()
    {
        postThisFrame = RenderSettings.PostProcessing;
        active = null;
    }

    private void EndFrame(int screenWidth, int screenHeight)
    {
        if (bound == null)
        {
            return;
        }

        bound = null;
        Raylib.EndTextureMode();
        var w = target.Texture.Width;
        var h = target.Texture.Height;
        var post = postThisFrame;
        if (post)
        {
            Raylib.SetShaderValue(shader, texelLoc, new Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
            Raylib.BeginShaderMode(shader);
        }

        // Render textures are stored bottom-up.
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, screenWidth, screenHeight), Vector2.Zero, 0f, Raylib_cs.Color.White);
        if (post)
        {
            Raylib.EndShaderMode();
        }
    }

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            // Glow: what is bright in a ring of taps at two radii bleeds over its surroundings.
            vec3 glow = vec3(0.0);
            for (int i = 0; i < 8; i++)
            {
                float a = float(i) * 0.7853982;
                vec2 o = vec2(cos(a), sin(a)) * texel * 5.0;
                glow += max(texture(texture0, fragTexCoord + o).rgb - 0.72, 0.0);
                glow += max(texture(texture0, fragTexCoord + o * 2.6).rgb - 0.72, 0.0);
            }
            c += glow * 0.09;
            // Grading: livelier colours, a little more contrast, a warm late-afternoon tint.
            float l = dot(c, vec3(0.299, 0.587, 0.114));
            c = mix(vec3(l), c, 1.28);
            c = (c - 0.5) * 1.12 + 0.52;
            c *= vec3(1.06, 1.0, 0.9);
            // Vignette: the corners darken toward the frame.
            vec2 d = (fragTexCoord - 0.5) * vec2(1.0, 0.85);
            c *= mix(0.55, 1.0, smoothstep(0.75, 0.28, length(d)));
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;

    private sealed class BeginPass : ISplitRenderPass
    {
        private readonly PostProcessPass owner;
        private RenderTexture2D? picture;

        public BeginPass(PostProcessPass owner) => this.owner = owner;

        public int Order => -100;

        public void Draw(RenderContext context)
        {
            Prepare(context);
            Submit();
        }

        public bool Prepare(RenderContext context)
        {
            owner.PrepareBegin(context);
            picture = active;
            return true;
        }

        public void Submit() => BindTarget(picture);
    }

    private sealed class EndPass : ISplitRenderPass
    {
        private readonly PostProcessPass owner;
        private (int Width, int Height) screen;

        public EndPass(PostProcessPass owner) => this.owner = owner;

        // After the world and its effects, before the badges and the interface.
        public int Order => 120;

        public void Draw(RenderContext context)
        {
            Prepare(context);
            Submit();
        }

        public bool Prepare(RenderContext context)
        {
            owner.PrepareEnd();
            screen = (context.ScreenWidth, context.ScreenHeight);
            return true;
        }

        public void Submit() => owner.EndFrame(screen.Width, screen.Height);
    }
}

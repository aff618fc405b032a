namespace BattleSim.Platform.Rendering.Backend;

/// <summary>The Raylib renderer's life: the window host attaches it once the window exists and detaches it before closing.</summary>
public static class RaylibRenderer
{
    private static WorldRenderPass? world;
    private static MarkerRenderPass? markers;
    private static PostProcessPass? post;

    /// <summary>How the next windows draw mesh renderers (the benchmark switches to the immediate baseline).</summary>
    public static WorldDrawMode Mode { get; set; } = WorldDrawMode.Instanced;

    public static bool IsAttached => world != null;

    /// <summary>In immediate mode, draw with Raylib's own shape detail rather than our low-poly meshes' (benchmark only).</summary>
    public static bool ImmediateRaylibDetail
    {
        get => ImmediateDrawer.RaylibDetail;
        set => ImmediateDrawer.RaylibDetail = value;
    }

    /// <summary>Loads shaders and the shadow map and registers the world and marker passes.</summary>
    public static void Attach()
    {
        if (world != null)
        {
            return;
        }

        world = new WorldRenderPass { Mode = Mode };
        world.Load();
        markers = new MarkerRenderPass();
        RenderPasses.Register(world);
        RenderPasses.Register(markers);
        post = new PostProcessPass();
        post.Load();
        RenderPasses.Register(post.Begin);
        RenderPasses.Register(post.End);
    }

    /// <summary>Releases every upload while the window's context still exists.</summary>
    public static void Detach()
    {
        if (world == null)
        {
            return;
        }

        RenderPasses.Unregister(world);
        RenderPasses.Unregister(markers!);
        if (post != null)
        {
            RenderPasses.Unregister(post.Begin);
            RenderPasses.Unregister(post.End);
            post.Unload();
            post = null;
        }

        markers!.Unload();
        world.Unload();
        world = null;
        markers = null;
    }
}

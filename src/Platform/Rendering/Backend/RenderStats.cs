namespace BattleSim.Platform.Rendering.Backend;

/// <summary>What the last frame drew, for benchmarks and checks.</summary>
public static class RenderStats
{
    public static int DrawCalls { get; internal set; }
    public static int Instances { get; internal set; }

    /// <summary>Triangles of the parts drawn merged (those facing the camera).</summary>
    public static int MergedTriangles { get; internal set; }
    public static int ShadowDrawCalls { get; internal set; }
    public static bool ShadowsDrawn { get; internal set; }
    public static int FramesDrawn { get; internal set; }

    internal static void BeginFrame()
    {
        DrawCalls = 0;
        Instances = 0;
        MergedTriangles = 0;
        ShadowDrawCalls = 0;
        ShadowsDrawn = false;
        FramesDrawn++;
    }
}

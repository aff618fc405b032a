using BattleSim.Platform.Objects;

namespace BattleSim.Platform.Rendering;

/// <summary>What a render pass knows about the frame being drawn.</summary>
public sealed class RenderContext
{
    public int ScreenWidth { get; internal set; }
    public int ScreenHeight { get; internal set; }
    public Scene Scene { get; internal set; } = null!;
    public int FrameCount { get; internal set; }

    /// <summary>
    /// True when the passes' submits run while the game goes on with the next frames: a split pass then
    /// reads everything the game touches at its prepare (see <see cref="ISplitRenderPass"/>).
    /// </summary>
    public bool BesideTheGame { get; internal set; }
}

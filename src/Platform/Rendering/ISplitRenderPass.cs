namespace BattleSim.Platform.Rendering;

/// <summary>
/// A render pass in two halves, so the window can run the next game frames while this frame's drawing is
/// handed to the graphics driver: <see cref="Prepare"/> reads the game (and may upload meshes and
/// textures) while the game is paused; <see cref="Submit"/> then issues the draws from what it kept,
/// reading nothing the game changes. <see cref="IRenderPass.Draw"/> is the two in a row.
/// </summary>
public interface ISplitRenderPass : IRenderPass
{
    /// <summary>Builds the frame's draw data; false when this frame's submit still reads the game, so the game must wait for it.</summary>
    bool Prepare(RenderContext context);

    /// <summary>Draws what the last <see cref="Prepare"/> kept.</summary>
    void Submit();
}

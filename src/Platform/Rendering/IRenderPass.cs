namespace BattleSim.Platform.Rendering;

/// <summary>One layer of a rendered frame (the 3D world, effects, the user interface), drawn in ascending order.</summary>
public interface IRenderPass
{
    /// <summary>3D world passes use 0-99, overlays 100-199, the user interface 200 and up.</summary>
    int Order { get; }

    void Draw(RenderContext context);
}

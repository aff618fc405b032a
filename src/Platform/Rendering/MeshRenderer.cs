using BattleSim.Platform.Objects;

namespace BattleSim.Platform.Rendering;

/// <summary>
/// Draws a mesh with a material at its object's transform. Drawn only while enabled and its object is active
/// in the hierarchy; renderers sharing a mesh and a material are drawn together.
/// </summary>
public sealed class MeshRenderer : Component
{
    internal int ListIndex = -1;

    /// <summary>The renderer's batch last frame, so most frames skip the lookup.</summary>
    internal object? BatchCache;
    private RenderSystem? system;

    public Mesh? Mesh { get; set; }

    /// <summary>The material; assign another to recolour this renderer (materials are shared, not copied).</summary>
    public Material? Material { get; set; }

    /// <summary>Multiplies the material colour for this renderer alone, without breaking its batch.</summary>
    public Color Tint { get; set; } = Color.White;

    public bool CastShadows { get; set; } = true;

    /// <summary>
    /// A small part that only reads up close (a hand, a buckle, a strand of hair): the renderer leaves it out
    /// once it spans a few pixels, long before other parts. Drawing only; nothing else looks at it.
    /// </summary>
    public bool Detail { get; set; }

    /// <summary>True when this renderer draws this frame.</summary>
    public bool IsVisible => IsActiveAndEnabled && Mesh != null && Material != null;

    /// <summary>Sets mesh and material in one go; returns this for chaining.</summary>
    public MeshRenderer Set(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
        return this;
    }

    protected override void OnEnable()
    {
        system = RenderSystem.Of(this);
        system.Add(this);
    }

    protected override void OnDisable()
    {
        system?.Remove(this);
        system = null;
    }
}

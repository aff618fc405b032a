namespace BattleSim.Platform.Rendering.Backend;

/// <summary>How the world pass draws mesh renderers.</summary>
public enum WorldDrawMode
{
    /// <summary>Uploaded meshes, one instanced call per mesh and material, lit, fogged and shadowed.</summary>
    Instanced,

    /// <summary>One immediate-mode shape call per renderer, unlit: the baseline the benchmark compares against.</summary>
    Immediate,
}

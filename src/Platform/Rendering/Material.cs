namespace BattleSim.Platform.Rendering;

/// <summary>
/// How a surface looks: a colour, an optional main texture, an optional glow; lit by the scene's light unless
/// unlit. Renderers share materials: changing one changes every renderer that uses it, and renderers with the
/// same mesh and material are drawn together in one call.
/// </summary>
public sealed class Material
{
    private Texture? mainTexture;
    private Color color = Color.White;

    public Material(string name, Color color, Texture? mainTexture = null)
    {
        Name = name;
        this.color = color;
        this.mainTexture = mainTexture;
    }

    public string Name { get; set; }

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Replacing it on a shared material swaps the picture on every renderer using it (track frames).</summary>
    public Texture? MainTexture
    {
        get => mainTexture;
        set => mainTexture = value;
    }

    /// <summary>Light the surface gives off on its own, added after lighting.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Ignores light and shadow: full colour everywhere (effects, flags, markers).</summary>
    public bool Unlit { get; set; }

    /// <summary>Blends by alpha and draws after opaque surfaces without writing depth.</summary>
    public bool Transparent { get; set; }

    /// <summary>Adds its colour onto what is behind (fire, sparks); implies transparent.</summary>
    public bool Additive { get; set; }

    /// <summary>Draws both sides of each triangle (leaves, flags, fragments).</summary>
    public bool DoubleSided { get; set; }

    public bool CastShadows { get; set; } = true;

    /// <summary>A separate copy with the same settings, for one renderer to change on its own.</summary>
    public Material Clone(string? name = null) => new(name ?? Name, color, mainTexture)
    {
        Emission = Emission,
        Unlit = Unlit,
        Transparent = Transparent,
        Additive = Additive,
        DoubleSided = DoubleSided,
        CastShadows = CastShadows,
    };

    public override string ToString() => Name;
}

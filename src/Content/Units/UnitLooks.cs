using System.Numerics;
using BattleSim.Game.catalog;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;

namespace BattleSim.Content.Units;

/// <summary>
/// Gives body parts their meshes and materials, and the effects their particles. Team colours are
/// named as the catalog names them ("Swordsman_TeamA"); every other material of a unit ends in
/// "_Edit", so the colouring by team leaves it as it is.
/// </summary>
public static class UnitLooks
{
    private static readonly Dictionary<string, Material> ByName = new(StringComparer.Ordinal);
    private static Material[]? looks;
    private static bool registered;

    public static void Register()
    {
        if (registered)
        {
            return;
        }

        registered = true;

        // The catalog names its team materials; they are found here.
        var previous = CatalogContent.MaterialResolver;
        CatalogContent.MaterialResolver = name => ByName.GetValueOrDefault(name) ?? previous?.Invoke(name);
    }

    /// <summary>The material of a look; team parts start grey and take their side's colour at set-up.</summary>
    public static Material MaterialOf(Look look) => (looks ??= CreateLooks())[(int)look];

    /// <summary>A registered unit material by name, or null.</summary>
    public static Material? Find(string name) => ByName.GetValueOrDefault(name);

    /// <summary>The on-screen badge with the unit's upgrade number, this far above its feet.</summary>
    public static void AddMarker(GameObject root, float height)
    {
        var marker = root.AddComponent<OverheadMarker>();
        marker.Offset = new Vector3(0f, height, 0f);
        marker.TextSize = 16f;
        marker.Color = new Color(1f, 0.85f, 0.2f, 0.92f);
    }

    public static void Dress(GameObject part, Shape shape, Look look) =>
        part.AddComponent<MeshRenderer>().Set(MeshOf(shape), MaterialOf(look));

    /// <summary>The particles of a pooled effect; they play each time it is spawned.</summary>
    public static void Effect(GameObject go, EffectKind kind)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.Looping = false;
        switch (kind)
        {
            case EffectKind.Blood:
                ps.Duration = 0.4f;
                ps.Bursts.Add(new ParticleBurst(0f, 14));
                ps.StartLifetime = new FloatRange(0.25f, 0.45f);
                ps.StartSpeed = new FloatRange(1.5f, 3.5f);
                ps.StartSize = new FloatRange(0.12f, 0.22f);
                ps.GravityModifier = 1f;
                ps.StartColor = new Color(0.75f, 0.04f, 0.04f);
                ps.StartColorAlt = new Color(0.45f, 0.02f, 0.02f);
                ps.SizeAtEnd = 0.4f;
                break;
            case EffectKind.Dust:
                ps.Duration = 1f;
                ps.Bursts.Add(new ParticleBurst(0f, 18));
                ps.Shape = EmitterShape.Volume;
                ps.ShapeRadius = 0.6f;
                ps.StartLifetime = new FloatRange(0.8f, 1.4f);
                ps.StartSpeed = new FloatRange(0.5f, 1.5f);
                ps.StartSize = new FloatRange(0.5f, 0.9f);
                ps.SizeAtEnd = 2f;
                ps.SpeedAtEnd = 0.2f;
                ps.StartColor = new Color(0.62f, 0.56f, 0.46f, 0.7f);
                ps.ColorOverLifetime = new[] { Color.White, new Color(1f, 1f, 1f, 0f) };
                break;
            case EffectKind.Heal:
                ps.Duration = 1.2f;
                ps.Bursts.Add(new ParticleBurst(0f, 16));
                ps.Bursts.Add(new ParticleBurst(0.3f, 10));
                ps.Shape = EmitterShape.Volume;
                ps.ShapeRadius = 0.5f;
                ps.StartLifetime = new FloatRange(0.8f, 1.2f);
                ps.StartSpeed = new FloatRange(0.6f, 1.4f);
                ps.StartSize = new FloatRange(0.2f, 0.35f);
                ps.GravityModifier = -0.4f;
                ps.StartColor = new Color(0.4f, 1f, 0.45f);
                ps.StartColorAlt = new Color(0.9f, 1f, 0.6f);
                ps.ColorOverLifetime = new[] { Color.White, Color.White, new Color(1f, 1f, 1f, 0f) };
                ps.Material = GlowParticles;
                break;
            default:
                ps.Duration = 0.3f;
                ps.Bursts.Add(new ParticleBurst(0f, 10));
                ps.StartLifetime = new FloatRange(0.15f, 0.3f);
                ps.StartSpeed = new FloatRange(3f, 6f);
                ps.StartSize = new FloatRange(0.06f, 0.12f);
                ps.GravityModifier = 1.5f;
                ps.StartColor = new Color(1f, 0.85f, 0.4f);
                ps.Material = GlowParticles;
                break;
        }
    }

    private static Material? glowParticles;

    private static Material GlowParticles => glowParticles ??= new Material("HealParticles_Edit", Color.White, ParticleSystem.DefaultMaterial.MainTexture) { Unlit = true, Additive = true, CastShadows = false };

    private static Mesh MeshOf(Shape shape) => shape switch
    {
        Shape.Sphere => PrimitiveMeshes.Sphere,
        Shape.Cylinder => PrimitiveMeshes.Cylinder,
        Shape.Capsule => PrimitiveMeshes.Capsule,
        Shape.Cone => PrimitiveMeshes.Cone,
        _ => PrimitiveMeshes.Box,
    };

    /// <summary>The two team materials of a unit type; their colours are its shade of the team palette.</summary>
    public static void TeamMaterials(string unit)
    {
        if (ByName.ContainsKey(CatalogContent.TeamAMaterialNameFor(unit)))
        {
            return;
        }

        var (a, b) = TeamPalette.CreateTeamMaterials(CatalogContent.TeamAMaterialNameFor(unit), CatalogContent.TeamBMaterialNameFor(unit));
        Add(a);
        Add(b);
    }

    private static Material Add(Material m)
    {
        ByName[m.Name] = m;
        return m;
    }

    private static Material[] CreateLooks()
    {
        var all = new Material[Enum.GetValues<Look>().Length];
        foreach (var look in Enum.GetValues<Look>())
        {
            var name = look == Look.Team ? "Team" : look + "_Edit";
            var m = new Material(name, Palette.Of(look));
            if (Palette.GlowOf(look) is { } glow)
            {
                m.Unlit = true;
                m.Emission = glow;
            }

            all[(int)look] = m;
        }

        return all;
    }
}

using BattleSim.Platform.Rendering;

namespace BattleSim.Content.Units;

/// <summary>
/// The colours of the materials that keep their look whatever the side, and of effects.
/// </summary>
public static class Palette
{
    // The sides' colours live in TeamPalette: one hue per side, a shade per unit type, and a
    // colour-blind-safe choice in the settings.

    /// <summary>The colour of a look (Team is the grey that team parts start with).</summary>
    public static Color Of(Look look) => look switch
    {
        Look.Team => new Color(0.6f, 0.6f, 0.6f),
        Look.Skin => new Color(0.93f, 0.74f, 0.58f),
        Look.GiantSkin => new Color(0.58f, 0.7f, 0.46f),
        Look.Hair => new Color(0.3f, 0.2f, 0.12f),
        Look.Cloth => new Color(0.88f, 0.86f, 0.8f),
        Look.Leather => new Color(0.45f, 0.3f, 0.18f),
        Look.Wood => new Color(0.55f, 0.36f, 0.2f),
        Look.Steel => new Color(0.74f, 0.77f, 0.82f),
        Look.DarkSteel => new Color(0.4f, 0.43f, 0.48f),
        Look.Gold => new Color(0.96f, 0.76f, 0.24f),
        Look.Glow => new Color(0.55f, 1f, 0.55f),
        Look.Horse => new Color(0.5f, 0.33f, 0.2f),
        Look.Mane => new Color(0.18f, 0.12f, 0.08f),
        Look.Stone => new Color(0.55f, 0.53f, 0.5f),
        Look.Iron => new Color(0.2f, 0.2f, 0.22f),
        Look.Rope => new Color(0.85f, 0.78f, 0.55f),
        Look.Fire => new Color(1f, 0.55f, 0.12f),
        Look.Arcane => new Color(0.7f, 0.45f, 1f),
        Look.Feather => new Color(0.96f, 0.96f, 0.92f),
        _ => Color.White,
    };

    /// <summary>Looks that shine by themselves (drawn unlit, with their own glow).</summary>
    public static Color? GlowOf(Look look) => look switch
    {
        Look.Glow => new Color(0.3f, 0.8f, 0.3f),
        Look.Fire => new Color(1f, 0.45f, 0.1f),
        Look.Arcane => new Color(0.55f, 0.3f, 0.9f),
        _ => null,
    };

    /// <summary>Projectiles and their trails.</summary>
    public static readonly Color ArrowShaft = new(0.62f, 0.45f, 0.26f);
    public static readonly Color Tracer = new(1f, 0.92f, 0.55f);
    public static readonly Color CasterBolt = new(0.75f, 0.5f, 1f);
    public static readonly Color Flame = new(1f, 0.6f, 0.15f);
    public static readonly Color FlameCore = new(1f, 0.95f, 0.5f);
    public static readonly Color Smoke = new(0.35f, 0.33f, 0.32f, 0.6f);
    public static readonly Color Blast = new(1f, 0.7f, 0.2f);
}

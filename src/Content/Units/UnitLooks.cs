using BattleSim.Platform.Objects;

namespace BattleSim.Content.Units;

/// <summary>Gives body parts their meshes and materials.</summary>
public static class UnitLooks
{
    public static void Register()
    {
    }

    /// <summary>The on-screen badge with the unit's upgrade number, this far above its feet.</summary>
    public static void AddMarker(GameObject root, float height)
    {
        _ = root;
        _ = height;
    }

    /// <summary>The particles of a pooled effect, played each time it is spawned.</summary>
    public static void Effect(GameObject go, EffectKind kind)
    {
        _ = go;
        _ = kind;
    }

    public static void Dress(GameObject part, Shape shape, Look look)
    {
        _ = part;
        _ = shape;
        _ = look;
    }
}

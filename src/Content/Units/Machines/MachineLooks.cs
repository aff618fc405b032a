/*
 * Holds the shared materials of machines and creates the objects their models are made of. Part
 * makes a visible primitive, Pivot an empty joint, and TrackFrames the textures of a moving track.
 * Register prepares the team materials and does its work once, before machines are built. The
 * materials are static and shared, so a change to one shows on all parts that use it.
 */
using System.Numerics;
using BattleSim.Game.catalog;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;

namespace BattleSim.Content.Units.Machines;

/// <summary>
/// Materials of aircraft, vehicles and ships, and the parts they are made of. Team parts share the
/// grey "Team" look and take their side's colour at set-up; every other material ends in "_Edit".
/// </summary>
public static class MachineLooks
{
    /// <summary>
    /// Set on the first Register call, so later calls for further machines do nothing.
    /// </summary>
    private static bool registered;

    public static readonly Material Hull = Edit("MachineHull", new Color(0.46f, 0.5f, 0.44f));
    public static readonly Material Olive = Edit("MachineOlive", new Color(0.38f, 0.44f, 0.26f));
    public static readonly Material Grey = Edit("MachineGrey", new Color(0.56f, 0.6f, 0.64f));
    public static readonly Material DarkGrey = Edit("MachineDarkGrey", new Color(0.24f, 0.26f, 0.29f));
    public static readonly Material Rubber = Edit("MachineRubber", new Color(0.1f, 0.1f, 0.11f));
    public static readonly Material Glass = Edit("MachineGlass", new Color(0.55f, 0.78f, 0.95f));
    public static readonly Material Deck = Edit("MachineDeck", new Color(0.5f, 0.4f, 0.3f));
    public static readonly Material DeckLine = Edit("MachineDeckLine", new Color(0.95f, 0.95f, 0.9f));
    public static readonly Material RedHull = Edit("MachineKeel", new Color(0.6f, 0.16f, 0.14f));
    public static readonly Material Gold = Edit("MachineGold", new Color(0.96f, 0.76f, 0.24f));
    public static readonly Material Steel = Edit("MachineSteel", new Color(0.74f, 0.77f, 0.82f));
    public static readonly Material Scale = Edit("DragonScale", new Color(0.3f, 0.5f, 0.24f));
    public static readonly Material Belly = Edit("DragonBelly", new Color(0.86f, 0.76f, 0.46f));
    public static readonly Material Horn = Edit("DragonHorn", new Color(0.92f, 0.88f, 0.78f));
    /// <summary>
    /// Built directly because it glows and is unlit, which Edit cannot express; it therefore spells
    /// out the "_Edit" ending itself, as Water does.
    /// </summary>
    public static readonly Material Eye = new("DragonEye_Edit", new Color(1f, 0.8f, 0.1f)) { Unlit = true, Emission = new Color(0.9f, 0.6f, 0f) };
    public static readonly Material Blade = Edit("MachineBlade", new Color(0.18f, 0.18f, 0.2f));
    public static readonly Material Burnt = Edit("MachineBurnt", new Color(0.16f, 0.14f, 0.13f));
    public static readonly Material Water = new("Water_Edit", new Color(0.16f, 0.42f, 0.66f)) { CastShadows = false };
    public static readonly Material Stone = Edit("GraveStone", new Color(0.58f, 0.58f, 0.6f));

    /// <summary>The grey team look; set-up swaps it for the side's colour.</summary>
    public static Material Team => UnitLooks.MaterialOf(Look.Team);

    /// <summary>The two team materials of each machine, named as the catalog names them.</summary>
    public static void Register()
    {
        if (registered)
        {
            return;
        }

        registered = true;
        // The common unit looks are registered before the per-machine team materials are requested
        // from the same class.
        UnitLooks.Register();
        foreach (var name in MachineNames.All)
        {
            UnitLooks.TeamMaterials(name);
        }
    }

    /// <summary>A primitive part of the given size.</summary>
    public static GameObject Part(Transform parent, string name, Shape shape, Material material, Vector3 at, Vector3 size, Quaternion? rotation = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        // The size is the object's own scale, so a child hung under a part is stretched with it.
        // Hang moving groups under a Pivot instead.
        go.Transform.LocalScale = size;
        if (rotation is { } r)
        {
            go.Transform.LocalRotation = r;
        }

        go.AddComponent<MeshRenderer>().Set(MeshOf(shape), material);
        return go;
    }

    /// <summary>
    /// An empty object whose scale is left alone, so children keep their sizes. A null rotation
    /// leaves the orientation as created.
    /// </summary>
    public static Transform Pivot(Transform parent, string name, Vector3 at, Quaternion? rotation = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        if (rotation is { } r)
        {
            go.Transform.LocalRotation = r;
        }

        return go.Transform;
    }

    /// <summary>Four frames of a track's links; the mover steps through them while the vehicle drives.</summary>
    public static Texture[] TrackFrames()
    {
        var frames = new Texture[4];
        for (var f = 0; f < frames.Length; f++)
        {
            // Each frame shifts the links by 2 rows in a pattern that repeats every 8, so a fifth
            // frame would equal the first and the cycle closes without a jump. Row 0 gives 0, 2, 4
            // and 6 over the frames: light in the first two, where the value is below 3, and dark
            // in the others. The 16 rows hold two whole repeats, so the texture also tiles along
            // the track.
            var shift = f * 2;
            frames[f] = Texture.Generate(16, 16, (x, y) => ((y + shift) % 8) < 3 ? new Color(0.34f, 0.34f, 0.36f) : new Color(0.12f, 0.12f, 0.13f), "Track" + f);
        }

        return frames;
    }

    /// <summary>
    /// Box is the fallback, so a new shape without its own arm is drawn as a box instead of
    /// failing.
    /// </summary>
    private static Mesh MeshOf(Shape shape) => shape switch
    {
        Shape.Sphere => PrimitiveMeshes.Sphere,
        Shape.Cylinder => PrimitiveMeshes.Cylinder,
        Shape.Capsule => PrimitiveMeshes.Capsule,
        Shape.Cone => PrimitiveMeshes.Cone,
        _ => PrimitiveMeshes.Box,
    };

    /// <summary>
    /// Adds the ending that sets these materials apart from the team look, so names are passed in
    /// without it.
    /// </summary>
    private static Material Edit(string name, Color color) => new(name + "_Edit", color);
}

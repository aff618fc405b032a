using System.Numerics;
using BattleSim.Content.Units.Machines;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;
using BattleSim.Platform.Rendering;

namespace BattleSim.Content.Battle;

/// <summary>
/// The water of a battle field: the last <see cref="BattleSetup.SeaRows"/> rows of both grids (the
/// +x side) and the sea beyond them, the length of the field. Ships placed on those cells sit on it
/// and keep to it; anything may wade into the shallows. Also the sinking floor that flung parts
/// settle into.
/// </summary>
public static class SeaField
{
    private static Material? sand;

    /// <summary>How far beyond the grids (and the sea) the stopping barriers stand.</summary>
    public const float BarrierMargin = 16f;

    /// <summary>
    /// Invisible stopping walls round the field's airspace, raised when the fight starts (during
    /// placement they would catch the pointer's ray): an aircraft on its endless legs that reaches
    /// one stops and looks for a target again instead of leaving the battle for good.
    /// </summary>
    private static void Barriers(float width, float depth, float gap)
    {
        var airspace = new GameObject("Airspace").AddComponent<AirspaceBarriers>();
        airspace.HalfX = (width * 0.5f) + BarrierMargin + 14f;
        airspace.HalfZ = depth + (gap * 0.5f) + BarrierMargin;
    }

    /// <summary>Adds the sea (when the set-up has sea rows) and the sinking floor to the field being built.</summary>
    public static void Add(BattleSetup setup, float width, float depth)
    {
        // Shots pass their own side from the very first one: set lazily by the first shot of a run,
        // the rule came a step late and the first battle of a run played differently from the rest.
        BattleSim.Game.battle.NPCProjectileBullet.SetShotLayers();

        // The floor that makes flung parts sink touches only them, and they touch only it.
        for (var layer = 0; layer < 32; layer++)
        {
            Physics.IgnoreLayerCollision(Layers.Sink, layer, layer != MachineLayers.FlungPart);
            Physics.IgnoreLayerCollision(MachineLayers.FlungPart, layer, layer != Layers.Sink);
        }

        var size = MathF.Max(width, (2f * depth) + setup.Gap) + 80f;
        var sink = new GameObject("SinkFloor") { Layer = Layers.Sink };
        var slab = sink.AddComponent<BoxCollider>();
        slab.Size = new Vector3(size, 0.2f, size);
        slab.Center = new Vector3(0f, -0.08f, 0f);

        Barriers(width, depth, setup.Gap);
        if (setup.SeaRows <= 0)
        {
            return;
        }

        var shore = (-width * 0.5f) + ((setup.Rows - setup.SeaRows) * setup.CellSize);
        var far = (width * 0.5f) + 14f;
        var half = depth + (setup.Gap * 0.5f) + 10f;
        var sea = new GameObject("Sea");
        var area = sea.AddComponent<SeaArea>();
        (area.MinX, area.MaxX, area.MinZ, area.MaxZ) = (shore, far, -half, half);
        if (!setup.Presentation)
        {
            return;
        }

        var water = new GameObject("Water", sea.Transform);
        water.Transform.Position = new Vector3((shore + far) * 0.5f, 0.08f, 0f);
        water.AddComponent<MeshRenderer>().Set(Mesh.CreatePlane(far - shore, 2f * half, 1, 4f), MachineLooks.Water);
        var beach = new GameObject("Beach", sea.Transform);
        beach.Transform.Position = new Vector3(shore - 0.6f, 0.04f, 0f);
        sand ??= new Material("Sand_Edit", new Color(0.86f, 0.78f, 0.56f)) { CastShadows = false };
        beach.AddComponent<MeshRenderer>().Set(Mesh.CreatePlane(1.6f, 2f * half), sand);
    }
}

using System.Numerics;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;

namespace BattleSim.Game.placement;

/// <summary>
/// The grid procedure both grid builders share: rows along local x, cells along local z, a
/// checkerboard of the two materials. Counters advance by repeated float addition, so a row holds
/// one cell per multiple of the cell spacing below <c>Columns × CellOffset</c>.
/// </summary>
public static class GridBuilder
{
    /// <summary>Builds the cells under <paramref name="parent"/>; <paramref name="deactivate"/> hides each cell.</summary>
    public static void Build(Transform parent, float rows, float columns, float cellOffset, float cellOffsetZ, Template? cell, Material? m1, Material? m2, bool deactivate)
    {
        // A spacing that does not advance would never reach the limit: build nothing rather than hang.
        if (!(rows * cellOffset > 0f) || !(cellOffset > 0f) || cell == null)
        {
            return;
        }

        var x = 0f;
        var r = 0f;
        do
        {
            if (columns * cellOffset > 0f && cellOffsetZ > 0f)
            {
                var z = 0f;
                var c = 0f;
                do
                {
                    var go = cell.Instantiate(Vector3.Zero, parent.Rotation);
                    go.Tag = parent.GameObject.Tag;
                    var odd = (((int)r + (int)c) & 1) == 1;
                    if (go.GetComponent<MeshRenderer>() is { } renderer)
                    {
                        renderer.Material = odd ? m1 : m2;
                    }

                    go.Transform.SetParent(parent, true);
                    go.Transform.LocalPosition = new Vector3(x, 0f, z);
                    go.Layer = parent.GameObject.Layer;
                    go.Tag = parent.GameObject.Tag;
                    if (deactivate)
                    {
                        go.SetActive(false);
                    }

                    z += cellOffsetZ;
                    c += 1f;
                }
                while (z < columns * cellOffset);
            }

            x += cellOffset;
            r += 1f;
        }
        while (x < rows * cellOffset);
    }
}

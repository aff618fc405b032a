/*
 * Clamps its object to the SeaArea rectangle, once at the start and then at each physics step. The
 * area is looked up only in Start; without one, the object moves freely.
 */
using System.Numerics;
using BattleSim.Platform.Objects;

namespace BattleSim.Content.Units.Machines;

/// <summary>Keeps a ship on the field's water: it never sails onto land, whatever it chases.</summary>
public sealed class WaterBound : Component
{
    private SeaArea? sea;

    protected override void Start()
    {
        sea = GameObject.FindObjectOfType<SeaArea>();
        Keep();
    }

    protected override void FixedUpdate() => Keep();

    private void Keep()
    {
        if (sea == null)
        {
            return;
        }

        var p = Transform.Position;
        // The area must be at least two margins wide, as Math.Clamp throws when min exceeds max.
        // From 0 to 40 with margin 1.5, x = 42 becomes 38.5.
        var x = Math.Clamp(p.X, sea.MinX + sea.Margin, sea.MaxX - sea.Margin);
        var z = Math.Clamp(p.Z, sea.MinZ + sea.Margin, sea.MaxZ - sea.Margin);
        if (x != p.X || z != p.Z)
        {
            Transform.Position = new Vector3(x, p.Y, z);
        }
    }
}

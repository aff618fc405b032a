using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Platform.Objects;

namespace BattleSim.Content.Units.Machines;

/// <summary>
/// The stretch of a battle field that is water, as a rectangle on the ground. At every physics step
/// ships are kept on it and ground units off it (they fight ships from the shore); aircraft fly over.
/// </summary>
public sealed class SeaArea : Component
{
    public float MinX;
    public float MaxX;
    public float MinZ;
    public float MaxZ;

    /// <summary>Keeps hulls this far off the shore.</summary>
    public float Margin = 1.5f;

    /// <summary>Keeps ground units this far up the beach.</summary>
    public float Beach = 0.6f;

    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;

    protected override void FixedUpdate()
    {
        var manager = NPCManager.Instance;
        if (manager == null)
        {
            return;
        }

        Keep(manager.TeamA_NPC, manager.TeamACount);
        Keep(manager.TeamB_NPC, manager.TeamBCount);
    }

    private void Keep(List<NPCs> units, int count)
    {
        for (var i = 0; i < count && i < units.Count; i++)
        {
            var ai = units[i].AI;
            if (!ai.Exists() || ai.NPC_BehaviourType is not { } type || type.Type is NPCTypes.AirWithContinueFire or NPCTypes.AirWithStaticFire)
            {
                continue;
            }

            var t = units[i].AITransform;
            var p = t.Position;
            float x = p.X, z = p.Z;
            if (type.Type == NPCTypes.Ships)
            {
                x = Math.Clamp(p.X, MinX + Margin, MaxX - Margin);
                z = Math.Clamp(p.Z, MinZ + Margin, MaxZ - Margin);
            }
            else if (p.X > MinX - Beach && p.Z >= MinZ && p.Z <= MaxZ)
            {
                x = MinX - Beach;
            }

            if (x != p.X || z != p.Z)
            {
                t.Position = new Vector3(x, p.Y, z);
            }
        }
    }
}

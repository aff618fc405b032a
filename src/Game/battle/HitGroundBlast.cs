using System.Numerics;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;
using BattleSim.Platform.Services;

namespace BattleSim.Game.battle;

/// <summary>A falling object that bursts when it lands: the blast appears where it touched the ground and the object hides.</summary>
public sealed class HitGroundBlast : Component
{
    public Template? BLast;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.Layer != Layers.Ground)
        {
            return;
        }

        if (BLast != null)
        {
            PoolManager.Pools[NPCManager.ProjectilesPool].Spawn(BLast, Transform.Position, Quaternion.Identity);
        }

        GameObject.SetActive(false);
    }
}

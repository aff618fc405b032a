using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;

namespace BattleSim.Game.battle;

/// <summary>The vehicle death clean-up and a ship's parked aircraft.</summary>
public sealed partial class NPCStateManager
{
    /// <summary>Vehicles: the rigid body stays so the wreck keeps falling and rolling.</summary>
    public void NPCDeadCar(NPCStateManager StateManager, NPCBehaviour Behaviour, NPCMovement? Mover, NPCAnimator? Anim, NPCWeapon? Weapon, NPCBehaviourType? behaviourType, NPCEvents? npcevent, CarCreating? car, Transform? particle)
    {
        IsAlive = false;
        CheckShip();
        GameObject.Destroy(car);
        if (particle.Exists())
        {
            var holder = NPCManager.Instance?.PoolManager;
            if (holder != null)
            {
                particle.SetParent(holder, true);
            }

            PoolManager.Return(particle.GameObject, 3f);
        }

        RemoveWorkingParts(Behaviour, Mover, Anim, Weapon, behaviourType, npcevent);
        StopAllCoroutines();
        GameObject.Destroy(StateManager, 2f);
        RemoveCapsule();
        GameObject.Name += "(DEAD)";
    }

    /// <summary>A ship lists the aircraft parked on its spots, in the order the spots are found.</summary>
    private static void CollectParkedPlanes(NPCBehaviour ship)
    {
        foreach (var spot in ship.GameObject.GetComponentsInChildren<PlaneParking>(true))
        {
            if (spot.PlaneToParkBehaviour != null)
            {
                ship.PlaneStoppingPoint.Add(spot.PlaneToParkBehaviour);
            }
        }
    }
}

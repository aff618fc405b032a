/*
 * Drives one unit from set-up to death. Start wires up the behaviour component and the layer,
 * StartBattle schedules StartNPC, and StartNPC picks an opening state and one loop coroutine. At
 * each step the loop looks up the operation for the current State in NPCStateTable and has
 * NPC_Main run it, so ChangeNPCState steers the unit from the next step on. The death methods
 * clear IsAlive, stop the coroutines and destroy the unit's components. NPC_Main must be set
 * before StartNPC runs, since it is used there without a null test.
 */
using System.Collections;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;
using BattleSim.Platform.Services;
using BattleSim.Platform.Timing;

namespace BattleSim.Game.battle;

/// <summary>
/// Paces a unit: sets it up before its first frame, starts its behaviour loop a second after the
/// battle starts, stores its state and strips its working components when it dies.
/// </summary>
public sealed partial class NPCStateManager : Component
{
    public NPCStates State;
    /// <summary>
    /// Seconds between loop steps. InitializeNPC reads it once, so a later change does not alter
    /// the pace.
    /// </summary>
    public float UpdateDelay;
    public WaitForSeconds? NPCUpdateDelay;
    public bool IsAlive = true;
    /// <summary>
    /// When true, Start leaves NPC_Main, the step delay and the layer untouched.
    /// </summary>
    public bool DontIntitiateBehaviour;
    public NPCBehaviour? NPC_Main;

    protected override void Start()
    {
        if (!DontIntitiateBehaviour)
        {
            InitializeNPC();
        }
    }

    private void InitializeNPC()
    {
        // NPC_Main comes first because NPCAttributes reads its Team; InitializeNPCBehaviour comes
        // last, with the layer and step delay already in place.
        NPC_Main = GetComponent<NPCBehaviour>();
        NPCUpdateDelay = new WaitForSeconds(UpdateDelay);
        NPCAttributes();
        NPC_Main!.InitializeNPCBehaviour();
    }

    private void NPCAttributes()
    {
        GameObject.Layer = NPCManager.IsPlayerTeam(NPC_Main!.Team) ? Layers.TeamA : Layers.TeamB;
    }

    /// <summary>The loop starts one second from now.</summary>
    public void StartBattle()
    {
        Invoke(nameof(StartNPC), 1f);
        // The box collider goes off at once, not after the one-second wait.
        if (NPC_Main != null && NPC_Main.boxCol.Exists())
        {
            NPC_Main.boxCol.Enabled = false;
        }
    }

    /// <summary>
    /// StartBattle reaches this by name through Invoke. The opening state is set before the
    /// coroutine starts, so the loop's first step already looks up the operation for that state.
    /// </summary>
    private void StartNPC()
    {
        var main = NPC_Main!;
        var type = main.NPC_BehaviourType!;
        switch (type.Type)
        {
            case NPCTypes.Melee:
                State = NPCStates.Idle;
                if (type.Era == NPCEra.Giant)
                {
                    main.NPC_Anim?.ChangeSpeed(type.GiantAnimationSpeed);
                }

                break;
            case NPCTypes.AirWithContinueFire:
                // A unit already in the air keeps the State it has. Otherwise it opens in FlyUp,
                // which both loops open to this family map to Fly.
                if (!type.InAir)
                {
                    State = NPCStates.FlyUp;
                }

                break;
            case NPCTypes.AirWithStaticFire:
                State = NPCStates.FlyUp;
                break;
            case NPCTypes.Ships:
                // The list must exist before CollectParkedPlanes adds to it; CheckShip walks the
                // same list when the ship dies.
                main.PlaneStoppingPoint = new List<NPCBehaviour>();
                CollectParkedPlanes(main);
                State = NPCStates.Idle;
                break;
            case NPCTypes.Ranged:
            case NPCTypes.Cavalry:
            case NPCTypes.Cars:
                State = NPCStates.Idle;
                break;
        }

        // LoopFor looks at the weapon for Cars alone. A car without a weapon component counts as
        // MELEE and so gets FSMCarsMelee.
        var weapon = main.NPC_Weapon != null ? main.NPC_Weapon.Weapon : NPCWeapons.MELEE;
        var loop = NPCStateTable.LoopFor(type.Type, type.Tier, weapon);
        // An AirWithContinueFire unit whose tier is neither PatrolingAttack nor StayInAir ends
        // here: its State may have changed, but no coroutine runs.
        if (loop == NPCLoop.None)
        {
            return;
        }

        if (!NPCBehaviour.CanRun(loop))
        {
            Log.Warning($"{GameObject.Name}: the {loop} loop is not available; the unit stays where it is.");
            return;
        }

        // None has already returned, so the default arm stands for FSMCarsRanged. A loop added to
        // NPCLoop needs its own arm here, or it would run as FSMCarsRanged.
        StartCoroutine(loop switch
        {
            NPCLoop.FSMMelee => FSMMelee(),
            NPCLoop.FSMRanged => FSMRanged(),
            NPCLoop.FSMCavalry => FSMCavalry(),
            NPCLoop.FSMAir => FSMAir(),
            NPCLoop.FSMAirFlyAndDown => FSMAirFlyAndDown(),
            NPCLoop.FSMAirWithStaticFire => FSMAirWithStaticFire(),
            NPCLoop.FSMCarsMelee => FSMCarsMelee(),
            _ => FSMCarsRanged(),
        });
    }

    public void ChangeNPCState(NPCStates CurrentState) => State = CurrentState;

    // The eight loops share one shape: while alive, run the operation the loop's table gives for the
    // current state, then wait one step.
    private IEnumerator FSMMelee() => Loop(NPCLoop.FSMMelee);

    private IEnumerator FSMRanged() => Loop(NPCLoop.FSMRanged);

    private IEnumerator FSMCavalry() => Loop(NPCLoop.FSMCavalry);

    private IEnumerator FSMAir() => Loop(NPCLoop.FSMAir);

    private IEnumerator FSMAirFlyAndDown() => Loop(NPCLoop.FSMAirFlyAndDown);

    private IEnumerator FSMAirWithStaticFire() => Loop(NPCLoop.FSMAirWithStaticFire);

    private IEnumerator FSMCarsMelee() => Loop(NPCLoop.FSMCarsMelee);

    private IEnumerator FSMCarsRanged() => Loop(NPCLoop.FSMCarsRanged);

    /// <summary>
    /// The loop is fixed for the coroutine's life, while State is read afresh at each step. In
    /// FSMCavalry, for example, Chase runs ChaseCavalry; if that step switches to Attack,
    /// AttackCavalry follows one delay later. IsAlive is tested again after each wait.
    /// </summary>
    private IEnumerator Loop(NPCLoop loop)
    {
        while (IsAlive)
        {
            NPC_Main!.Run(NPCStateTable.Operation(loop, State));
            yield return NPCUpdateDelay;
        }
    }

    // ---- death clean-up -------------------------------------------------------------------------

    /// <summary>Foot units and cavalry.</summary>
    public void NPCDead(NPCStateManager StateManager, NPCBehaviour Behaviour, NPCMovement? Mover, NPCAnimator? Anim, NPCWeapon? Weapon, NPCBehaviourType? behaviourType, NPCEvents? npcevent)
    {
        IsAlive = false;
        // Runs before RemoveWorkingParts because it reads NPC_Main and its behaviour type, which
        // that call destroys or schedules for destruction.
        CheckShip();
        RemoveWorkingParts(Behaviour, Mover, Anim, Weapon, behaviourType, npcevent);
        StopAllCoroutines();
        // The manager stays for two more seconds, as long as the animator and behaviour type do in
        // RemoveWorkingParts.
        GameObject.Destroy(StateManager, 2f);
        RemoveCapsule();
        RemoveRigidbody(GameObject);
        GameObject.Name += "(DEAD)";
    }

    /// <summary>Flying units.</summary>
    public void NPCDeadAirPlaneDragon(NPCStateManager StateManager, NPCBehaviour Behaviour, NPCMovement? Mover, NPCAnimator? Anim, NPCWeapon? Weapon, NPCBehaviourType? behaviourType, NPCEvents? npcevent)
    {
        IsAlive = false;
        RemoveWorkingParts(Behaviour, Mover, Anim, Weapon, behaviourType, npcevent);
        // Unlike a vehicle wreck, a flying unit loses its rigid body; it is taken from the
        // behaviour's object.
        RemoveRigidbody(Behaviour.GameObject);
        StopAllCoroutines();
        GameObject.Destroy(StateManager, 2f);
        RemoveCapsule();
        GameObject.Name += "(DEAD)";
    }

    private static void RemoveWorkingParts(NPCBehaviour Behaviour, NPCMovement? Mover, NPCAnimator? Anim, NPCWeapon? Weapon, NPCBehaviourType? behaviourType, NPCEvents? npcevent)
    {
        GameObject.Destroy(Behaviour);
        GameObject.Destroy(Mover);
        GameObject.Destroy(Anim, 2f);
        GameObject.Destroy(Weapon);
        GameObject.Destroy(behaviourType, 2f);
        GameObject.Destroy(npcevent);
    }

    /// <summary>A sinking ship frees the aircraft parked on it.</summary>
    private void CheckShip()
    {
        var main = NPC_Main;
        // StartNPC fills PlaneStoppingPoint just for Ships, so other units must leave before the
        // list is read.
        if (main == null || main.NPC_BehaviourType == null || main.NPC_BehaviourType.Type != NPCTypes.Ships)
        {
            return;
        }

        for (var i = 0; i < main.PlaneStoppingPoint.Count; i++)
        {
            main.PlaneStoppingPoint[i].ChangeRetreatType();
        }
    }

    private void RemoveCapsule() => GameObject.Destroy(GetComponent<CapsuleCollider>());

    private static void RemoveRigidbody(GameObject obj) => GameObject.Destroy(obj.GetComponent<Rigidbody>());
}

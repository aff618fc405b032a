/*
 * Vehicles chase, attack and die here, and flying units die here too. Run hands over the
 * operations it has no case for, and RunFamilyOperation passes them to their methods. A chase or
 * attack call is one short step: it measures the target, acts, and names the next state through
 * SetState. The measuring and turning code works on Self, so pointing Self at the body or the
 * turret decides which of them turns. SetUpWheels has to run after NPC_BehaviourType is fetched,
 * since it returns early without it.
 */
using System.Numerics;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Services;

namespace BattleSim.Game.battle;

/// <summary>Vehicles: chase with the whole body, attack turning only the turret, back away; wrecks.</summary>
public sealed partial class NPCBehaviour
{
    /// <summary>A vehicle takes its rig and, when the template lists none, one spinner per wheel.</summary>
    private void SetUpWheels()
    {
        var type = NPC_BehaviourType;
        if (type == null || type.Type != NPCTypes.Cars)
        {
            return;
        }

        Car = GetComponent<CarCreating>();
        // Spinners listed in the template win. Otherwise the array runs parallel to Car.Wheels,
        // and a wheel without an ObjectRotator leaves a null slot that SpinWheels skips.
        if (type.WheelRotation.Length == 0 && Car != null)
        {
            var spinners = new ObjectRotator[Car.Wheels.Length];
            for (var i = 0; i < spinners.Length; i++)
            {
                spinners[i] = Car.Wheels[i].GameObject.GetComponent<ObjectRotator>()!;
            }

            type.WheelRotation = spinners;
        }
    }

    public void StartWheelRotation() => SpinWheels(true);

    public void StopWheelRotation() => SpinWheels(false);

    private void SpinWheels(bool on)
    {
        var spinners = NPC_BehaviourType?.WheelRotation;
        if (spinners == null)
        {
            return;
        }

        foreach (var s in spinners)
        {
            if (s.Exists())
            {
                s.Enabled = on;
            }
        }
    }

    /// <summary>The body turns while chasing; in range only the turret will.</summary>
    public void ChaseCars()
    {
        var turret = NPC_BehaviourType?.ChildThrowing;
        if (turret.Exists())
        {
            // An earlier attack may have left Self on the turret; putting it back on the vehicle
            // makes the chase measure from the body and turn it. Without a turret, Self stays on
            // the body from set-up.
            ChangeLookAtTargetAccordingToObjectAndAssigning(GameObject);
        }

        if (TargetAI_B.Exists())
        {
            // DistanceToTarget returns a squared length, so AttackRange is a squared range: at 50,
            // a target 8 units away (64) is chased and one 7 units away (49) is attacked.
            if (DistanceToTarget() > AttackRange)
            {
                if (NPC_Mover != null)
                {
                    NPC_Mover.MoveSpeed = speed;
                }

                PlayAnimation(NPC_Anim?.ChaseState);
                SetState(NPCStates.Chase);
                StartWheelRotation();
                return;
            }

            if (turret.Exists())
            {
                // This comes before the Attack state so that LookAtTarget, which rotates Self,
                // turns the turret and leaves the body's heading alone.
                ChangeLookAtTargetAccordingToObjectAndAssigning(turret);
            }

            SetState(NPCStates.Attack);
            StopWheelRotation();
            return;
        }

        StopMover();
        SetState(NPCStates.Search);
        StopWheelRotation();
    }

    /// <summary>The ramming attack: keeps driving, strikes every AttackDelay, backs away after retreatdelay.</summary>
    public void AttackCars()
    {
        if (TargetAI_T == null)
        {
            LoseCarTarget();
            return;
        }

        NPC_Events?.OnStartAttacking?.Invoke();
        // UpdateTarget loops only while this flag is true, so clearing it ends the periodic search
        // and the target is not swapped in mid-attack.
        updateTargetBool = false;
        pauseRoutine = false;
        if (DistanceToTarget() > AttackRange)
        {
            NPC_Mover?.StartMovement(TargetAI_T, true, false, false);
            SetState(NPCStates.Chase);
            StartWheelRotation();
            return;
        }

        var facing = LookAtTarget();
        // LookAtTarget turns Self a step and returns the cosine of the remaining heading angle. At
        // 0.5 the target must lie within 60 degrees of straight ahead; until then neither timer
        // below advances.
        if (facing <= AttackerAngle)
        {
            return;
        }

        if (!TargetAI_B.Exists())
        {
            LoseCarTarget();
            return;
        }

        // Set-up makes retreatdelay AttackDelay + 4, so a delay of 2 gives 6, or about 60 counted
        // steps before backing away. This method resets the counter only on retreat, so a target
        // that slips out of range merely pauses it.
        retreatdelaycounter += 0.1f;
        AttackTime += 0.1f;
        // The swing starts shortly before the blow: with an AttackDelay of 2 it plays once
        // AttackTime passes 1.7, and the variant is picked again at each such step.
        if (AttackTime / AttackDelay > 0.85f)
        {
            var pick = GameRandom.Battle.Range(1, 3);
            PlayAnimation(pick == 1 ? NPC_Anim?.AttackState : NPC_Anim?.AttackState1);
        }

        // Set-up starts AttackTime at AttackDelay, so the first counted step strikes at once;
        // later blows wait the full delay.
        if (AttackTime >= AttackDelay)
        {
            AttackTime = 0f;
            NPC_Weapon?.FireWeapon();
            if (Source != null)
            {
                Source.PlayOneShot(NPCManager.Instance?.GetRandomClip());
                Source.Pitch = GameRandom.Cosmetic.Range(0.4f, 1f);
                if (Clip != null)
                {
                    Source.PlayOneShot(Clip);
                }
            }
        }

        if (retreatdelay <= retreatdelaycounter)
        {
            retreatdelaycounter = 0f;
            SetState(NPCStates.Retreat);
            StartWheelRotation();
        }
    }

    /// <summary>
    /// Shared way out of the attack when the target is gone: halt, search again and stop the wheels
    /// together.
    /// </summary>
    private void LoseCarTarget()
    {
        StopMover();
        SetState(NPCStates.Search);
        StopWheelRotation();
    }

    // ---- deaths of flyers and vehicles -----------------------------------------------------------

    /// <summary>Death of flying units: a replaced aircraft leaves a falling wreck and hides itself.</summary>
    public void DeadAir()
    {
        NPC_Events?.OnDead?.Invoke();
        if (TargetAI_B.Exists())
        {
            // Otherwise the target would go on counting a dead unit among its attackers.
            TargetAI_B.RemoveAttacker(this);
        }

        SOund?.EndSound();
        Source?.Stop();
        var type = NPC_BehaviourType;
        if (type != null && type.DeadEffect == DeadType.ByReplacingObject && type.DeadReplacement != null)
        {
            var wreck = type.DeadReplacement.Instantiate(Transform.Position, Transform.Rotation);
            // The wreck takes the team material of CharacterId; an id outside the catalog leaves
            // its own colours.
            ChangeMaterial(wreck.GetComponentsInChildren<MeshRenderer>(), new List<MeshRenderer>(), CharacterId);
            var rb = wreck.AddComponent<Rigidbody>();
            wreck.AddComponent<BoxCollider>();
            // The push is (0, 5, -5), up and toward negative z, and is not turned by the
            // aircraft's heading.
            rb.AddForce(new Vector3(0f, 1f, -1f) * 5f, ForceMode.Impulse);
            if (type.ApplyTorqueOnDead)
            {
                rb.AddTorque(new Vector3(1f, 0f, 1f) * 1000f, ForceMode.Impulse);
            }

            // Hidden rather than destroyed, because the steps below still use its Transform and
            // components.
            GameObject.SetActive(false);
        }

        if (type?.Particle != null)
        {
            Pool.Spawn(type.Particle, Transform.Position, Quaternion.Identity);
        }

        var manager = NPCManager.Instance;
        if (manager != null)
        {
            // The unit leaves its team's list first, so EndBattle is called with it already
            // removed.
            manager.RemoveFromNPCList(Team, this, Transform);
            manager.EndBattle(this);
        }

        NPC_Mover?.MoverDead();
        NPC_State?.NPCDeadAirPlaneDragon(NPC_State, this, NPC_Mover, NPC_Anim, NPC_Weapon, NPC_BehaviourType, NPC_Events);
    }

    /// <summary>Death of vehicles: the wheels fly off, the wreck falls and is hidden 5 s later.</summary>
    public void DeadCar()
    {
        NPC_Events?.OnDead?.Invoke();
        if (TargetAI_B.Exists())
        {
            TargetAI_B.RemoveAttacker(this);
        }

        var car = GetComponent<CarCreating>();
        if (car != null)
        {
            foreach (var w in car.Wheels)
            {
                if (!w.Exists())
                {
                    continue;
                }

                var spinner = w.GameObject.GetComponent<ObjectRotator>();
                if (spinner != null)
                {
                    // The scripted spin is switched off because the torque below takes over the
                    // wheel's rotation.
                    spinner.Enabled = false;
                }

                // Detaching keeps the world position and has to come before the wheel holder and
                // the vehicle are destroyed, or a wheel still parented to them would go too.
                w.SetParent(null, true);
                var rb = w.GameObject.AddComponent<Rigidbody>();
                rb.AddForce(new Vector3(0f, 1f, -1f) * 5f, ForceMode.Impulse);
                // A roll of 0 gives a torque of (5, 0, 5), any other roll (-5, 0, -5), so wheels
                // tumble in either direction.
                var sign = GameRandom.Battle.Range(0, 2) == 0 ? 1f : -1f;
                rb.AddTorque(new Vector3(1f, 0f, 1f) * (5f * sign), ForceMode.Impulse);
                AddAutoDestroy(w.GameObject, 2f);
            }
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (child.Name == CarCreating.WheelHolderName)
            {
                GameObject.Destroy(child);
                // Only the first holder is removed; leaving the loop here also avoids walking the
                // children after the change.
                break;
            }
        }

        var type = NPC_BehaviourType;
        if (type != null && type.DeadEffect == DeadType.ByThrowingChild)
        {
            FlingChild();
            GameObject.AddComponent<DeathMovement>();
        }

        // The mover's body is preferred, with the unit's own Rigidbody as the fallback; if neither
        // exists, the wreck stays without gravity.
        var body = NPC_Mover?.GetBody() ?? GetComponent<Rigidbody>();
        if (body.Exists())
        {
            body.UseGravity = true;
        }

        if (type?.Particle != null)
        {
            // Parented to the vehicle so that the effect moves with the wreck, and kept in the
            // lower-case field, which is handed to NPCDeadCar below.
            particle = Pool.Spawn(type.Particle, Transform.Position, Quaternion.Identity, Transform);
        }

        AddAutoDestroy(GameObject, 5f);
        var manager = NPCManager.Instance;
        if (manager != null)
        {
            manager.RemoveFromNPCList(Team, this, Transform);
            manager.EndBattle(this);
        }

        NPC_Mover?.MoverDead();
        NPC_State?.NPCDeadCar(NPC_State, this, NPC_Mover, NPC_Anim, NPC_Weapon, NPC_BehaviourType, NPC_Events, car, particle);
    }

    /// <summary>
    /// Loose wheels and the whole vehicle get the same flags; only the time differs, 2 for a wheel
    /// and 5 for the vehicle.
    /// </summary>
    private static void AddAutoDestroy(GameObject obj, float time)
    {
        var d = obj.AddComponent<destroyMe>();
        d.deathtimer = time;
        d.SetActive = true;
        d.wheels = true;
    }

    // ---- dispatch --------------------------------------------------------------------------------

    private static bool IsFamilyOperation(NPCOperation op) => op is NPCOperation.Fly or NPCOperation.FlyDown
        or NPCOperation.SearchAir or NPCOperation.ChaseAir or NPCOperation.StrafeAir or NPCOperation.AttackAir
        or NPCOperation.RetreatForwardGoesDown or NPCOperation.DeadAir or NPCOperation.ChaseCars
        or NPCOperation.AttackCars or NPCOperation.DeadCar;

    private void RunFamilyOperation(NPCOperation operation)
    {
        // An operation without a case is silently ignored. Keep the cases in step with
        // IsFamilyOperation, which CanRun relies on to accept a loop.
        switch (operation)
        {
            case NPCOperation.Fly: Fly(); break;
            case NPCOperation.FlyDown: FlyDown(); break;
            case NPCOperation.SearchAir: SearchAir(); break;
            case NPCOperation.ChaseAir: ChaseAir(); break;
            case NPCOperation.StrafeAir: StrafeAir(); break;
            case NPCOperation.AttackAir: AttackAir(); break;
            case NPCOperation.RetreatForwardGoesDown: RetreatForwardGoesDown(); break;
            case NPCOperation.DeadAir: DeadAir(); break;
            case NPCOperation.ChaseCars: ChaseCars(); break;
            case NPCOperation.AttackCars: AttackCars(); break;
            case NPCOperation.DeadCar: DeadCar(); break;
        }
    }
}

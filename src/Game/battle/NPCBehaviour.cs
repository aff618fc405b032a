using System.Collections;
using System.Globalization;
using System.Numerics;
using BattleSim.Platform.Audio;
using BattleSim.Platform.Objects;
using BattleSim.Game.catalog;
using BattleSim.Platform.Physics;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Services;
using BattleSim.Platform.Timing;

namespace BattleSim.Game.battle;

/// <summary>
/// The brain of a unit: its fighting numbers, its set-up, its target and the per-state operations
/// its behaviour loop runs; damage, healing and death.
/// </summary>
public sealed partial class NPCBehaviour : Component
{
    public bool IsForMainMenu;
    public int ID;
    public NPCTeams Team;
    public AudioClip? Clip;
    public AudioClip? defaultIdle;
    public int CharacterId;
    public int UpgradeId;
    public float Health = 100f;
    public float TotalHealth;
    public float Damage = 100f;
    public Transform? TargetAI_T;
    public NPCBehaviour? TargetAI_B;
    public float SearchDelay;
    public bool updateTargetBool = true;
    public bool pauseRoutine;
    public GameObject[] Levels = Array.Empty<GameObject>();
    public List<NPCBehaviour> PlaneStoppingPoint = new();
    public Vector3 directionToTarget;
    public Transform Self = null!;
    public AudioSource? Source;
    public float speed;
    public float strafespeed;
    public OverheadMarker? HUD;
    public float retreatdelay;
    public float retreatdelaycounter;
    public List<MeshRenderer> skin_mesh = new();
    public List<MeshRenderer> mesh_renderer = new();
    public float moveUptime;
    public float moveDowntime;
    public BoxCollider? boxCol;
    public AirPlaneMoveSound? SOund;
    public NPCStateManager? NPC_State;
    public NPCAnimator? NPC_Anim;
    public NPCMovement? NPC_Mover;
    public NPCWeapon? NPC_Weapon;
    public NPCEvents? NPC_Events;
    public NPCBehaviourType? NPC_BehaviourType;
    public CarCreating? Car;
    public float AttackRange = 50f;
    public float StrafeRange = 50f;
    public int CurrentAttackers;
    public float AttackerAngle = 0.5f;
    public float AttackDelay = 2f;
    public List<NPCs> NPCAttackers = new();
    public float IdleTime = 0.5f;
    public float AttackTime;
    public float distanceToTarget;
    public float angleToTarget;
    public float lookAtSpeed = 200f;
    public int Distance = 50;
    public bool debug;
    public Transform? Particle;
    public Transform? particle;

    /// <summary>Degrees below which a turn while moving is not worth writing.</summary>
    private const float HeadingTolerance = 0.01f;

    private WaitForSeconds? searchWait;

    // The last turn whose Euler angles were worked out, and those angles.
    private Quaternion eulerOf;
    private Vector3 eulerAngles;
    private bool eulerKnown;

    // ---- set-up ---------------------------------------------------------------------------------

    public void InitializeNPCBehaviour()
    {
        skin_mesh = new List<MeshRenderer>();
        mesh_renderer = new List<MeshRenderer>();
        SwapingMeshForUpgrade();
        HUD = GetComponent<OverheadMarker>();
        NPC_State = GetComponent<NPCStateManager>();
        NPC_Anim = GetComponent<NPCAnimator>();
        NPC_Mover = GetComponent<NPCMovement>();
        NPC_Weapon = GetComponent<NPCWeapon>();
        NPC_Weapon?.Init(this);
        NPC_Anim?.Init();
        NPC_Mover?.Init();
        ID = unchecked((int)GameObject.Id);
        NPC_Events = GetComponent<NPCEvents>();
        NPC_BehaviourType = GetComponent<NPCBehaviourType>();
        boxCol = GetComponent<BoxCollider>();
        SOund = GetComponentInChildren<AirPlaneMoveSound>(true);
        Self = Transform;
        NPCManager.Instance?.AddToNPCList(Team, this, Transform);
        SetUpWheels();
        ChangeLookAtTargetAccordingToObjectAndAssigning(NPC_BehaviourType?.ChildThrowing.Exists() == true ? NPC_BehaviourType.ChildThrowing : GameObject);
        DeleteExtraUpgradeMesh();
        RotationAccordingToTeamType();
        Source = GetComponent<AudioSource>();
        var moveSpeed = NPC_Mover?.MoveSpeed ?? 0f;
        speed = moveSpeed;
        strafespeed = moveSpeed * 0.5f;
        retreatdelay = AttackDelay + 4f;

        // Every renderer of the unit is a plain mesh renderer; none is skinned here.
        GameObject.GetComponentsInChildren(mesh_renderer);
        ChangeMaterial(mesh_renderer, skin_mesh, CharacterId);
        if (HUD != null)
        {
            HUD.Target = Transform;
            HUD.Number = UpgradeId;
        }

        StartCoroutine(UpdateTarget(SearchDelay));
        AttackTime = AttackDelay;
        TotalHealth = Health;
        GetComponent<NPCHealer>()?.HealingRadiusUpdate();
        if (defaultIdle != null)
        {
            CreateSound();
        }
    }

    /// <summary>Refreshes the target every <paramref name="delaytime"/> seconds until an attack ends it.</summary>
    private IEnumerator UpdateTarget(float delaytime)
    {
        searchWait ??= new WaitForSeconds(delaytime);
        while (updateTargetBool)
        {
            ClearAttackerList();
            LookForTarget();
            yield return searchWait;
        }
    }

    private bool LookForTarget()
    {
        TargetAI_T = null;
        TargetAI_B = null;
        var manager = NPCManager.Instance;
        TargetAI_T = manager?.FindNearestNPC(Team, Self, this);
        return TargetAI_T != null;
    }

    // ---- target bookkeeping ---------------------------------------------------------------------

    public void AssignAttacker(Transform Attacker_Transform, NPCBehaviour Attacker_Behaviour) =>
        AssignAttacker(new NPCs(Attacker_Behaviour, Attacker_Transform));

    /// <summary>As <see cref="AssignAttacker(Transform, NPCBehaviour)"/> with a registry entry, which is listed itself: searches make thousands a battle.</summary>
    internal void AssignAttacker(NPCs entry)
    {
        NPCAttackers.Add(entry);
        CurrentAttackers++;
    }

    public void RemoveAttacker(NPCBehaviour Attacker)
    {
        for (var i = 0; i < NPCAttackers.Count; i++)
        {
            if (ReferenceEquals(NPCAttackers[i].AI, Attacker))
            {
                NPCAttackers.RemoveAt(i);
                CurrentAttackers--;
            }
        }
    }

    public void ClearAttackerList()
    {
        // The list keeps its room: it fills again at the next search.
        NPCAttackers.Clear();
        CurrentAttackers = 0;
    }

    private void RefreshAttackersList()
    {
        TargetAI_T = null;
        TargetAI_B = null;
        for (var i = 0; i < NPCAttackers.Count; i++)
        {
            if (!NPCAttackers[i].AI.Exists())
            {
                NPCAttackers.RemoveAt(i);
                if (CurrentAttackers > 0)
                {
                    CurrentAttackers--;
                }
            }
        }
    }

    // ---- states ---------------------------------------------------------------------------------

    /// <summary>Runs one operation of the state table.</summary>
    internal void Run(NPCOperation operation)
    {
        switch (operation)
        {
            case NPCOperation.Idle: Idle(); break;
            case NPCOperation.Search: Search(); break;
            case NPCOperation.Chase: Chase(); break;
            case NPCOperation.Strafe: Strafe(); break;
            case NPCOperation.Attack: Attack(); break;
            case NPCOperation.Dead: Dead(); break;
            case NPCOperation.AttackRanged: AttackRanged(); break;
            case NPCOperation.ChaseCavalry: ChaseCavalry(); break;
            case NPCOperation.AttackCavalry: AttackCavalry(); break;
            case NPCOperation.RetreatForwardCavalry: RetreatForwardCavalry(); break;
            case NPCOperation.RetreatForward: RetreatForward(); break;
            case NPCOperation.RetreatBackward: RetreatBackward(); break;
            default: RunFamilyOperation(operation); break;
        }
    }

    /// <summary>True when every operation of the loop is built.</summary>
    internal static bool CanRun(NPCLoop loop)
    {
        foreach (var op in NPCStateTable.Operations(loop))
        {
            if (op is not (NPCOperation.None or NPCOperation.Idle or NPCOperation.Search or NPCOperation.Chase
                or NPCOperation.Strafe or NPCOperation.Attack or NPCOperation.Dead
                or NPCOperation.AttackRanged or NPCOperation.ChaseCavalry or NPCOperation.AttackCavalry
                or NPCOperation.RetreatForwardCavalry or NPCOperation.RetreatForward or NPCOperation.RetreatBackward) && !IsFamilyOperation(op))
            {
                return false;
            }
        }

        return true;
    }

    public void Idle()
    {
        if (!IsForMainMenu)
        {
            TargetAI_T = null;
            TargetAI_B = null;
        }

        PlayAnimation(NPC_Anim?.IdleState);
        SetState(NPCStates.Idle);
        IdleTime += 0.1f;
        if (IdleTime < 0.5f)
        {
            return;
        }

        IdleTime = 0f;
        if (!IsForMainMenu)
        {
            SetState(WeaponMode == NPCWeapons.HEALER ? NPCStates.Attack : NPCStates.Search);
        }
        else if (!TargetAI_B.Exists())
        {
            SetState(NPCStates.Idle);
        }
        else
        {
            Log.Info("here");
            SetState(NPCStates.Attack);
        }
    }

    public void Search()
    {
        NPC_Events?.OnStartSearching?.Invoke();
        ClearAttackerList();
        FireThrowerFlames(false);
        if (!TargetAI_B.Exists())
        {
            PlayAnimation(NPC_Anim?.IdleState);
            if (!LookForTarget())
            {
                StopMover();
                SetState(NPCStates.Idle);
                return;
            }
        }

        if (WeaponMode == NPCWeapons.HEALER)
        {
            SetState(NPCStates.Attack);
            return;
        }

        NPC_Mover?.StartMovement(TargetAI_T, true, false, false);
        SetState(NPCStates.Chase);
    }

    public void Chase()
    {
        updateTargetBool = true;
        pauseRoutine = true;
        FireThrowerFlames(false);
        if (TargetAI_B.Exists())
        {
            if (DistanceToTarget() > StrafeRange)
            {
                if (NPC_Mover != null)
                {
                    NPC_Mover.MoveSpeed = speed;
                }

                PlayAnimation(NPC_Anim?.ChaseState);
                SetState(NPCStates.Chase);
                return;
            }

            if (DistanceToTarget() <= StrafeRange)
            {
                SetState(NPCStates.Strafe);
            }

            return;
        }

        StopMover();
        SetState(NPCStates.Search);
    }

    public void Strafe()
    {
        FireThrowerFlames(false);
        NPCStates next;
        if (TargetAI_B.Exists())
        {
            if (DistanceToTarget() > AttackRange)
            {
                if (NPC_Mover != null)
                {
                    NPC_Mover.MoveSpeed = strafespeed;
                }

                PlayAnimation(NPC_Anim?.StrafeState);
                SetState(NPCStates.Strafe);
                return;
            }

            next = NPCStates.Attack;
        }
        else
        {
            next = NPCStates.Search;
        }

        StopMover();
        SetState(next);
    }

    /// <summary>The melee attack: turn to the target and strike every AttackDelay (in steps of 0.1).</summary>
    public void Attack()
    {
        if (!TargetAI_T.Exists())
        {
            StopMover();
            SetState(NPCStates.Search);
            return;
        }

        NPC_Events?.OnStartAttacking?.Invoke();
        FireThrowerFlames(true);
        updateTargetBool = false;
        pauseRoutine = false;
        if (DistanceToTarget() > AttackRange)
        {
            NPC_Mover?.StartMovement(TargetAI_T, true, false, false);
            SetState(NPCStates.Chase);
            return;
        }

        var facing = LookAtTarget();
        if (facing <= AttackerAngle)
        {
            return;
        }

        if (!TargetAI_B.Exists())
        {
            StopMover();
            SetState(NPCStates.Search);
            return;
        }

        AttackTime += 0.1f;
        if (AttackTime / AttackDelay > 0.85f)
        {
            var pick = GameRandom.Battle.Range(1, 3);
            PlayAnimation(pick == 1 ? NPC_Anim?.AttackState : NPC_Anim?.AttackState1);
        }

        if (AttackTime >= AttackDelay)
        {
            AttackTime = 0f;
            NPC_Weapon?.FireWeapon();
            if (Clip != null)
            {
                Source?.PlayOneShot(Clip);
            }
        }
    }

    // ---- measures -------------------------------------------------------------------------------

    private float DistanceToTarget()
    {
        if (TargetAI_T == null)
        {
            return 0f;
        }

        directionToTarget = TargetAI_T.Position - Self.Position;
        distanceToTarget = directionToTarget.LengthSquared();
        return distanceToTarget;
    }

    /// <summary>The attack turn: level the look transform toward the target; returns the facing value.</summary>
    private float LookAtTarget()
    {
        var dir = TargetAI_T!.Position - Self.Position;
        var desired = HeadingOf(dir);
        var current = EulerOfSelf().Y;
        var t = Math.Clamp(Time.DeltaTime * lookAtSpeed, 0f, 1f);
        Self.Rotation = Rotations.Euler(0f, current + ((desired - current) * t), 0f);
        // Facing is judged on the heading alone. The turn cannot pitch, so counting height would leave
        // a target steeply above or below (an aircraft overhead, a unit under one) out of every gun's
        // reach for good, and a battle down to such a pair could never end.
        var flat = new Vector3(dir.X, 0f, dir.Z);
        var len = flat.Length();
        angleToTarget = len > 1e-3f ? Vector3.Dot(flat / len, Self.Forward) : 1f;
        return angleToTarget;
    }

    /// <summary>The turn while moving: heading only, pitch and roll kept.</summary>
    public void LookAtCustom(float LookSpeed, Transform target)
    {
        var desired = HeadingOf(target.Position - Self.Position);
        var e = EulerOfSelf();
        var t = Math.Clamp(Time.DeltaTime * LookSpeed, 0f, 1f);

        // A gradual turn (aircraft) goes the shorter way round: turning by plain numbers, a unit whose
        // target is straight behind it swings back and forth across 0/360 and never turns round.
        var delta = desired - e.Y;
        if (t < 1f)
        {
            delta -= 360f * MathF.Round(delta / 360f);
        }

        var heading = e.Y + (delta * t);

        // Already facing that way: leave the transform be, so the body is not moved for nothing.
        if (MathF.Abs(heading - e.Y) < HeadingTolerance)
        {
            return;
        }

        Self.Rotation = Rotations.Euler(e.X, heading, e.Z);
    }

    /// <summary>
    /// The look transform's Euler angles. A unit marching straight keeps the same turn step after step:
    /// the angles of the last turn read are kept with its exact bits and reused while it stands.
    /// </summary>
    private Vector3 EulerOfSelf()
    {
        var r = Self.Rotation;
        if (eulerKnown && SameBits(r, eulerOf))
        {
            return eulerAngles;
        }

        eulerOf = r;
        eulerAngles = Rotations.ToEuler(r);
        eulerKnown = true;
        return eulerAngles;
    }

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    /// <summary>Heading of a direction in degrees, in [0, 360): 0 along +z, 90 along +x.</summary>
    internal static float HeadingOf(Vector3 direction) =>
        Rotations.Wrap(MathF.Atan2(direction.X, direction.Z) * Rotations.Rad2Deg);

    private void ChangeLookAtTargetAccordingToObjectAndAssigning(GameObject NewLookAtObject) => Self = NewLookAtObject.Transform;

    public NPCBehaviourType? GetBehaviouType() => NPC_BehaviourType;

    public NPCStateManager? GetStateMachine() => NPC_State;

    public NPCAnimator? GetAnimator() => NPC_Anim;

    public NPCMovement? GetNPCMovement() => NPC_Mover;

    /// <summary>The full health, not the current one.</summary>
    public float GetHealth() => TotalHealth;

    // ---- damage, healing, death -----------------------------------------------------------------

    public void ReceiveDamage(float DamageAmount) => TakeDamage(DamageAmount, damageAnimation: true, dragon: false);

    /// <summary>As ReceiveDamage, but a giant does not flinch.</summary>
    public void ReceiveDamageGiant(float DamageAmount) =>
        TakeDamage(DamageAmount, damageAnimation: NPC_BehaviourType == null || NPC_BehaviourType.Era != NPCEra.Giant, dragon: false, fireThrowerHides: false);

    /// <summary>As ReceiveDamage, with the extra hit effect of hovering flyers.</summary>
    public void ReceiveDamageDragon(float DamageAmount) => TakeDamage(DamageAmount, damageAnimation: true, dragon: true, fireThrowerHides: false);

    private void TakeDamage(float amount, bool damageAnimation, bool dragon, bool fireThrowerHides = true)
    {
        if (fireThrowerHides)
        {
            FireThrowerFlames(false);
        }

        NPC_Events?.OnRecieveDamage?.Invoke();
        if (Health <= 0f)
        {
            SetState(NPCStates.Dead);
            return;
        }

        BattleObservers.Current?.Damaged(this, BattleObservers.Source, amount, MathF.Min(Health, amount));
        if (Health - amount > 0f)
        {
            ShowHitEffect(dragon);
            Health -= amount;
            HUD?.ShowHealth(Health / TotalHealth);
            if (damageAnimation)
            {
                PlayAnimation(NPC_Anim?.DamageState);
            }
        }
        else
        {
            Health = 0f;
            HUD?.ShowHealth(0f);
            SetState(NPCStates.Dead);
        }
    }

    /// <summary>Heals only when the result stays within the full health; an overshooting heal is dropped whole.</summary>
    public void ReceiveHeal(float HealAmount, Template? objj)
    {
        var n = Health + HealAmount;
        if (n > TotalHealth)
        {
            return;
        }

        BattleObservers.Current?.Healed(this, BattleObservers.Source, HealAmount);
        Health = n;
        HUD?.ShowHealth(Health / TotalHealth);
        ShowHealEffect(objj);
        if (debug)
        {
            Log.Info(Health.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Death of foot units and cavalry.</summary>
    public void Dead()
    {
        NPC_Events?.OnDead?.Invoke();
        if (TargetAI_B.Exists())
        {
            TargetAI_B.RemoveAttacker(this);
        }

        Source?.Stop();
        var type = NPC_BehaviourType;
        if (type?.Particle != null)
        {
            Particle = Pool.Spawn(type.Particle, Transform.Position, Quaternion.Identity);
        }

        StageBody();
        var manager = NPCManager.Instance;
        if (manager != null)
        {
            manager.RemoveFromNPCList(Team, this, Transform);
            manager.EndBattle(this);
        }

        NPC_Mover?.MoverDead();
        NPC_State?.NPCDead(NPC_State, this, NPC_Mover, NPC_Anim, NPC_Weapon, NPC_BehaviourType, NPC_Events);
    }

    /// <summary>A placed unit taken back before the battle: no event, no staging, no end check.</summary>
    public void RemoveNPC()
    {
        NPCManager.Instance?.RemoveFromNPCList(Team, this, Transform);
        GameObject.Destroy(GameObject);
    }

    /// <summary>The carrier of this aircraft sank: stay in the air and restart the loop.</summary>
    public void ChangeRetreatType()
    {
        if (NPC_BehaviourType != null)
        {
            NPC_BehaviourType.Tier = AirForceTier.StayInAir;
        }

        NPC_State?.StopAllCoroutines();
        NPC_State?.StartBattle();
    }

    // ---- appearance -----------------------------------------------------------------------------

    /// <summary>Hides every upgrade model but the one named after UpgradeId.</summary>
    public void SwapingMeshForUpgrade()
    {
        foreach (var level in Levels)
        {
            if (level.Exists() && int.Parse(level.Name, CultureInfo.InvariantCulture) != UpgradeId)
            {
                level.SetActive(false);
            }
        }
    }

    /// <summary>Destroys every upgrade model but the one named after UpgradeId.</summary>
    public void DeleteExtraUpgradeMesh()
    {
        foreach (var level in Levels)
        {
            if (level.Exists() && int.Parse(level.Name, CultureInfo.InvariantCulture) != UpgradeId)
            {
                GameObject.Destroy(level);
            }
        }
    }

    /// <summary>The two sides face each other across the field.</summary>
    public void RotationAccordingToTeamType() =>
        Transform.Rotation = Rotations.Euler(0f, Team == NPCTeams.TeamA ? 0f : 180f, 0f);

    // ---- helpers --------------------------------------------------------------------------------

    private void FireThrowerFlames(bool show)
    {
        if (NPC_BehaviourType != null && NPC_BehaviourType.Era == NPCEra.FireThrower)
        {
            NPC_BehaviourType.ShowFlames(show);
        }
    }

    private NPCWeapons WeaponMode => NPC_Weapon != null ? NPC_Weapon.Weapon : NPCWeapons.MELEE;

    private void SetState(NPCStates state) => NPC_State?.ChangeNPCState(state);

    private void StopMover()
    {
        if (NPC_Mover != null)
        {
            NPC_Mover.CanMove = false;
        }
    }

    private void PlayAnimation(string? state)
    {
        if (state != null)
        {
            NPC_Anim?.UpdateAnimator(state);
        }
    }

    /// <summary>Effects of the battle come from and go back to this pool.</summary>
    private static SpawnPool Pool => PoolManager.Pools[NPCManager.ProjectilesPool];

    private void ShowHitEffect(bool dragon)
    {
        var type = NPC_BehaviourType;
        if (type == null || !type.EffectPoint.Exists())
        {
            return;
        }

        var at = type.EffectPoint.Transform.Position;
        if (type.BloodEffect != null)
        {
            Pool.Despawn(Pool.Spawn(type.BloodEffect, at, Quaternion.Identity), 0.5f);
        }

        if (dragon && type.Type == NPCTypes.AirWithStaticFire && type.DragonHitEffectParticle != null)
        {
            Pool.Despawn(Pool.Spawn(type.DragonHitEffectParticle, at, Quaternion.Identity), 1f);
        }
    }

    private void ShowHealEffect(Template? effect)
    {
        if (effect != null)
        {
            Pool.Spawn(effect, Transform.Position, Quaternion.Identity);
        }
    }

    /// <summary>Stages the body by the type's DeadEffect.</summary>
    private void StageBody()
    {
        var type = NPC_BehaviourType;
        switch (type?.DeadEffect ?? DeadType.ByAnimation)
        {
            case DeadType.ByAnimation:
                PlayAnimation(NPC_Anim?.DeathState);
                var dm = GameObject.AddComponent<DeathMovement>();
                dm.time = 3f;
                dm.body = NPC_Mover?.GetBody();
                dm.Particle = Particle;
                break;
            case DeadType.ByThrowingChild:
                FlingChild();
                GameObject.AddComponent<DeathMovement>();
                break;
            case DeadType.ByReplacingObject:
                if (type!.DeadReplacement != null)
                {
                    var wreck = type.DeadReplacement.Instantiate(Transform.Position, Transform.Rotation);
                    ChangeMaterial(wreck.GetComponentsInChildren<MeshRenderer>(), new List<MeshRenderer>(), CharacterId);
                }

                GameObject.AddComponent<DeathMovement>();
                break;
            case DeadType.ByRagdoll:
                PlayAnimation(NPC_Anim?.DeathState);
                type!.RagDollScript?.ActiveRagdoll();
                break;
        }
    }

    /// <summary>The look part comes loose and is flung away, spinning.</summary>
    private void FlingChild()
    {
        var part = NPC_BehaviourType?.ChildThrowing;
        if (!part.Exists())
        {
            return;
        }

        part.Transform.SetParent(null, true);
        var rb = part.AddComponent<Rigidbody>();
        var box = part.AddComponent<BoxCollider>();
        rb.AddForce(new Vector3(0f, 1f, -1f) * 5f, ForceMode.Impulse);
        rb.AddTorque(new Vector3(1f, 0f, 1f) * 5f, ForceMode.Impulse);
        part.AddComponent<ConstantForce>().Force = new Vector3(0f, -0.00000001f, 0f);
        box.Enabled = false;
    }

    /// <summary>
    /// Team colours: every renderer whose material name does not contain "_Edit" takes the team
    /// material of catalog entry <paramref name="num"/> for this unit's side.
    /// </summary>
    public void ChangeMaterial(List<MeshRenderer> mesh_render, List<MeshRenderer> skin_meshed, int num)
    {
        var catalog = GameMeta.GetMetaList();
        if ((uint)num >= (uint)catalog.Count)
        {
            return;
        }

        var entry = catalog[num];
        var material = (Team == NPCTeams.TeamA ? entry.TeamA : entry.TeamB)?.Get<Material>();
        if (material == null)
        {
            return;
        }

        Recolour(mesh_render, material);
        Recolour(skin_meshed, material);
    }

    private static void Recolour(List<MeshRenderer> renderers, Material material)
    {
        foreach (var r in renderers)
        {
            if (r.Material == null || !r.Material.Name.Contains("_Edit", StringComparison.Ordinal))
            {
                r.Material = material;
            }
        }
    }

    /// <summary>The looping idle sound lives on its own child.</summary>
    public void CreateSound()
    {
        var go = new GameObject("SFX_Idle");
        var source = go.AddComponent<AudioSource>();
        source.Clip = defaultIdle;
        source.Loop = true;
        source.SpatialBlend = 1f;
        source.Play();
        go.Transform.SetParent(Transform, false);
        go.Transform.LocalPosition = Vector3.Zero;
    }
}

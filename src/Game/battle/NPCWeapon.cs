/*
 * Turns a unit's attack into hits, shots or beams. Init must run first, as it takes the owner,
 * damage and enemy team from the behaviour. FireWeapon then branches on Weapon: melee arms a hit
 * collider, a plain shot spawns from every muzzle in one call, and a volley hands two coroutines,
 * one for shots and one for flashes, to reusable VolleyRoutine objects. Each spawned projectile
 * passes through Arm and then FinishArming, which share the TempBullet field, so the two calls
 * must stay paired for each shot.
 */
using System.Collections;
using System.Numerics;
using BattleSim.Platform.Audio;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;
using BattleSim.Platform.Services;
using BattleSim.Platform.Timing;

namespace BattleSim.Game.battle;

/// <summary>
/// Delivers a unit's attack according to its firing mode: arms the melee hit collider, launches a
/// projectile from every muzzle, fires the muzzles one after another as a volley, or draws a beam
/// that hurts at once. Projectiles and flashes come from the pool and are only ever returned to it.
/// </summary>
public sealed class NPCWeapon : Component, ITemplateCheck
{
    /// <summary>Whose layer <see cref="GetTeamLayer"/> is asked for.</summary>
    public enum GetLayers
    {
        MyTeam = 0,
        EnemyTeam = 1,
    }

    public NPCWeapons Weapon;
    public string TargetMask = string.Empty;
    public float DamageAmount;
    public AudioClip? AttackSound;
    public Template? BulletPrefab;
    public Transform[] ProjectileOrigin = Array.Empty<Transform>();
    public float OriginOffset;
    /// <summary>
    /// An extra transform that InstantiateBullet pitches at the target once per shot, before any
    /// muzzle fires.
    /// </summary>
    public Transform? LookAtObject;
    public Template? spark;
    public Transform[] SparkOrigin = Array.Empty<Transform>();
    /// <summary>
    /// Delay before a plain shot's flash goes back to the pool; volley flashes use a fixed 0.05
    /// instead.
    /// </summary>
    public float delayDeactivetime = 0.1f;
    /// <summary>
    /// True launches with a physics impulse along muzzles that are not aimed one by one; false aims
    /// each muzzle and allows a beam.
    /// </summary>
    public bool UseStatic;
    public float Force = 10f;
    public float SequencialShootingDelay = 1f;
    public NPCBehaviour? NPC_Main;
    public NPCProjectileBullet? TempBullet;
    public AudioSource? Audio;
    public Transform? Bullet;
    public NPCMeleeWeaponAttack? MeleeAttack;
    public WaitForSeconds? SequencialShootingDelayRoutine;
    public Quaternion rotation = Quaternion.Identity;
    /// <summary>
    /// The volley's target, kept apart from NPC_Main.TargetAI_T so that retargeting between steps
    /// does not redirect the shots.
    /// </summary>
    public Transform? Target;

    /// <summary>Bullet templates already seen to carry their projectile component.</summary>
    private static readonly HashSet<Template> CheckedBullets = new();

    // Volleys may overlap, so each runs on its own routine object; ended ones are started over.
    private readonly List<VolleyRoutine> volleyShots = new();
    private readonly List<VolleyRoutine> volleyFlashes = new();

    /// <summary>
    /// Looked up at each use, so the pool must be registered under this name before the first shot.
    /// </summary>
    private static SpawnPool Pool => PoolManager.Pools[NPCManager.ProjectilesPool];

    public void Init(NPCBehaviour Behaviour)
    {
        NPC_Main = Behaviour;
        Audio = GetComponent<AudioSource>();
        // Names the opposing side: a TeamA unit gets "TeamB". Arm compares this exact text to
        // choose the projectile's layers.
        TargetMask = NPCManager.IsPlayerTeam(Behaviour.Team) ? "TeamB" : "TeamA";
        // A copy taken at Init and used for projectiles. Melee hits and beams read NPC_Main.Damage
        // when they fire, so a later change to it reaches those but not this copy.
        DamageAmount = Behaviour.Damage;
        MeleeAttack = GetComponentInChildren<NPCMeleeWeaponAttack>(true);
        // One wait object serves every volley step, so changing SequencialShootingDelay after Init
        // has no effect on the spacing.
        SequencialShootingDelayRoutine = new WaitForSeconds(SequencialShootingDelay);
    }

    public void FireWeapon()
    {
        // A weapon value without a case launches nothing here, yet the attack sound below still
        // plays.
        switch (Weapon)
        {
            case NPCWeapons.MELEE:
                FireMeleeWeapon();
                break;
            case NPCWeapons.PROJECTILE:
                InstantiateBullet();
                InstantiateSpark();
                break;
            case NPCWeapons.SEQUENCIAL:
                FireProjectileWeaponSequencial();
                break;
        }

        Audio?.PlayOneShot(AttackSound);
    }

    public void FireMeleeWeapon()
    {
        if (GameObject.Name == "Giant")
        {
            Invoke(nameof(ShakeCamera), 0.5f);
        }

        // The flame and smoke start before the collider check, so they play even on a unit that
        // has no melee hit component.
        var type = NPC_Main?.NPC_BehaviourType;
        if (type != null && type.Era == NPCEra.FireThrower)
        {
            type.Flame?.Play();
            type.Smoke?.Play();
        }

        if (!MeleeAttack.Exists() || NPC_Main == null)
        {
            return;
        }

        if (MeleeAttack.Col != null)
        {
            MeleeAttack.Col.Enabled = true;
        }

        // Damage and enemy layer are refreshed at each swing, so the hit uses the owner's present
        // values.
        MeleeAttack.Damage = NPC_Main.Damage;
        MeleeAttack.EnemyLayer = GetTeamLayer(GetLayers.EnemyTeam, NPC_Main.Team);
    }

    /// <summary>The projectile shot without the attack sound; free for a template to bind.</summary>
    public void FireProjectileWeapon()
    {
        InstantiateBullet();
        InstantiateSpark();
    }

    /// <summary>Starts a volley at the current target: one muzzle after another, a delay apart.</summary>
    public void FireProjectileWeaponSequencial()
    {
        // Taken once per volley, before the routines begin, because each shot step reads it and
        // ends the volley when it no longer exists.
        Target = NPC_Main?.TargetAI_T;
        Begin(FreeVolley(volleyShots, flashes: false));
        Begin(FreeVolley(volleyFlashes, flashes: true));
    }

    /// <summary>
    /// For a TeamA unit, MyTeam gives Layers.TeamA and EnemyTeam gives Layers.TeamB; TeamB mirrors
    /// this. Values outside the two enums fall back to Ground.
    /// </summary>
    public int GetTeamLayer(GetLayers layervalue, NPCTeams Team) => (layervalue, Team) switch
    {
        (GetLayers.MyTeam, NPCTeams.TeamA) => Layers.TeamA,
        (GetLayers.MyTeam, NPCTeams.TeamB) => Layers.TeamB,
        (GetLayers.EnemyTeam, NPCTeams.TeamA) => Layers.TeamB,
        (GetLayers.EnemyTeam, NPCTeams.TeamB) => Layers.TeamA,
        _ => Layers.Ground,
    };

    /// <summary>A shooting weapon needs its projectile and at least one muzzle; the projectile needs its flight component.</summary>
    public string? MissingPart()
    {
        // Null means nothing is missing; otherwise the result names the absent part. Modes other
        // than the two shooting ones need no projectile, so they pass at once.
        if (Weapon is not (NPCWeapons.PROJECTILE or NPCWeapons.SEQUENCIAL))
        {
            return null;
        }

        if (BulletPrefab == null)
        {
            return nameof(BulletPrefab);
        }

        // A single null entry fails the whole array, because the firing loops read each muzzle's
        // position without a null test.
        if (ProjectileOrigin.Length == 0 || Array.Exists(ProjectileOrigin, m => m == null))
        {
            return nameof(ProjectileOrigin);
        }

        // The component can only be seen on an instance, so one is built outside the pool and
        // destroyed straight away. The set is static, so weapons sharing a template probe it once;
        // a failed template is not stored and is probed again.
        if (!CheckedBullets.Contains(BulletPrefab))
        {
            var probe = BulletPrefab.Instantiate();
            var ok = probe.GetComponent<NPCProjectileBullet>() != null;
            GameObject.DestroyImmediate(probe);
            if (!ok)
            {
                return $"{nameof(NPCProjectileBullet)} on its projectile '{BulletPrefab.Name}'";
            }

            CheckedBullets.Add(BulletPrefab);
        }

        return null;
    }

    private void ShakeCamera() => CameraMovement.Instance?.CameraShake();

    // ---- projectiles ----------------------------------------------------------------------------

    private void InstantiateBullet()
    {
        if (NPC_Main == null || BulletPrefab == null)
        {
            return;
        }

        // Has to precede the spawns: if a muzzle is a child of this transform, its position and
        // rotation follow the new pitch.
        if (LookAtObject != null)
        {
            TargetOffset(LookAtObject);
        }

        if (UseStatic)
        {
            for (var i = 0; i < ProjectileOrigin.Length; i++)
            {
                var m = ProjectileOrigin[i];
                var x = Pool.Spawn(BulletPrefab, m.Position, m.Rotation);
                Arm(x, NPC_Main.TargetAI_T);
                // The impulse follows the muzzle's forward axis scaled by Force; a projectile
                // without a rigid body just gets no push.
                x.GameObject.GetComponent<Rigidbody>()?.AddForce(m.Forward * Force, ForceMode.Impulse);
                FinishArming();
            }

            return;
        }

        for (var i = 0; i < ProjectileOrigin.Length; i++)
        {
            var m = ProjectileOrigin[i];
            // Aim before spawning, since the projectile copies the muzzle's rotation. It appears
            // one unit above the muzzle, while a beam's start point below uses the muzzle itself
            // or ChildThrowing.
            TargetOffset(m);
            var x = Pool.Spawn(BulletPrefab, m.Position + Vector3.UnitY, m.Rotation);
            Arm(x, NPC_Main.TargetAI_T);
            var ray = x.GameObject.GetComponent<rayshoot>();
            // A projectile carrying rayshoot is a beam: it is drawn and does its damage in this
            // same call, without waiting for a collision, and the object returns to the pool half
            // a second later.
            if (ray != null)
            {
                // Without a target the beam keeps the AimPoint it already had.
                if (NPC_Main.TargetAI_T != null)
                {
                    ray.AimPoint = NPC_Main.TargetAI_T.Position;
                }

                var from = NPC_Main.NPC_BehaviourType?.ChildThrowing;
                ray.StartPoint = from.Exists() ? from.Transform.Position : m.Position;
                ray.DrawRay();
                if (NPC_Main.TargetAI_B.Exists())
                {
                    // The credit scope must be open while ReceiveDamage runs; it is disposed at
                    // the end of this block, before the next muzzle fires.
                    using var credit = BattleObservers.From(NPC_Main);
                    NPC_Main.TargetAI_B.ReceiveDamage(NPC_Main.Damage);
                }

                Pool.Despawn(x, 0.5f);
            }

            FinishArming();
        }
    }

    private void InstantiateSpark()
    {
        if (spark == null)
        {
            return;
        }

        for (var i = 0; i < SparkOrigin.Length; i++)
        {
            var s = SparkOrigin[i];
            // Each flash is scheduled for return as soon as it is spawned, so nothing has to keep
            // track of it.
            Pool.Despawn(Pool.Spawn(spark, s.Position, s.Rotation), delayDeactivetime);
        }
    }

    /// <summary>One step of a volley's shots: fires muzzle <paramref name="i"/>, false once the volley is over.</summary>
    private bool InstantiateSequencialBullet(ref int i)
    {
        if (i >= ProjectileOrigin.Length)
        {
            return false;
        }

        // The captured target may have gone meanwhile: the rest of the volley is dropped.
        if (!Target.Exists() || BulletPrefab == null)
        {
            // Pushes the index past any array length, so a further call also reports the end until
            // Rewind sets it back to 0.
            i = int.MaxValue;
            return false;
        }

        // The index moves on before the shot. With three muzzles, calls return true with i at 1, 2
        // and 3, and the fourth returns false.
        var m = ProjectileOrigin[i++];
        SequecnialTargetOffset(m);
        var x = Pool.Spawn(BulletPrefab, m.Position, m.Rotation);
        Arm(x, Target);
        FinishArming();
        return true;
    }

    /// <summary>One step of a volley's flashes: shows flash <paramref name="i"/>, false once all have shown.</summary>
    private bool InstantiateSequencialSpark(ref int i)
    {
        if (i >= SparkOrigin.Length)
        {
            return false;
        }

        // Without a flash template the index still advances, so the routine takes its steps and
        // ends normally.
        if (spark != null)
        {
            var s = SparkOrigin[i];
            Pool.Despawn(Pool.Spawn(spark, s.Position, s.Rotation), 0.05f);
        }

        i++;
        return true;
    }

    /// <summary>
    /// Gives back the first routine that was never started or has finished, and adds a new one only
    /// when all are busy. The list thus grows to the largest number of overlapping volleys. The
    /// result must go to Begin before the next request, or the same idle routine would be returned
    /// again.
    /// </summary>
    private VolleyRoutine FreeVolley(List<VolleyRoutine> routines, bool flashes)
    {
        for (var i = 0; i < routines.Count; i++)
        {
            if (routines[i].Task is not { IsDone: false })
            {
                return routines[i];
            }
        }

        var r = new VolleyRoutine(this, flashes);
        routines.Add(r);
        return r;
    }

    private void Begin(VolleyRoutine r)
    {
        // Rewind comes first: a finished routine still holds an index at or past the end and would
        // stop on its first step.
        r.Rewind();
        r.Task = RestartCoroutine(r.Task, r);
    }

    /// <summary>A volley's shots or flashes, one per step with the volley delay between; reusable once ended.</summary>
    private sealed class VolleyRoutine : IEnumerator
    {
        private readonly NPCWeapon weapon;
        private readonly bool flashes;
        /// <summary>
        /// Index of the next muzzle or flash, advanced by reference inside the weapon's step
        /// methods.
        /// </summary>
        private int next;

        public VolleyRoutine(NPCWeapon weapon, bool flashes) => (this.weapon, this.flashes) = (weapon, flashes);

        public Coroutine? Task;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            var more = flashes ? weapon.InstantiateSequencialSpark(ref next) : weapon.InstantiateSequencialBullet(ref next);
            // Yields the shared delay after a successful step, including the last one. The routine
            // therefore counts as busy for one more delay after its final shot, and FreeVolley
            // will not reuse it until then.
            Current = more ? weapon.SequencialShootingDelayRoutine : null;
            return more;
        }

        public void Rewind()
        {
            next = 0;
            Current = null;
        }

        void IEnumerator.Reset() => Rewind();
    }

    /// <summary>Arming steps 1 to 4: the enemy layer, the target and its collider.</summary>
    private void Arm(Transform x, Transform? target)
    {
        Bullet = x;
        TempBullet = x.GameObject.GetComponent<NPCProjectileBullet>();
        // Without the flight component the spawned object keeps its layer and FinishArming does
        // nothing.
        if (TempBullet == null)
        {
            return;
        }

        var b = TempBullet;
        b.CollisionMask = TargetMask;
        // The layer index and mask value describe the same enemy side and must change together;
        // the object's own layer below is derived from the index.
        if (TargetMask == "TeamA")
        {
            b.LayerIndex = Layers.TeamA;
            b.LayerMaskVal = 1024;
        }
        else
        {
            b.LayerIndex = Layers.TeamB;
            b.LayerMaskVal = 2048;
        }

        // A shot passes through its own side and other shots.
        x.GameObject.Layer = b.LayerIndex == Layers.TeamB ? NPCProjectileBullet.ShotsOfTeamA : NPCProjectileBullet.ShotsOfTeamB;
        b.Shooter = NPC_Main;
        // Pooled projectiles are reused, so a missing target is written as null to clear what an
        // earlier shot may have left.
        b.targetObject = target.Exists() ? target.GameObject : null;
        b.targetCollider = target.Exists() ? target.GameObject.GetComponent<Collider>() : null;
    }

    private void FinishArming()
    {
        if (TempBullet != null)
        {
            TempBullet.BulletDamage = DamageAmount;
        }

        // Dropped once armed, so the weapon does not hold on to a projectile that will return to
        // the pool.
        TempBullet = null;
    }

    // ---- aim ------------------------------------------------------------------------------------

    /// <summary>Pitches <paramref name="ProjectileStartingPoint"/> at the target, lifted by the squared distance.</summary>
    internal void TargetOffset(Transform ProjectileStartingPoint)
    {
        var target = NPC_Main?.TargetAI_T;
        if (!target.Exists())
        {
            return;
        }

        rotation = AimAt(ProjectileStartingPoint, target);
        var e = ProjectileStartingPoint.EulerAngles;
        // The blend reaches 1 once a frame lasts 4 ms, so the pitch normally snaps to the aim. In
        // a 2 ms frame t is 0.5, and a pitch of 10 aiming for 20 becomes 15.
        var t = Math.Clamp(Time.DeltaTime * 250f, 0f, 1f);
        var aimed = Rotations.ToEuler(rotation).X;
        var pitch = e.X + ((aimed - e.X) * t);
        // Only the pitch changes; the muzzle's yaw and roll are written back as they were.
        ProjectileStartingPoint.Rotation = Rotations.Euler(pitch, e.Y, e.Z);
    }

    /// <summary>Turns <paramref name="ProjectileStartingPoint"/> whole toward the volley's captured target.</summary>
    internal void SequecnialTargetOffset(Transform ProjectileStartingPoint)
    {
        if (!Target.Exists())
        {
            return;
        }

        rotation = AimAt(ProjectileStartingPoint, Target);
        var t = Math.Clamp(Time.DeltaTime * 250f, 0f, 1f);
        // Same blend factor as TargetOffset, but applied to the whole rotation, so yaw and roll
        // turn as well.
        ProjectileStartingPoint.Rotation = Quaternion.Slerp(ProjectileStartingPoint.Rotation, rotation, t);
    }

    private Quaternion AimAt(Transform from, Transform target)
    {
        var d = target.Position - from.Position;
        // The lift raises the aim point in proportion to distanceToTarget: an OriginOffset of 2
        // and a distanceToTarget of 30 give 2 * (30 / 15) = 4 units. With no owner the lift is 0.
        var lift = OriginOffset * ((NPC_Main?.distanceToTarget ?? 0f) / 15f);
        var look = d + new Vector3(0f, lift, 0f);
        // When the lifted aim point practically coincides with the muzzle there is no direction to
        // look along, so the current rotation is kept.
        return look.LengthSquared() > 1e-12f ? Rotations.LookRotation(look, Vector3.UnitY) : from.Rotation;
    }
}

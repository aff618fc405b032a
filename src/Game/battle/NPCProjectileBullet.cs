using System.Numerics;
using BattleSim.Platform.Audio;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Services;
using BattleSim.Platform.Timing;

namespace BattleSim.Game.battle;

/// <summary>
/// Everything a ranged weapon sends out: thrown (arrows, rocks), guided (caster shots, missiles) or
/// straight. It hurts the enemy layer only, may burst over an area, and goes back to the pool.
/// </summary>
public sealed class NPCProjectileBullet : Component
{
    public enum BulletType
    {
        None = 0,
        Arrow_Rock = 1,
        Caster = 2,
        Bomb = 3,
    }

    public enum MissleType
    {
        Guided = 0,
        Straight = 1,
    }

    /// <summary>Physics layer of team A's shots in flight: they pass through team A and other shots.</summary>
    public const int ShotsOfTeamA = 13;

    /// <summary>Physics layer of team B's shots in flight.</summary>
    public const int ShotsOfTeamB = 14;

    public float BulletDamage = 10f;
    public float DestroyTime = 2f;
    public string CollisionMask = string.Empty;
    public int LayerMaskVal;
    public int LayerIndex;
    public AudioClip? FireSound;
    public BulletType type;
    public MissleType missileType;
    public float acceleration = 1f;
    public float seekPrecision = 1.3f;
    public float noise;
    public float speed = 10f;
    public GameObject? targetObject;
    public Collider? targetCollider;
    public bool isExplosive;
    public Template? ExplosionEffect;
    public float ExplosionRadius;
    public AudioClip? ExplosionSound;
    public Transform tr = null!;
    public Vector3 dir;
    public float currentSpeed;
    public Transform Self = null!;
    public Rigidbody? RB;
    public AudioSource? Audio;
    public Transform? particle;

    /// <summary>The unit whose weapon launched this shot (armed with it), so its hits are put down to that unit.</summary>
    public NPCBehaviour? Shooter;

    /// <summary>Seconds a spent arrow or rock lies on the ground before it goes back to the pool.</summary>
    public const float LieTime = 8f;

    /// <summary>Seconds a shot may fly without a hit (a guided one can circle its target for ever) before it goes back.</summary>
    public const float MaxFlightTime = 12f;

    private const float LowestY = -30f;
    private const float FieldLimit = 2000f;

    private static readonly List<Collider> BlastScratch = new();
    private static long launches;

    /// <summary>Projectiles activated since the process started (a diagnostic for benchmarks).</summary>
    public static long Launches => Interlocked.Read(ref launches);

    /// <summary>Shots ignore their own side and each other (the layer matrix belongs to the runtime, so every projectile makes sure).</summary>
    public static void SetShotLayers()
    {
        Physics.IgnoreLayerCollision(ShotsOfTeamA, Layers.TeamA);
        Physics.IgnoreLayerCollision(ShotsOfTeamB, Layers.TeamB);
        Physics.IgnoreLayerCollision(ShotsOfTeamA, ShotsOfTeamA);
        Physics.IgnoreLayerCollision(ShotsOfTeamB, ShotsOfTeamB);
        Physics.IgnoreLayerCollision(ShotsOfTeamA, ShotsOfTeamB);
    }

    private static SpawnPool Pool => PoolManager.Pools[NPCManager.ProjectilesPool];

    protected override void Awake()
    {
        SetShotLayers();
        tr = Transform;
        Self = Transform;
        RB = GetComponent<Rigidbody>();
        Audio = GetComponent<AudioSource>();
    }

    protected override void OnEnable()
    {
        launches++;
        if (Audio != null)
        {
            Audio.PlayOneShot(FireSound);
        }

        dir = tr.Forward;
        currentSpeed = 0f;
    }

    /// <summary>Every launch is also due back after the longest flight; an earlier return cancels that.</summary>
    protected override void OnSpawned() => DespawnObject(MaxFlightTime);

    protected override void Update()
    {
        // Whatever falls off the field or flies out of it comes back, so a long battle piles nothing up.
        var p = tr.Position;
        if (p.Y < LowestY || MathF.Abs(p.X) > FieldLimit || MathF.Abs(p.Z) > FieldLimit)
        {
            DespawnObject(0f);
            return;
        }

        if (type == BulletType.Arrow_Rock)
        {
            return;
        }

        Move();
    }

    /// <summary>One step of a guided or straight flight.</summary>
    internal void Move()
    {
        if (!targetCollider.Exists() || !targetCollider.GameObject.ActiveInHierarchy)
        {
            DespawnObject(0f);
            return;
        }

        var dt = Time.DeltaTime;
        if (missileType == MissleType.Straight)
        {
            var to = targetObject.Exists() ? targetObject.Transform.Position : targetCollider.Transform.Position;
            var step = to - tr.Position;
            var len = step.Length();
            tr.Position = len <= speed || len < 1e-6f ? to : tr.Position + (step * (speed / len));
            return;
        }

        var c = targetCollider.Bounds.Center;
        var w = tr.Right * ((PingPong(Time.Elapsed, 1f) - 0.5f) * noise);
        var v = c + w - tr.Position;
        var m = v.Length();
        v = m > 1e-6f ? v / m : tr.Forward;
        if (m < 1f)
        {
            v += new Vector3(0f, -0.25f, 0f);
        }

        var a = Rotations.Angle(tr.Forward, v);
        var k = a <= 90f ? 2f : 1f;
        dir = Slerp(dir, v, Math.Clamp(k * dt * seekPrecision, 0f, 1f));
        if (dir.LengthSquared() > 1e-12f)
        {
            tr.Rotation = Rotations.LookRotation(dir, Vector3.UnitY);
        }

        currentSpeed += (speed - currentSpeed) * Math.Clamp(dt * acceleration, 0f, 1f);
        tr.Position += dir * (currentSpeed * dt);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var o = collision.GameObject;
        var point = collision.Point;
        if (o.Layer == LayerIndex)
        {
            if (isExplosive)
            {
                Explode(point);
            }

            using (BattleObservers.From(Shooter))
            {
                o.GetComponent<NPCBehaviour>()?.ReceiveDamage(BulletDamage);
            }

            DespawnObject(DestroyTime);
            return;
        }

        if (o.Layer != Layers.Ground)
        {
            return;
        }

        if (type is BulletType.Arrow_Rock or BulletType.Bomb)
        {
            if (isExplosive)
            {
                Explode(point);
                DespawnObject(DestroyTime);
                return;
            }

            // A spent arrow lies where it fell for a while; kept for good, a long battle would fill up with them.
            DespawnObject(LieTime);
            return;
        }

        DespawnObject(DestroyTime);
    }

    protected override void OnDespawned()
    {
        Shooter = null;
        if (RB != null)
        {
            RB.Velocity = Vector3.Zero;
            RB.AngularVelocity = Vector3.Zero;
        }

        if (particle != null && ExplosionEffect != null)
        {
            Pool.Despawn(particle, EffectDuration());
            particle = null;
        }
    }

    private void Explode(Vector3 at)
    {
        CameraMovement.Instance?.CameraShake();
        if (ExplosionEffect != null)
        {
            particle = Pool.Spawn(ExplosionEffect, at, Quaternion.Identity);
        }

        ActivateExplosion();
        if (Audio != null)
        {
            Audio.PlayOneShot(ExplosionSound);
        }

        DespawnObject(DestroyTime);
    }

    /// <summary>Every enemy collider in the radius hurts its unit by the full damage, as often as it is found.</summary>
    private void ActivateExplosion()
    {
        BlastScratch.Clear();
        using var credit = BattleObservers.From(Shooter);
        Physics.OverlapSphere(Self.Position, ExplosionRadius, BlastScratch, LayerMaskVal);
        for (var i = 0; i < BlastScratch.Count; i++)
        {
            var unit = BlastScratch[i].GameObject.GetComponent<NPCBehaviour>();
            if (unit.Exists())
            {
                unit.ReceiveDamage(BulletDamage);
            }
        }

        BlastScratch.Clear();
    }

    private void DespawnObject(float Timer) => Pool.Despawn(Transform, Timer);

    private float EffectDuration()
    {
        var ps = particle?.GameObject.GetComponent<ParticleSystem>();
        return ps?.Duration ?? 0f;
    }

    /// <summary>Rises from 0 to length and falls back over every 2 × length.</summary>
    internal static float PingPong(float t, float length)
    {
        var l2 = length * 2f;
        var r = t % l2;
        if (r < 0f)
        {
            r += l2;
        }

        return length - MathF.Abs(r - length);
    }

    /// <summary>Spherical interpolation of directions, lengths blended linearly.</summary>
    internal static Vector3 Slerp(Vector3 from, Vector3 to, float t)
    {
        var la = from.Length();
        var lb = to.Length();
        if (la < 1e-6f || lb < 1e-6f)
        {
            return Vector3.Lerp(from, to, t);
        }

        var a = from / la;
        var b = to / lb;
        var dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        var theta = MathF.Acos(dot) * t;
        var rel = b - (a * dot);
        Vector3 d;
        if (rel.LengthSquared() < 1e-10f)
        {
            d = dot > 0f ? Vector3.Normalize(Vector3.Lerp(a, b, t)) : a;
            if (dot <= 0f)
            {
                // Opposite directions: turn about any axis at right angles.
                var axis = MathF.Abs(a.X) < 0.9f ? Vector3.Cross(a, Vector3.UnitX) : Vector3.Cross(a, Vector3.UnitY);
                d = Vector3.Transform(a, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI * t));
            }
        }
        else
        {
            rel = Vector3.Normalize(rel);
            d = (a * MathF.Cos(theta)) + (rel * MathF.Sin(theta));
        }

        return d * (la + ((lb - la) * t));
    }
}

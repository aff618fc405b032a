using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Platform.Audio;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;
using BattleSim.Platform.Rendering;
using static BattleSim.Content.Units.UnitBuild;

namespace BattleSim.Content.Units;

/// <summary>
/// The projectiles, muzzle flashes and blasts of the ranged weapons, all pooled. Every projectile
/// is a small solid body (so physics reports its contacts) with a visible model along its flight.
/// </summary>
public static class Projectiles
{
    public const string Arrow = "Arrow";
    public const string Rock = "Rock";
    public const string CasterBolt = "CasterBolt";
    public const string MusketShot = "MusketShot";
    public const string Tracer = "Tracer";
    public const string Bomb = "Bomb";

    public const string MuzzleFlash = "MuzzleFlash";
    public const string GunSmoke = "GunSmoke";
    public const string RockBurst = "RockBurst";
    public const string FireBlast = "FireBlast";
    public const string CasterBurst = "CasterBurst";

    /// <summary>Mass of a thrown arrow; the weapon's Force is this times the launch speed.</summary>
    public const float ArrowMass = 0.05f;

    public const float RockMass = 0.5f;

    private static bool registered;

    public static void Register()
    {
        if (registered)
        {
            return;
        }

        registered = true;
        Effects.Register();
        Templates.Register(MuzzleFlash, go => EffectLooks.Make(go, EffectLooks.Kind.MuzzleFlash));
        Templates.Register(GunSmoke, go =>
        {
            EffectLooks.Make(go, EffectLooks.Kind.MuzzleFlash);
            EffectLooks.Make(new GameObject("Smoke", go.Transform), EffectLooks.Kind.GunSmoke);
        });
        Templates.Register(RockBurst, go => EffectLooks.Make(go, EffectLooks.Kind.RockBurst));
        Templates.Register(FireBlast, go => EffectLooks.Make(go, EffectLooks.Kind.FireBlast));
        Templates.Register(CasterBurst, go => EffectLooks.Make(go, EffectLooks.Kind.CasterBurst));

        Templates.Register(Arrow, go =>
        {
            var b = Body(go, NPCProjectileBullet.BulletType.Arrow_Rock, ArrowMass, gravity: true, radius: 0.12f);
            b.FireSound = RangedSounds.Bowstring;
            var model = Model(go);
            // Drawn a little larger than life so a volley reads from the battle camera.
            Piece(model, "Shaft", Shape.Cylinder, Look.Wood, Vector3.Zero, new Vector3(0.07f, 0.7f, 0.07f), Rotations.Euler(90f, 0f, 0f));
            Piece(model, "Head", Shape.Cone, Look.Steel, new Vector3(0f, 0f, 0.76f), new Vector3(0.14f, 0.2f, 0.14f), Rotations.Euler(90f, 0f, 0f));
            Piece(model, "Fletching", Shape.Box, Look.Feather, new Vector3(0f, 0f, -0.6f), new Vector3(0.22f, 0.03f, 0.24f));
            model.GameObject.AddComponent<FaceMotion>();
        });
        Templates.Register(Rock, go =>
        {
            var b = Body(go, NPCProjectileBullet.BulletType.Arrow_Rock, RockMass, gravity: true, radius: 0.45f);
            b.isExplosive = true;
            b.ExplosionRadius = 3f;
            b.ExplosionEffect = Templates.Get(RockBurst);
            b.ExplosionSound = RangedSounds.RockImpact;

            // Every new contact before the return bursts again: a short life keeps a rock to one or two bursts.
            b.DestroyTime = 0.1f;
            var model = Model(go);
            Piece(model, "Stone", Shape.Sphere, Look.Stone, Vector3.Zero, new Vector3(0.9f, 0.8f, 0.85f));
            Piece(model, "Chip", Shape.Box, Look.Stone, new Vector3(0.2f, 0.25f, 0.1f), new Vector3(0.4f, 0.3f, 0.4f), Rotations.Euler(30f, 20f, 10f));
        });
        Templates.Register(CasterBolt, go =>
        {
            var b = Body(go, NPCProjectileBullet.BulletType.Caster, 0.05f, gravity: false, radius: 0.25f);
            b.missileType = NPCProjectileBullet.MissleType.Guided;
            b.speed = 16f;
            b.acceleration = 2.5f;
            b.seekPrecision = 2.5f;
            b.noise = 2f;
            b.DestroyTime = 0.05f;
            b.FireSound = RangedSounds.CasterWhoosh;
            var model = Model(go);
            Piece(model, "Core", Shape.Sphere, Look.Arcane, Vector3.Zero, new Vector3(0.6f, 0.6f, 0.6f));
            Piece(model, "Glow", Shape.Sphere, Look.Glow, Vector3.Zero, new Vector3(0.22f, 0.22f, 0.22f));
            EffectLooks.Make(new GameObject("Trail", go.Transform), EffectLooks.Kind.CasterTrail);
        });
        Templates.Register(MusketShot, go =>
        {
            // A beam: the weapon draws it and hurts at once; the shot itself stays where it appeared.
            var b = Body(go, NPCProjectileBullet.BulletType.None, 0.01f, gravity: false, radius: 0.05f);
            b.missileType = NPCProjectileBullet.MissleType.Straight;
            b.speed = 0f;
            var line = go.AddComponent<LineRenderer>();
            line.Width = 0.07f;
            line.Color = Palette.Tracer;
            go.AddComponent<rayshoot>().Trail = line;
        });
        Templates.Register(Tracer, go =>
        {
            // A straight shot steps its speed every frame, kept under a body's width so it cannot step over one.
            // It flies at the target's feet and grazes the ground just before them: it must live on long
            // enough after that touch to reach the body.
            var b = Body(go, NPCProjectileBullet.BulletType.None, 0.02f, gravity: false, radius: 0.1f);
            b.missileType = NPCProjectileBullet.MissleType.Straight;
            b.speed = 0.6f;
            b.DestroyTime = 0.3f;
            var model = Model(go);
            Piece(model, "Tracer", Shape.Capsule, Look.Fire, Vector3.Zero, new Vector3(0.09f, 0.5f, 0.09f), Rotations.Euler(90f, 0f, 0f));
            model.GameObject.AddComponent<FaceMotion>();
        });
        Templates.Register(Bomb, go =>
        {
            var b = Body(go, NPCProjectileBullet.BulletType.Bomb, 0.2f, gravity: false, radius: 0.3f);
            b.missileType = NPCProjectileBullet.MissleType.Straight;
            b.speed = 0.35f;
            b.isExplosive = true;
            b.ExplosionRadius = 4f;
            b.ExplosionEffect = Templates.Get(FireBlast);
            b.ExplosionSound = RangedSounds.Explosion;
            b.DestroyTime = 0.1f;
            var model = Model(go);
            Piece(model, "Shell", Shape.Sphere, Look.Iron, Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
            Piece(model, "Fuse", Shape.Cylinder, Look.Rope, new Vector3(0f, 0.3f, 0f), new Vector3(0.05f, 0.12f, 0.05f));
            Piece(model, "Spark", Shape.Sphere, Look.Fire, new Vector3(0f, 0.42f, 0f), new Vector3(0.12f, 0.12f, 0.12f));
        });
    }

    private static NPCProjectileBullet Body(GameObject go, NPCProjectileBullet.BulletType type, float mass, bool gravity, float radius)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.UseGravity = gravity;
        var col = go.AddComponent<SphereCollider>();
        col.Radius = radius;
        var source = go.AddComponent<AudioSource>();
        source.SpatialBlend = 1f;
        var b = go.AddComponent<NPCProjectileBullet>();
        b.type = type;
        return b;
    }

    private static Transform Model(GameObject go) => new GameObject("Model", go.Transform).Transform;
}
